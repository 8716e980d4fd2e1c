namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A view of the colour over lifetime: each particle's start colour is tinted by it over the particle's age.</summary>
    public readonly struct ColorOverLifetimeModule
    {
        private readonly ParticleSystem system;

        internal ColorOverLifetimeModule(ParticleSystem system) => this.system = system;

        public bool enabled
        {
            get => system.settings.colorEnabled;
            set => system.settings.colorEnabled = value;
        }

        public MinMaxGradient color
        {
            get => system.settings.colorOverLifetime;
            set => system.settings.colorOverLifetime = value;
        }
    }
}
