namespace Engine;

/// <summary>Where ambient light comes from: the skybox, three colours (sky, equator, ground), one flat colour, or a custom source.</summary>
public enum AmbientMode
{
    Skybox = 0,
    Trilight = 1,
    Flat = 3,
    Custom = 4,
}
