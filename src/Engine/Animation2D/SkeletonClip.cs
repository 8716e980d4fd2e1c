namespace Engine;

/// <summary>An animation of a 2D skeleton, known by name and duration.</summary>
public sealed record SkeletonClip(string name, float duration);
