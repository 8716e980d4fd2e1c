namespace Engine;

public enum ParticleSystemGradientMode
{
    Color = 0,
    Gradient = 1,
    /// <summary>A colour between two, chosen per particle.</summary>
    TwoColors = 2,
    /// <summary>A colour between two gradients at the same time, chosen per particle.</summary>
    TwoGradients = 3,
    /// <summary>A colour of the gradient at a time chosen per particle.</summary>
    RandomColor = 4,
}
