namespace Engine;

/// <summary>A fixed width or height for a control placed by <see cref="ImmediateLayout"/>.</summary>
public readonly record struct ImmediateLayoutOption(bool isWidth, float value);
