namespace Engine;

/// <summary>
/// Copies a texture over the whole of another (null is the screen), through a material's pass when one is given
/// (pass -1 draws every pass); the source reaches the material as "_MainTex".
/// </summary>
public sealed record BlitCommand(Texture? source, RenderTexture? destination, Material? material = null, int pass = -1) : DrawCommand;
