using System.Numerics;
using Engine;
using Engine.Jobs;

namespace WaterSystem;

public static partial class LocalToWorldJob
{
    /// <summary>World point i = the matrix applied to local point i.</summary>
    public struct LocalToWorldConvertJob : IJobParallelFor
    {
        public NativeArray<Vector3> PositionsLocal;
        public NativeArray<Vector3> PositionsWorld;
        public Matrix4x4 Matrix;

        public readonly void Execute(int index) => PositionsWorld[index] = Vector3.Transform(PositionsLocal[index], Matrix);
    }
}
