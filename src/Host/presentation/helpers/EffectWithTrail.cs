using Engine;

namespace Vey;

/// <summary>An effect whose trails can be wiped, so that a reused effect does not draw a streak from its last place.</summary>
public class EffectWithTrail : Behaviour
{
    public TrailRenderer?[] trails = [];

    public void ResetTrails()
    {
        foreach (var trail in trails)
        {
            if (trail.IsAlive())
                trail!.Clear();
        }
    }
}
