namespace Engine;

/// <summary>
/// Copies a texture over the whole of another (null is the screen), through a material's pass when one is given
/// (pass -1 draws every pass); the source reaches the material as "_MainTex". A destination rectangle (pixels from the
/// bottom-left) limits the copy to that part of the destination, as a camera's viewport does.
/// </summary>
public sealed record BlitCommand(Texture? source, RenderTexture? destination, Material? material = null, int pass = -1, Rect? destinationRect = null) : DrawCommand;
