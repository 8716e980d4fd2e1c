using System.Numerics;

namespace Engine;

/// <summary>Matrix helpers in System.Numerics' row-vector convention (a point transforms as <c>p * M</c>).</summary>
public static class MatrixEx
{
    /// <summary>The column-vector "translation x rotation x scale", which row vectors write as <c>S * R * T</c>.</summary>
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);

    public static Vector3 MultiplyPoint(Matrix4x4 matrix, Vector3 point) => Vector3.Transform(point, matrix);

    /// <summary>Transforms a point and divides by w, for projection matrices.</summary>
    public static Vector3 MultiplyPointProjective(Matrix4x4 matrix, Vector3 point)
    {
        var p = Vector4.Transform(new Vector4(point, 1f), matrix);
        return p.W == 0f ? new Vector3(p.X, p.Y, p.Z) : new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    public static Vector3 MultiplyVector(Matrix4x4 matrix, Vector3 vector) => Vector3.TransformNormal(vector, matrix);
}
