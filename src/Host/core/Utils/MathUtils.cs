using System.Numerics;
using Engine;

/// <summary>Quaternion and absolute-value helpers for the scripts: vectors and quaternions pass as separate numbers.</summary>
public static class MathUtils
{
    private const float SameRotationDot = 0.999999f;
    private const float RadToDeg = 57.29578f;

    public static void Swap(ref float a, ref float b) => (a, b) = (b, a);

    /// <summary>The value when it is not negative, else its negation; -0 stays -0.</summary>
    public static float AbsFloat(float value) => value >= 0 ? value : -value;

    /// <summary>The value when it is not negative, else its negation in 32-bit arithmetic: int.MinValue stays int.MinValue.</summary>
    public static int AbsInt(int value) => value >= 0 ? value : unchecked(-value);

    public static void LookRotation(float forwardX, float forwardY, float forwardZ, float upX, float upY, float upZ,
        out float x, out float y, out float z, out float w)
    {
        Quaternion rotation = Quaternion.LookRotation(new Vector3(forwardX, forwardY, forwardZ), new Vector3(upX, upY, upZ));
        (x, y, z, w) = (rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    public static void LookRotationUp(float forwardX, float forwardY, float forwardZ, out float x, out float y, out float z, out float w) =>
        LookRotation(forwardX, forwardY, forwardZ, 0, 1, 0, out x, out y, out z, out w);

    /// <summary>Turns <c>from</c> towards <c>to</c> by at most <paramref name="maxDegreesDelta"/>; <c>to</c> itself when they already agree.</summary>
    public static void RotateTowards(float fromX, float fromY, float fromZ, float fromW, float toX, float toY, float toZ, float toW,
        float maxDegreesDelta, out float x, out float y, out float z, out float w)
    {
        var from = new Quaternion(fromX, fromY, fromZ, fromW);
        var to = new Quaternion(toX, toY, toZ, toW);
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1);
        float angle = dot > SameRotationDot ? 0 : 2 * MathF.Acos(dot) * RadToDeg;
        Quaternion result = angle == 0 ? to : QuaternionEx.SlerpUnclamped(from, to, MathF.Min(1, maxDegreesDelta / angle));
        (x, y, z, w) = (result.X, result.Y, result.Z, result.W);
    }

    /// <summary>The Euler angles, each in [0, 360), of the rotation that turns direction 1 onto direction 2.</summary>
    public static void FromToRotationElur(float x1, float y1, float z1, float x2, float y2, float z2, out float x3, out float y3, out float z3)
    {
        Vector3 euler = Quaternion.FromToRotation(new Vector3(x1, y1, z1), new Vector3(x2, y2, z2)).eulerAngles;
        (x3, y3, z3) = (euler.X, euler.Y, euler.Z);
    }
}
