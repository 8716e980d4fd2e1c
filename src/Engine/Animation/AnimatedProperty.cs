namespace Engine;

/// <summary>The transform vectors a clip can animate, one curve per component (".x", ".y", ".z").</summary>
internal enum AnimatedProperty
{
    LocalPosition,
    LocalScale,
    LocalEulerAngles,
}
