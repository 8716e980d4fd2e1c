namespace Engine;

/// <summary>Reflections from the skybox or from a custom cubemap.</summary>
public enum DefaultReflectionMode
{
    Skybox = 0,
    Custom = 1,
}
