using System.Numerics;
using Engine;
using Engine.Jobs;
using WaterSystem.Data;

namespace WaterSystem;

/// <summary>
/// Samples the sea's Gerstner wave set at registered points on workers, for objects that float. Until <see cref="Init"/>
/// runs there is no room for points: registrations are refused and every sampled height and normal stays zero.
/// </summary>
public static partial class GerstnerWavesJobs
{
    public const int Capacity = 4096;

    public static bool Initialized;
    private static bool _processing;
    private static int _waveCount;
    private static NativeArray<Wave>? _waveData;
    private static NativeArray<Vector3>? _positions;
    private static int _positionCount;
    private static NativeArray<Vector3>? _wavePos;
    private static NativeArray<Vector3>? _waveNormal;
    private static JobHandle _waterHeightHandle;

    /// <summary>Each object's range of points: first index and end index.</summary>
    public static readonly Dictionary<int, (int Start, int End)> Registry = new();

    /// <summary>Takes the wave set of the scene's sea and makes room for <see cref="Capacity"/> points.</summary>
    public static void Init()
    {
        if (Application.isDebugBuild)
            Log.Debug("Initializing Gerstner Waves Jobs");
        var waves = Water.Instance?._waves ?? [];
        _waveCount = waves.Length;
        _waveData = new NativeArray<Wave>(waves);
        _positions = new NativeArray<Vector3>(Capacity);
        _wavePos = new NativeArray<Vector3>(Capacity);
        _waveNormal = new NativeArray<Vector3>(Capacity);
        Initialized = true;
    }

    public static void Cleanup()
    {
        if (Application.isDebugBuild)
            Log.Debug("Cleaning up Gerstner Wave Jobs");
        _waterHeightHandle.Complete();
        _processing = false;
        _waveData?.Dispose();
        _positions?.Dispose();
        _wavePos?.Dispose();
        _waveNormal?.Dispose();
        _waveData = null;
        _positions = _wavePos = _waveNormal = null;
        Registry.Clear();
        _positionCount = 0;
        Initialized = false;
    }

    /// <summary>Hands an object's points to the sampler: into its range when registered, else into the next free range while there is room.</summary>
    public static void UpdateSamplePoints(NativeArray<Vector3> samplePoints, int guid)
    {
        CompleteJobs();
        if (_positions is not { } positions)
            return;
        if (!Registry.TryGetValue(guid, out var range))
        {
            if (_positionCount + samplePoints.Length >= positions.Length)
                return;
            range = (_positionCount, _positionCount + samplePoints.Length);
            Registry[guid] = range;
            _positionCount = range.End;
        }

        samplePoints.AsSpan()[..(range.End - range.Start)].CopyTo(positions.AsSpan()[range.Start..range.End]);
    }

    /// <summary>The last sampled positions and normals of an object's points; nothing for an object that is not registered.</summary>
    public static void GetData(int guid, ref Vector3[] outPos, ref Vector3[] outNorm)
    {
        if (!Registry.TryGetValue(guid, out var range) || _wavePos is null || _waveNormal is null)
            return;
        _wavePos.AsSpan()[range.Start..range.End].CopyTo(outPos);
        _waveNormal.AsSpan()[range.Start..range.End].CopyTo(outNorm);
    }

    /// <summary>Samples the registered points at the current time, in parallel batches of 32.</summary>
    public static void UpdateHeights()
    {
        if (_processing || _waveData is null || _positions is null || _wavePos is null || _waveNormal is null)
            return;
        _processing = true;
        var job = new HeightJob
        {
            WaveData = _waveData,
            WaveCount = _waveCount,
            Position = _positions,
            OutPosition = _wavePos,
            OutNormal = _waveNormal,
            Time = Time.time,
        };
        _waterHeightHandle = job.Schedule(_positionCount, 32);
    }

    public static void CompleteJobs()
    {
        if (!_processing)
            return;
        _waterHeightHandle.Complete();
        _processing = false;
    }

}
