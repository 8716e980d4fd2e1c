namespace Engine;

/// <summary>The frame's drawing: components record into <see cref="frame"/>; the loop hands it to the backend and clears it.</summary>
public static class Graphics
{
    public static DrawList frame { get; } = new();
}
