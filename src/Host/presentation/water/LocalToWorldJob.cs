using System.Numerics;
using Engine;
using Engine.Jobs;

namespace WaterSystem;

/// <summary>Converts an object's sample points from its local space to the world on a worker, one record per object id.</summary>
public static partial class LocalToWorldJob
{
    public static readonly Dictionary<int, TransformLocalToWorld> Data = new();

    /// <summary>An object's points, the output the main thread reads once the job is complete, and the job in flight.</summary>
    public sealed class TransformLocalToWorld
    {
        public required NativeArray<Vector3> PositionsLocal;
        public required NativeArray<Vector3> PositionsWorld;
        public JobHandle Handle;
        public bool Processing;
        public LocalToWorldConvertJob Job;
    }

    /// <summary>Registers a persistent copy of <paramref name="positions"/>, converted into the caller's <paramref name="output"/>.</summary>
    public static void SetupJob(int guid, Vector3[] positions, NativeArray<Vector3> output)
    {
        Cleanup(guid);
        Data[guid] = new TransformLocalToWorld { PositionsLocal = new NativeArray<Vector3>(positions), PositionsWorld = output };
    }

    /// <summary>Starts one conversion with <paramref name="localToWorld"/> unless one is still running.</summary>
    public static void ScheduleJob(int guid, Matrix4x4 localToWorld)
    {
        if (!Data.TryGetValue(guid, out var record) || record.Processing)
            return;
        record.Job = new LocalToWorldConvertJob
        {
            PositionsLocal = record.PositionsLocal,
            PositionsWorld = record.PositionsWorld,
            Matrix = localToWorld,
        };
        record.Handle = record.Job.Schedule(record.PositionsLocal.Length, 32);
        record.Processing = true;
    }

    public static void CompleteJob(int guid)
    {
        if (!Data.TryGetValue(guid, out var record))
            return;
        record.Handle.Complete();
        record.Processing = false;
    }

    /// <summary>Waits for the object's job, releases both arrays and forgets the record.</summary>
    public static void Cleanup(int guid)
    {
        if (!Data.Remove(guid, out var record))
            return;
        record.Handle.Complete();
        record.PositionsLocal.Dispose();
        record.PositionsWorld.Dispose();
    }
}
