namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A view of the emission settings: a rate over time and bursts.</summary>
    public readonly struct EmissionModule
    {
        private readonly ParticleSystem system;

        internal EmissionModule(ParticleSystem system) => this.system = system;

        public bool enabled
        {
            get => system.settings.emissionEnabled;
            set => system.settings.emissionEnabled = value;
        }

        /// <summary>Particles a second, over the cycle's time.</summary>
        public MinMaxCurve rateOverTime
        {
            get => system.settings.rateOverTime;
            set => system.settings.rateOverTime = value;
        }

        public float rateOverTimeMultiplier
        {
            get => system.settings.rateOverTime.Evaluate(0f);
            set => system.settings.rateOverTime = value;
        }

        /// <summary>How many bursts there are; raising it adds empty bursts, lowering it drops the last ones.</summary>
        public int burstCount
        {
            get => system.settings.bursts.Count;
            set
            {
                var bursts = system.settings.bursts;
                value = Math.Max(0, value);
                if (value < bursts.Count)
                    bursts.RemoveRange(value, bursts.Count - value);
                while (bursts.Count < value)
                    bursts.Add(new Burst(0f, new MinMaxCurve(0f)));
            }
        }

        public Burst GetBurst(int index) => system.settings.bursts[index];

        public void SetBurst(int index, Burst burst) => system.settings.bursts[index] = burst;

        public void SetBursts(Burst[] bursts)
        {
            ArgumentNullException.ThrowIfNull(bursts);
            system.settings.bursts = new List<Burst>(bursts);
        }

        public int GetBursts(Burst[] results)
        {
            ArgumentNullException.ThrowIfNull(results);
            var count = Math.Min(results.Length, system.settings.bursts.Count);
            system.settings.bursts.CopyTo(0, results, 0, count);
            return count;
        }
    }
}
