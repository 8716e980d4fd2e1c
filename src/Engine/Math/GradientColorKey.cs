namespace Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time in [0, 1] (its alpha is ignored).</summary>
public record struct GradientColorKey(Color color, float time);
