namespace Engine.UI;

/// <summary>The way a slider or scrollbar grows along its track.</summary>
public enum TrackDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
