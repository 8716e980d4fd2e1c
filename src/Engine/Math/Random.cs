using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's shared random numbers: xorshift128 over four 32-bit words. <see cref="state"/> can be saved and put
/// back, so a seeded run can be replayed without disturbing other users of the generator.
/// </summary>
public static class Random
{
    private static State current = Seeded(Environment.TickCount);

    /// <summary>The generator's four words.</summary>
    public readonly record struct State(uint s0, uint s1, uint s2, uint s3);

    public static State state
    {
        get => current;
        set => current = value;
    }

    public static void InitState(int seed) => current = Seeded(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (Next() & 0x7FFFFF) / 8388607f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>An int in [min, max): max is never returned; equal bounds give min; reversed bounds give (max, min].</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive == minInclusive)
            return minInclusive;
        if (maxExclusive > minInclusive)
            return (int)(minInclusive + Next() % (uint)((long)maxExclusive - minInclusive));
        return (int)(minInclusive - Next() % (uint)((long)minInclusive - maxExclusive));
    }

    /// <summary>A point inside or on the sphere of radius 1, uniform over its volume.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                    return point;
            }
        }
    }

    /// <summary>A point on the sphere of radius 1.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var point = insideUnitSphere;
                var length = point.Length();
                if (length > 1e-4f)
                    return point / length;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var point = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                    return point;
            }
        }
    }

    private static State Seeded(int seed)
    {
        var s0 = (uint)seed;
        var s1 = s0 * 1812433253u + 1u;
        var s2 = s1 * 1812433253u + 1u;
        var s3 = s2 * 1812433253u + 1u;
        return new State(s0, s1, s2, s3);
    }

    private static uint Next()
    {
        var (s0, s1, s2, s3) = current;
        var t = s0 ^ (s0 << 11);
        var next = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        current = new State(s1, s2, s3, next);
        return next;
    }
}
