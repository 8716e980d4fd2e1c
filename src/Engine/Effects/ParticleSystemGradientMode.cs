namespace Engine;

public enum ParticleSystemGradientMode
{
    Color = 0,
    TwoColors = 2,
}
