namespace Engine;

/// <summary>The frame's drawing: components record into <see cref="frame"/>; the loop hands it to the backend and clears it.</summary>
public static class Graphics
{
    public static DrawList frame { get; } = new();

    /// <summary>Turns front and back faces for the draws that follow, as a mirrored view such as a planar reflection needs.</summary>
    public static bool invertCulling { get; set; }
}
