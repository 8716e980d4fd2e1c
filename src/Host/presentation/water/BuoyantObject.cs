using System.Numerics;
using Engine;

namespace WaterSystem;

/// <summary>
/// Makes its object float: samples the water height under it and either places the object on the surface or pushes
/// its rigid body up per voxel, with drag growing as it sinks. Voxel positions reach the world on a worker job.
/// </summary>
public class BuoyantObject : Behaviour
{
    public static float Dampner = 0.005f;
    public static float WaterDensity = 1000f;

    public enum BuoyancyType
    {
        NonPhysical = 0,
        NonPhysicalVoxel = 1,
        Physical = 2,
        PhysicalVoxel = 3,
    }

    /// <summary>What a voxel met in the last physics step, for gizmos.</summary>
    public struct DebugDrawing
    {
        public Vector3 position;
        public float waterHeight;
        public Vector3 force;
    }

    public BuoyancyType _buoyancyType;
    public float density;
    public float volume;
    public float voxelResolution = 0.51f;
    public Bounds _voxelBounds;
    public Vector3 centerOfMass = Vector3.Zero;
    public float waterLevelOffset;
    public Vector3[] Heights = [];
    public Collider[] colliders = [];
    public DebugDrawing[] _debugInfo = [];
    public float PercentSubmerged;

    private float _baseDrag;
    private float _baseAngularDrag;
    private int _guid;
    private Vector3 _localArchimedesForce;
    private Vector3[] _voxels = [];
    private NativeArray<Vector3>? _samplePoints;
    private Vector3[] _normals = [];
    private Vector3[] _velocity = [];
    private Rigidbody? _rb;

    private bool isPhysical => _buoyancyType is BuoyancyType.Physical or BuoyancyType.PhysicalVoxel;

    private bool isVoxel => _buoyancyType is BuoyancyType.NonPhysicalVoxel or BuoyancyType.PhysicalVoxel;

    /// <summary>The voxel centres in the object's own space.</summary>
    public IReadOnlyList<Vector3> voxels => _voxels;

    protected override void OnEnable()
    {
        _guid = sceneObject.GetInstanceID();
        SetupColliders();
        if (isVoxel)
            SliceIntoVoxels();
        else
            _voxels = [Vector3.Zero];
        SetupData();
        if (isPhysical)
            SetupPhysical();
        LocalToWorldJob.ScheduleJob(_guid, transform.localToWorldMatrix);
    }

    protected override void OnDestroy()
    {
        if (LocalToWorldJob.Data.ContainsKey(_guid))
            LocalToWorldJob.Cleanup(_guid);
        else
            _samplePoints?.Dispose();
        _samplePoints = null;
    }

    protected override void Update()
    {
        if (_samplePoints is not { } samplePoints)
            return;
        if (isPhysical)
        {
            LocalToWorldJob.CompleteJob(_guid);
            GetVelocities(samplePoints);
        }
        else if (_buoyancyType == BuoyancyType.NonPhysical)
        {
            FloatOnSurface();
        }

        GerstnerWavesJobs.UpdateSamplePoints(samplePoints, _guid);
        GerstnerWavesJobs.GetData(_guid, ref Heights, ref _normals);
    }

    protected override void LateUpdate() => LocalToWorldJob.ScheduleJob(_guid, transform.localToWorldMatrix);

    protected override void FixedUpdate()
    {
        if (!isPhysical || _samplePoints is not { } samplePoints)
            return;
        LocalToWorldJob.CompleteJob(_guid);
        var submerged = 0f;
        if (_buoyancyType == BuoyancyType.PhysicalVoxel)
        {
            var wasSyncing = Physics.autoSyncTransforms;
            Physics.autoSyncTransforms = false;
            for (var i = 0; i < _voxels.Length; i++)
                BuoyancyForce(samplePoints[i], _velocity[i], Heights[i].Y + waterLevelOffset, ref submerged, ref _debugInfo[i]);
            Physics.SyncTransforms();
            Physics.autoSyncTransforms = wasSyncing;
        }
        else
        {
            BuoyancyForce(transform.position, _velocity[0], Heights[0].Y + waterLevelOffset, ref submerged, ref _debugInfo[0]);
        }

        UpdateDrag(submerged);
    }

    /// <summary>Sits on the sampled height and leans its up axis towards the sampled normal.</summary>
    private void FloatOnSurface()
    {
        var t = transform;
        t.position = t.position with { Y = Heights[0].Y + waterLevelOffset };
        var normal = _normals[0];
        if (normal == Vector3.Zero)
            return;
        var lean = Quaternion.FromToRotation(t.up, Vector3.Normalize(normal)) * t.rotation;
        t.rotation = Quaternion.Slerp(t.rotation, lean, Time.deltaTime);
    }

    private void GetVelocities(NativeArray<Vector3> samplePoints)
    {
        for (var i = 0; i < _voxels.Length; i++)
            _velocity[i] = _rb!.GetPointVelocity(samplePoints[i]);
    }

    /// <summary>The push of water on a voxel whose bottom is below the surface: up by the root of its submersion, damped by its velocity.</summary>
    private void BuoyancyForce(Vector3 position, Vector3 velocity, float waterHeight, ref float submergedAmount, ref DebugDrawing debug)
    {
        debug = new DebugDrawing { position = position, waterHeight = waterHeight };
        var bottom = position.Y - voxelResolution;
        if (!(bottom < waterHeight))
            return;
        var k = Mathf.Clamp01(waterHeight - bottom);
        submergedAmount += k / _voxels.Length;
        var damping = -velocity * Dampner * _rb!.mass;
        var force = damping + MathF.Sqrt(k) * _localArchimedesForce;
        _rb.AddForceAtPosition(force, position);
        debug.force = force;
    }

    private void UpdateDrag(float submergedAmount)
    {
        PercentSubmerged = Mathf.Lerp(PercentSubmerged, submergedAmount, 0.25f);
        _rb!.drag = _baseDrag + _baseDrag * (PercentSubmerged * 10f);
        _rb.angularDrag = _baseAngularDrag + PercentSubmerged * 0.5f;
    }

    private void SetupColliders()
    {
        colliders = GetComponentsInChildren<Collider>();
        if (colliders.Length > 0)
            return;
        colliders = [sceneObject.AddComponent<BoxCollider>()];
        Log.Error("Buoyancy:Object \"" + name + "\" had no coll. BoxCollider has been added.");
    }

    private void SetupData()
    {
        _debugInfo = new DebugDrawing[_voxels.Length];
        Heights = new Vector3[_voxels.Length];
        _normals = new Vector3[_voxels.Length];
        _velocity = new Vector3[_voxels.Length];
        _samplePoints = new NativeArray<Vector3>(_voxels.Length);
    }

    private void SetupPhysical()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb is null)
        {
            _rb = sceneObject.AddComponent<Rigidbody>();
            Log.Error("Buoyancy:Object \"" + name + "\" had no Rigidbody. Rigidbody has been added.");
        }

        _rb.centerOfMass = centerOfMass;
        _baseDrag = _rb.drag;
        _baseAngularDrag = _rb.angularDrag;
        LocalToWorldJob.SetupJob(_guid, _voxels, _samplePoints!);
        _localArchimedesForce = new Vector3(0f, WaterDensity * MathF.Abs(Physics.gravity.Y) * volume / _voxels.Length, 0f);
    }

    /// <summary>
    /// The voxel centres inside the colliders, the object held at the origin unrotated and unscaled meanwhile; one voxel at
    /// the centre of the bounds when no centre lies inside, so the volume is never shared among none.
    /// </summary>
    private void SliceIntoVoxels()
    {
        var t = transform;
        var (position, rotation, scale) = (t.position, t.rotation, t.localScale);
        t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.localScale = Vector3.One;
        Physics.SyncTransforms();
        var rawBounds = VoxelBounds();
        var cells = new Vector3(Cells(rawBounds.size.X), Cells(rawBounds.size.Y), Cells(rawBounds.size.Z));
        _voxelBounds = new Bounds(rawBounds.center, cells * voxelResolution);
        var found = new List<Vector3>();
        for (var x = 0; x < cells.X; x++)
        {
            for (var y = 0; y < cells.Y; y++)
            {
                for (var z = 0; z < cells.Z; z++)
                {
                    var centre = _voxelBounds.min + (new Vector3(x, y, z) + new Vector3(0.5f)) * voxelResolution;
                    if (colliders.Any(collider => Vector3.DistanceSquared(collider.ClosestPoint(centre), centre) < 1e-10f))
                        found.Add(centre);
                }
            }
        }

        _voxels = found.Count > 0 ? found.ToArray() : [rawBounds.center];
        t.SetPositionAndRotation(position, rotation);
        t.localScale = scale;
        Physics.SyncTransforms();
        var size = rawBounds.size;
        volume = MathF.Min(size.X * size.Y * size.Z, MathF.Pow(voxelResolution, 3f) * _voxels.Length);
        density = (GetComponent<Rigidbody>()?.mass ?? 1f) / volume;
    }

    private int Cells(float length) => Math.Max(1, (int)MathF.Ceiling(length / voxelResolution - 1e-4f));

    private Bounds VoxelBounds()
    {
        var bounds = colliders[0].bounds;
        foreach (var collider in colliders.Skip(1))
            bounds.Encapsulate(collider.bounds);
        return bounds;
    }
}
