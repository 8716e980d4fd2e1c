using System.Numerics;

namespace Engine.Tweening;

/// <summary>Blending of the value types tweens drive.</summary>
public static class TweenMath
{
    public static readonly ITweenMath<float> Float = new FloatMath();
    public static readonly ITweenMath<int> Int = new IntMath();
    public static readonly ITweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly ITweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly ITweenMath<Vector4> Vector4 = new Vector4Math();
    public static readonly ITweenMath<Color> Color = new ColorMath();
    public static readonly ITweenMath<string> String = new StringMath();
    public static readonly ITweenMath<Quaternion> Rotation = new RotationMath();

    private sealed class FloatMath : ITweenMath<float>
    {
        public float Lerp(float start, float end, float t) => start + (end - start) * t;

        public float Offset(float start, float end, int cycles) => start + (end - start) * cycles;
    }

    private sealed class IntMath : ITweenMath<int>
    {
        public int Lerp(int start, int end, float t) => Mathf.RoundToInt(start + (end - start) * t);

        public int Offset(int start, int end, int cycles) => start + (end - start) * cycles;
    }

    private sealed class Vector2Math : ITweenMath<Vector2>
    {
        public Vector2 Lerp(Vector2 start, Vector2 end, float t) => start + (end - start) * t;

        public Vector2 Offset(Vector2 start, Vector2 end, int cycles) => start + (end - start) * cycles;
    }

    private sealed class Vector3Math : ITweenMath<Vector3>
    {
        public Vector3 Lerp(Vector3 start, Vector3 end, float t) => start + (end - start) * t;

        public Vector3 Offset(Vector3 start, Vector3 end, int cycles) => start + (end - start) * cycles;
    }

    private sealed class Vector4Math : ITweenMath<Vector4>
    {
        public Vector4 Lerp(Vector4 start, Vector4 end, float t) => start + (end - start) * t;

        public Vector4 Offset(Vector4 start, Vector4 end, int cycles) => start + (end - start) * cycles;
    }

    private sealed class ColorMath : ITweenMath<Color>
    {
        public Color Lerp(Color start, Color end, float t) => Engine.Color.LerpUnclamped(start, end, t);

        public Color Offset(Color start, Color end, int cycles) => start + (end - start) * cycles;
    }

    /// <summary>The end text replaces the start text character by character.</summary>
    private sealed class StringMath : ITweenMath<string>
    {
        public string Lerp(string start, string end, float t)
        {
            var shown = Math.Clamp((int)MathF.Round(end.Length * t), 0, end.Length);
            return shown >= start.Length ? end[..shown] : string.Concat(end.AsSpan(0, shown), start.AsSpan(shown));
        }

        public string Offset(string start, string end, int cycles) => start;
    }

    /// <summary>The shortest way between two rotations.</summary>
    private sealed class RotationMath : ITweenMath<Quaternion>
    {
        public Quaternion Lerp(Quaternion start, Quaternion end, float t) => QuaternionEx.SlerpUnclamped(start, end, t);

        public Quaternion Offset(Quaternion start, Quaternion end, int cycles)
        {
            var step = end * Quaternion.Inverse(start);
            var result = start;
            for (var i = 0; i < cycles; i++)
                result = step * result;
            return result;
        }
    }
}
