using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's vector helpers over System.Numerics, reached as <c>v.normalized</c>, <c>Vector3.Angle(a, b)</c>,
/// <c>Vector3.forward</c> and the like. System.Numerics' own Lerp stays unclamped; use <see cref="LerpClamped(Vector3, Vector3, float)"/>.
/// </summary>
public static class VectorEx
{
    /// <summary>Below this length a vector normalises to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        extension(Vector3 v)
    {
        /// <summary>Unit length, or zero when the length is at most 1e-5.</summary>
        public Vector3 normalized
        {
            get
            {
                var length = v.Length();
                return length > NormalizeEpsilon ? v / length : Vector3.Zero;
            }
        }

        public float magnitude => v.Length();

        public float sqrMagnitude => v.LengthSquared();
    }

    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;

        /// <summary>Unsigned angle in degrees; 0 when the product of the lengths is below 1e-15.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f)
                return 0f;
            var cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(cos) * Mathf.Rad2Deg;
        }

        /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/>, negative when turning against <paramref name="axis"/>.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            var angle = Vector3.Angle(from, to);
            return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
        }

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            var squared = vector.LengthSquared();
            return squared > maxLength * maxLength ? vector / MathF.Sqrt(squared) * maxLength : vector;
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var toTarget = target - current;
            var distance = toTarget.Length();
            return distance <= maxDistanceDelta || distance == 0f ? target : current + toTarget / distance * maxDistanceDelta;
        }

        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            var squared = onNormal.LengthSquared();
            return squared < float.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(vector, onNormal) / squared);
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Vector3.Project(vector, planeNormal);

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    }
}
