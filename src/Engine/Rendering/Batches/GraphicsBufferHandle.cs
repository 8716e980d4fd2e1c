namespace Engine;

/// <summary>Names a graphics buffer when a batch is added.</summary>
public readonly record struct GraphicsBufferHandle(int value);
