namespace Vey;

/// <summary>
/// Treats floats closer than 0.015 as equal. That equality is not transitive, so every value hashes alike: equal values
/// then always share a hash, at the price of a linear search in any hashed collection keyed by it.
/// </summary>
public sealed class FloatComparer : IEqualityComparer<float>
{
    private const float Tolerance = 0.015f;

    public bool Equals(float x, float y) => MathF.Abs(x - y) < Tolerance;

    public int GetHashCode(float obj) => 0;
}
