using System.Numerics;

namespace World.Region;

/// <summary>Whether an effect list holds an effect of the same type at the same place (closer than 0.00001).</summary>
public static class EffectMatch
{
    public const float SamePlaceSquared = 9.9999994e-11f;

    public static bool Contains(ReadOnlySpan<WorldParticleEffectRenderStruct> others, in WorldParticleEffectRenderStruct effect)
    {
        foreach (var other in others)
        {
            if (other.effectTypeId == effect.effectTypeId && Vector3.DistanceSquared(other.GetPos(), effect.GetPos()) < SamePlaceSquared)
                return true;
        }

        return false;
    }
}
