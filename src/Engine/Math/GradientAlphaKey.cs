namespace Engine;

/// <summary>An alpha of a <see cref="Gradient"/> at a time in [0, 1].</summary>
public record struct GradientAlphaKey(float alpha, float time);
