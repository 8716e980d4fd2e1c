namespace Engine;

/// <summary>A material registered with a batch draw group.</summary>
public readonly record struct BatchMaterialID(uint value);
