namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads excepted) before the new one.</summary>
    Single = 0,
    Additive = 1,
}
