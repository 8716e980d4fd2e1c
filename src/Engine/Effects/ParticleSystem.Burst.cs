namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Particles emitted at once at <see cref="time"/> seconds into each cycle, <see cref="cycleCount"/> times
    /// (0 for as long as the cycle lasts) every <see cref="repeatInterval"/> seconds, each time with a chance of
    /// <see cref="probability"/>.
    /// </summary>
    public struct Burst
    {
        public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
        {
            this.time = time;
            this.count = count;
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
            probability = 1f;
        }

        public Burst(float time, short count)
            : this(time, new MinMaxCurve(count))
        {
        }

        public float time { get; set; }

        public MinMaxCurve count { get; set; }

        public int cycleCount { get; set; }

        public float repeatInterval { get; set; }

        public float probability { get; set; }

        /// <summary>When the burst's <paramref name="index"/>th repeat falls, or null past its last.</summary>
        internal readonly float? RepeatAt(int index)
        {
            if (cycleCount > 0 && index >= cycleCount)
                return null;
            return time + index * Math.Max(0.0001f, repeatInterval);
        }
    }
}
