using System.Numerics;
using Engine;
using Engine.Jobs;
using WaterSystem.Data;

namespace WaterSystem;

public static partial class GerstnerWavesJobs
{
    /// <summary>The Gerstner sum of the wave set at each point, as the water shader displaces the surface.</summary>
    public struct HeightJob : IJobParallelFor
    {
        private const float TwoPi = 6.28318f;
        private const float Gravity = 9.8f;
        private const float Peak = 0.8f;
        private const float DegreesToRadians = 0.01745329f;

        public NativeArray<Wave> WaveData;
        public int WaveCount;
        public NativeArray<Vector3> Position;
        public NativeArray<Vector3> OutPosition;
        public NativeArray<Vector3> OutNormal;
        public float Time;

        public readonly void Execute(int index)
        {
            var point = Position[index];
            var position = new Vector2(point.X, point.Z);
            var displacement = Vector3.Zero;
            var normal = Vector3.Zero;
            var share = 1f / Math.Max(1, WaveCount);
            for (var i = 0; i < WaveCount; i++)
            {
                var wave = WaveData[i];
                var w = TwoPi / wave.wavelength;
                var speed = MathF.Sqrt(Gravity * w);
                var steepness = Peak / (wave.amplitude * w * WaveCount);
                var radians = wave.direction * DegreesToRadians;
                var windDirection = new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * (1f - wave.onmiDir)
                    + (position - wave.origin) * wave.onmiDir;
                windDirection = windDirection == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(windDirection);
                var phase = Vector2.Dot(windDirection, position - wave.origin * wave.onmiDir) * w - Time * speed;
                var (sin, cos) = MathF.SinCos(phase);
                var across = steepness * wave.amplitude * windDirection * cos;
                displacement += new Vector3(across.X, sin * wave.amplitude * share, across.Y);
                var wa = w * wave.amplitude;
                var tilt = -(windDirection * wa * cos);
                normal += new Vector3(tilt.X, 1f - steepness * wa * sin, tilt.Y) * share * wave.amplitude;
            }

            OutPosition[index] = displacement;
            OutNormal[index] = normal == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normal);
        }
    }
}
