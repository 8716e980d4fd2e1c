using System.Numerics;

namespace Engine;

/// <summary>The engine's Vector2 and Vector4 helpers: <c>v.normalized</c>, <c>Vector2.Angle(a, b)</c>, <c>Vector2.up</c> and the like.</summary>
public static class Vector2Ex
{
    public static Vector2 LerpClamped(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    extension(Vector2 v)
    {
        /// <summary>Unit length, or zero when the length is at most 1e-5.</summary>
        public Vector2 normalized
        {
            get
            {
                var length = v.Length();
                return length > VectorEx.NormalizeEpsilon ? v / length : Vector2.Zero;
            }
        }

        public float magnitude => v.Length();

        public float sqrMagnitude => v.LengthSquared();
    }

    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 down => -Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;
        public static Vector2 left => -Vector2.UnitX;

        /// <summary>Unsigned angle in degrees; 0 when the product of the lengths is below 1e-15.</summary>
        public static float Angle(Vector2 from, Vector2 to)
        {
            var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f)
                return 0f;
            return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
        }

        public static float SignedAngle(Vector2 from, Vector2 to)
        {
            var angle = Vector2.Angle(from, to);
            return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
        }
    }

    extension(Vector4 v)
    {
        public Vector4 normalized
        {
            get
            {
                var length = v.Length();
                return length > VectorEx.NormalizeEpsilon ? v / length : Vector4.Zero;
            }
        }
    }
}
