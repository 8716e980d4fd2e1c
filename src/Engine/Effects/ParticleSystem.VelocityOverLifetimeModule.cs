namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A view of the velocity over lifetime: a velocity along each axis, over each particle's age, added to its own.</summary>
    public readonly struct VelocityOverLifetimeModule
    {
        private readonly ParticleSystem system;

        internal VelocityOverLifetimeModule(ParticleSystem system) => this.system = system;

        public bool enabled
        {
            get => system.settings.velocityEnabled;
            set => system.settings.velocityEnabled = value;
        }

        public MinMaxCurve x
        {
            get => system.settings.velocityX;
            set => system.settings.velocityX = value;
        }

        public MinMaxCurve y
        {
            get => system.settings.velocityY;
            set => system.settings.velocityY = value;
        }

        public MinMaxCurve z
        {
            get => system.settings.velocityZ;
            set => system.settings.velocityZ = value;
        }

        /// <summary>Whether the axes are the system's own (Local) or the world's.</summary>
        public ParticleSystemSimulationSpace space
        {
            get => system.settings.velocitySpace;
            set => system.settings.velocitySpace = value;
        }
    }
}
