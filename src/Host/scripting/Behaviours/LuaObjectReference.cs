using Engine;

namespace Lunet;

/// <summary>A named reference from a <see cref="LuaBehaviour"/> to a scene object or one of its components.</summary>
[Serializable]
public class LuaObjectReference
{
    /// <summary>The key in the script table; when empty, the name of <see cref="Component"/>.</summary>
    public string Name = "";

    /// <summary>The referenced scene object; a reference without one is ignored.</summary>
    public SceneObject? Object;

    /// <summary>The value written: one of <see cref="Object"/>'s components, or <see cref="Object"/> itself.</summary>
    public EngineObject? Component;

    /// <summary>Which of <see cref="Object"/>'s components <see cref="Component"/> is; their count means the object itself.</summary>
    public int TypeIndex;
}
