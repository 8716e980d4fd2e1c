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

        /// <summary>Seconds from Play to the first emission.</summary>
        public MinMaxCurve startDelay
        {
            get => system.settings.startDelay;
            set => system.settings.startDelay = value;
        }

        /// <summary>Speed along the system's forward axis at birth.</summary>
        public MinMaxCurve startSpeed
        {
            get => system.settings.startSpeed;
            set => system.settings.startSpeed = value;
        }

        /// <summary>The size on all axes; setting it sets all three.</summary>
        public MinMaxCurve startSize
        {
            get => system.settings.startSizeX;
            set
            {
                system.settings.startSizeX = value;
                system.settings.startSizeY = value;
                system.settings.startSizeZ = value;
            }
        }

        /// <summary>Whether the size is drawn per axis from <see cref="startSizeX"/>, Y and Z.</summary>
        public bool startSize3D
        {
            get => system.settings.startSize3D;
            set => system.settings.startSize3D = value;
        }

        public MinMaxCurve startSizeX
        {
            get => system.settings.startSizeX;
            set => system.settings.startSizeX = value;
        }

        public MinMaxCurve startSizeY
        {
            get => system.settings.startSizeY;
            set => system.settings.startSizeY = value;
        }

        public MinMaxCurve startSizeZ
        {
            get => system.settings.startSizeZ;
            set => system.settings.startSizeZ = value;
        }

        /// <summary>The turn about the view axis at birth, in radians.</summary>
        public MinMaxCurve startRotation
        {
            get => system.settings.startRotationZ;
            set => system.settings.startRotationZ = value;
        }

        /// <summary>Whether the turn is drawn per axis from <see cref="startRotationX"/>, Y and Z (radians).</summary>
        public bool startRotation3D
        {
            get => system.settings.startRotation3D;
            set => system.settings.startRotation3D = value;
        }

        public MinMaxCurve startRotationX
        {
            get => system.settings.startRotationX;
            set => system.settings.startRotationX = value;
        }

        public MinMaxCurve startRotationY
        {
            get => system.settings.startRotationY;
            set => system.settings.startRotationY = value;
        }

        public MinMaxCurve startRotationZ
        {
            get => system.settings.startRotationZ;
            set => system.settings.startRotationZ = value;
        }

        /// <summary>How much of the physics gravity pulls the particles.</summary>
        public float gravityModifier
        {
            get => system.settings.gravityModifier;
            set => system.settings.gravityModifier = value;
        }

        public ParticleSystemSimulationSpace simulationSpace
        {
            get => system.settings.simulationSpace;
            set => system.settings.simulationSpace = value;
        }

        public int maxParticles
        {
            get => system.settings.maxParticles;
            set => system.settings.maxParticles = Math.Max(0, value);
        }
    }
}
