using Engine;
using Engine.UI;

/// <summary>Reveals the characters of a label one after another; it starts nothing until the caller sets a text.</summary>
// Stand-in until the UI toolkit's text effects: the label is held, no reveal runs yet.
public sealed class TextTypewriter
{
    public TextTypewriter(GlyphLabel text)
    {
        _TextText = text;
        _wait1 = new WaitForFixedUpdate();
    }

    /// <summary>The label being revealed.</summary>
    public GlyphLabel _TextText { get; }

    /// <summary>The wait reused for every step of a reveal.</summary>
    internal WaitForFixedUpdate _wait1 { get; }
}
