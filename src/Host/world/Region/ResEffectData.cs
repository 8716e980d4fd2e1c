using Engine;

namespace World.Region;

/// <summary>An effect resource and its scene object; nothing uses it.</summary>
public class ResEffectData
{
    public int resEffectId;
    public SceneObject? effectObj;
}
