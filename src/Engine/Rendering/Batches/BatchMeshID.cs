namespace Engine;

/// <summary>A mesh registered with a batch draw group.</summary>
public readonly record struct BatchMeshID(uint value);
