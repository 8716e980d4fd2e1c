using Engine;

namespace Lunet;

/// <summary>
/// Carries named references to scene objects and components; a script injects one of its tables, and every
/// reference is written into it under its name, so the script reaches the scene's parts as its own fields.
/// </summary>
public class LuaBehaviour : Behaviour
{
    private static Action<LuaTable?, string>? _onAnimationEvent;

    public string tableName = "";

    public LuaObjectReference[] references = [];

    private bool m_Injected;
    private LuaTable? m_LuaTable;

    /// <summary>Replaces the one callback that every instance's animation events go to.</summary>
    public static void SetAnimationEventCallback(Action<LuaTable?, string>? callback) => _onAnimationEvent = callback;

    /// <summary>Writes every reference into <paramref name="target"/>; a second injection without an ejection is refused.</summary>
    public void Inject(LuaTable? target)
    {
        if (target is null)
        {
            Log.Error("target is null, inject failed", this);
            return;
        }
        if (m_Injected)
        {
            Log.Error("target is injected, not duplicated inject " + sceneObject.name + " " + tableName, this);
            return;
        }
        m_LuaTable = target;
        m_Injected = true;
        foreach (var reference in references)
            InjectOne(target, reference);
    }

    /// <summary>Writes nil under every key that <see cref="Inject"/> wrote.</summary>
    public void Eject()
    {
        if (!m_Injected || m_LuaTable is null)
            return;
        foreach (var reference in references)
        {
            if (!reference.Object.IsAlive())
                continue;
            var key = KeyOf(reference);
            if (key.Length > 0)
                m_LuaTable.Set<string, object?>(key, null);
        }
        m_Injected = false;
        m_LuaTable = null;
    }

    public LuaTable? GetLuaScript() => m_LuaTable;

    /// <summary>Points the reference at its object's component number <see cref="LuaObjectReference.TypeIndex"/>, or at the object itself when there is no such component.</summary>
    public void RefreshObjectReference(LuaObjectReference reference)
    {
        var target = reference.Object;
        if (!target.IsAlive())
            return;
        var components = target!.GetComponents<Component>();
        if (reference.TypeIndex >= 0 && reference.TypeIndex < components.Length)
        {
            reference.Component = components[reference.TypeIndex];
            return;
        }
        reference.Component = target;
        reference.TypeIndex = components.Length;
    }

    public void RefreshAllObjectReference()
    {
        foreach (var reference in references)
            RefreshObjectReference(reference);
    }

    /// <summary>The target that animation events name.</summary>
    public void OnAnimationEvent(string arg) => _onAnimationEvent?.Invoke(m_LuaTable, arg);

    protected override void OnDestroy() => Eject();

    private void InjectOne(LuaTable target, LuaObjectReference reference)
    {
        if (!reference.Object.IsAlive())
            return;
        var key = KeyOf(reference);
        if (!reference.Component.IsAlive())
        {
            Log.Error("Error " + sceneObject.name + " 上的LuaBehaviour组件 injectName = " + key + " 找不到组件,请重新刷新赋值");
            RefreshObjectReference(reference);
            // A reference known only by its component's name gets its key from what the refresh found.
            key = KeyOf(reference);
        }
        if (key.Length > 0)
            target.Set<string, object?>(key, reference.Component.IsAlive() ? reference.Component : null);
    }

    private static string KeyOf(LuaObjectReference reference)
    {
        if (!string.IsNullOrEmpty(reference.Name))
            return reference.Name;
        return reference.Component.IsAlive() ? reference.Component!.name : "";
    }
}
