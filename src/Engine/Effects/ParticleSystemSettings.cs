namespace Engine;

/// <summary>The main module's values, held by the particle system and copied with it.</summary>
internal sealed class ParticleSystemSettings
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxGradient startColor = new Color(1f, 1f, 1f, 1f);
    public float simulationSpeed = 1f;
    public int maxParticles = 1000;

    public ParticleSystemSettings Copy() => (ParticleSystemSettings)MemberwiseClone();
}
