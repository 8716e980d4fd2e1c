using System.Numerics;
using Engine;

/// <summary>The first scene's tap effect; it also counts every tap for the scripts.</summary>
// Stand-in until the UI toolkit: the effect object is not shown yet, only the tap is counted.
public class TouchEffect : Behaviour
{
    private static int clickCount;

    /// <summary>Restarts the tap effect at the screen position and counts the tap.</summary>
    public void PlayTouchEffect(Vector3 position) => clickCount++;

    /// <summary>The taps since the last call, modulo 65,536; the counter starts again from 0.</summary>
    public static ushort GetClickCount()
    {
        var count = (ushort)clickCount;
        clickCount = 0;
        return count;
    }
}
