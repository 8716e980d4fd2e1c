namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A view of the system's main settings: copies of it read and write the same system.</summary>
    public readonly struct MainModule
    {
        private readonly ParticleSystem system;

        internal MainModule(ParticleSystem system) => this.system = system;

        /// <summary>Seconds of one emission cycle.</summary>
        public float duration
        {
            get => system.settings.duration;
            set => system.settings.duration = Math.Max(0.05f, value);
        }

        public bool loop
        {
            get => system.settings.loop;
            set => system.settings.loop = value;
        }

        public bool playOnAwake
        {
            get => system.settings.playOnAwake;
            set => system.settings.playOnAwake = value;
        }

        public MinMaxCurve startLifetime
        {
            get => system.settings.startLifetime;
            set => system.settings.startLifetime = value;
        }

        public MinMaxGradient startColor
        {
            get => system.settings.startColor;
            set => system.settings.startColor = value;
        }

        /// <summary>How fast the system's time runs against game time; never negative.</summary>
        public float simulationSpeed
        {
            get => system.settings.simulationSpeed;
            set => system.settings.simulationSpeed = Math.Max(0f, value);
        }

        public int maxParticles
        {
            get => system.settings.maxParticles;
            set => system.settings.maxParticles = Math.Max(0, value);
        }
    }
}
