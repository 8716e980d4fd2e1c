using System.Numerics;

namespace Engine;

/// <summary>
/// The points p with dot(normal, p) + distance = 0; the normal is kept unit length and points to the positive side.
/// Named like System.Numerics.Plane; files that use both alias one of them.
/// </summary>
public struct Plane
{
    private Vector3 normalValue;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        normalValue = inNormal.normalized;
        distance = -Vector3.Dot(normalValue, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        normalValue = inNormal.normalized;
        distance = d;
    }

    /// <summary>The plane through three points, facing the side from which a, b, c run clockwise.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        normalValue = Vector3.Cross(b - a, c - a).normalized;
        distance = -Vector3.Dot(normalValue, a);
    }

    public Vector3 normal
    {
        readonly get => normalValue;
        set => normalValue = value.normalized;
    }

    public float distance { get; set; }

    public readonly Plane flipped => new(-normalValue, -distance);

    public void Flip()
    {
        normalValue = -normalValue;
        distance = -distance;
    }

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(normalValue, point) + distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - normalValue * GetDistanceToPoint(point);

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint) => this = new Plane(inNormal, inPoint);

    /// <summary>
    /// Where the ray meets the plane: true with the distance along the ray when it does so ahead of the origin. A ray
    /// parallel to the plane gives false and 0; one pointing away gives false and the (negative) distance behind it.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.direction, normalValue);
        var toPlane = -Vector3.Dot(ray.origin, normalValue) - distance;
        if (Mathf.Approximately(along, 0f))
        {
            enter = 0f;
            return false;
        }

        enter = toPlane / along;
        return enter > 0f;
    }

    public override readonly string ToString() => $"(normal:{normalValue}, distance:{distance:F2})";
}
