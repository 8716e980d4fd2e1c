namespace Engine;

/// <summary>A batch of a batch draw group: a buffer and where each shader property sits in it.</summary>
public readonly record struct BatchID(uint value);
