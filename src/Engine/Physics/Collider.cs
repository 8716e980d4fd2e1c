using System.Numerics;

namespace Engine;

/// <summary>
/// A shape on a scene object that rays can hit. The shape follows its transform as last synchronised
/// (<see cref="Physics.SyncTransforms"/>: on enabling, before each physics step, before every query with
/// <see cref="Physics.autoSyncTransforms"/>); changes of the shape's own settings count at once.
/// </summary>
public abstract class Collider : Behaviour
{
    private Matrix4x4 pose = Matrix4x4.Identity;
    private Matrix4x4 inversePose = Matrix4x4.Identity;

    public bool isTrigger { get; set; }

    /// <summary>The surface's material; a shared one unless set.</summary>
    public PhysicMaterial? sharedMaterial { get; set; }

    public PhysicMaterial material
    {
        get => sharedMaterial ??= new PhysicMaterial("Default");
        set => sharedMaterial = value;
    }

    /// <summary>The body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The shape's world-space box.</summary>
    public Bounds bounds => ComputeBounds();

    /// <summary>The nearest hit of the ray on this collider alone within <paramref name="maxDistance"/>; layers do not count.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        Physics.SyncIfAutomatic();
        return RaycastShape(ray, maxDistance, out hitInfo);
    }

    /// <summary>The point of the shape nearest <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Physics.SyncIfAutomatic();
        return ClosestPointOnShape(position);
    }

    /// <summary>Object-to-world of the last sync.</summary>
    protected Matrix4x4 localToWorld => pose;

    protected Matrix4x4 worldToLocal => inversePose;

    internal void SyncPose()
    {
        pose = transform.localToWorldMatrix;
        inversePose = Matrix4x4.Invert(pose, out var inverse) ? inverse : Matrix4x4.Identity;
        OnPoseSynced();
    }

    internal bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!RaycastWorld(ray, maxDistance, out hit))
            return false;
        hit.collider = this;
        return true;
    }

    internal abstract bool RaycastWorld(Ray ray, float maxDistance, out RaycastHit hit);

    internal abstract Vector3 ClosestPointOnShape(Vector3 position);

    protected abstract Bounds ComputeBounds();

    /// <summary>A shape that caches world data refreshes it here.</summary>
    protected virtual void OnPoseSynced()
    {
    }

    protected internal override void OnEnable()
    {
        SyncPose();
        Physics.Register(this);
    }

    protected internal override void OnDisable() => Physics.Unregister(this);

    protected Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, pose);

    protected Vector3 ToLocal(Vector3 world) => Vector3.Transform(world, inversePose);

    protected Vector3 DirectionToLocal(Vector3 world) => Vector3.TransformNormal(world, inversePose);

    /// <summary>A local normal to world: through the inverse transpose, so scaled shapes keep upright normals.</summary>
    protected Vector3 NormalToWorld(Vector3 local) => Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(inversePose)));

    /// <summary>The largest scale of the pose's axes (what a sphere's radius grows by).</summary>
    protected float MaxScale()
    {
        var x = new Vector3(pose.M11, pose.M12, pose.M13).Length();
        var y = new Vector3(pose.M21, pose.M22, pose.M23).Length();
        var z = new Vector3(pose.M31, pose.M32, pose.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }

    /// <summary>The world box around a local box under the pose.</summary>
    protected Bounds WorldBoundsOf(Vector3 localCenter, Vector3 localExtents)
    {
        var center = ToWorld(localCenter);
        var extents = new Vector3(
            MathF.Abs(pose.M11) * localExtents.X + MathF.Abs(pose.M21) * localExtents.Y + MathF.Abs(pose.M31) * localExtents.Z,
            MathF.Abs(pose.M12) * localExtents.X + MathF.Abs(pose.M22) * localExtents.Y + MathF.Abs(pose.M32) * localExtents.Z,
            MathF.Abs(pose.M13) * localExtents.X + MathF.Abs(pose.M23) * localExtents.Y + MathF.Abs(pose.M33) * localExtents.Z);
        return new Bounds(center, extents * 2f);
    }
}
