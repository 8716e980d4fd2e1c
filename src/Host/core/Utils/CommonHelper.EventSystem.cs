/// <summary>The helpers that ask the UI event system.</summary>
// Stand-in until the UI event system: no pointer is ever reported over a UI element, and no UI ray casts or pointer events.
public static partial class CommonHelper
{
    public static bool isTouchingUI() => false;
}
