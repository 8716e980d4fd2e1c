namespace Engine;

/// <summary>An alpha of a <see cref="Gradient"/> at a time 0..1.</summary>
public readonly record struct GradientAlphaKey(float alpha, float time);
