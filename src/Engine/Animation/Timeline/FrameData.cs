namespace Engine;

/// <summary>What a behaviour learns of the frame being evaluated: its time step, its input weight and the speed the graph plays at.</summary>
public readonly record struct FrameData(float deltaTime, float weight, double effectiveSpeed);
