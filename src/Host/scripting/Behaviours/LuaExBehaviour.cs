using Engine;

namespace Lunet;

/// <summary>
/// Binds an instance of a script module to a scene object: <see cref="Add"/> creates it with the module's "new",
/// gives it "gameObject", "transform" and "_dispose", and runs its "onCreate" and "Awake"; the engine's start runs
/// its "Start". Every script function gets the instance and an empty host array; script errors reach the caller.
/// </summary>
public class LuaExBehaviour : Behaviour
{
    private const string GameObjectField = "gameObject";
    private const string TransformField = "transform";
    private const string DisposeField = "_dispose";

    private static readonly object?[] NoArguments = [];

    public LuaFunction? luaFunc_Start;
    public LuaFunction? luaFunc_OnDispose;

    /// <summary>The bound instance; null once the binding has ended.</summary>
    public LuaTable? m_LuaTable { get; private set; }

    /// <summary>Creates an instance of the module <paramref name="luaTable"/> bound to <paramref name="go"/>, or null when the module cannot make one.</summary>
    public static LuaTable? Add(SceneObject go, LuaTable luaTable)
    {
        var create = FindLuaFunction(luaTable, ScriptEntryPoints.BehaviourNew);
        if (create is null)
        {
            Log.Error("添加lua组件出错,lua模块未包含New方法 SceneObject" + go.name);
            return null;
        }
        var results = CallLuaFunction(luaTable, create, NoArguments)!;
        if (results.Length != 1 || results[0] is not LuaTable instance)
        {
            Log.Error("添加lua组件出错,new函数必须返回一个table数据作为lua模块的对象  SceneObject" + go.name);
            return null;
        }
        var component = go.GetComponent<LuaExBehaviour>();
        if (component is not null)
        {
            Log.Error(go.name + " 没有删除 < LuaExBehaviour > 组件");
            component.ClearLuaEx();
        }
        else
        {
            component = go.AddComponent<LuaExBehaviour>();
        }
        var references = go.GetComponent<LuaBehaviour>();
        if (references is not null)
        {
            references.Eject();
            references.Inject(instance);
        }
        instance.Set(GameObjectField, go);
        instance.Set(TransformField, go.transform);
        CallLuaFunction(instance, FindLuaFunction(instance, ScriptEntryPoints.BehaviourOnCreate), NoArguments);
        component.InitLuaFunc(instance);
        return instance;
    }

    /// <summary>The field <paramref name="funcName"/> of <paramref name="luaTable"/> when it is a function.</summary>
    public static LuaFunction? FindLuaFunction(LuaTable luaTable, string funcName) => luaTable.Get<object?>(funcName) as LuaFunction;

    /// <summary>Calls <paramref name="func"/> with the table and <paramref name="userdata"/> as one value; all its results, or null without a function.</summary>
    public static object?[]? CallLuaFunction(LuaTable luaTable, LuaFunction? func, object?[] userdata) =>
        func?.Call(luaTable, userdata);

    /// <summary>The instance's "_dispose": runs its "onDispose", ends the binding and removes this component at once.</summary>
    public void onDispose(object? userdata)
    {
        if (luaFunc_OnDispose is not null && m_LuaTable is not null)
            CallLuaFunction(m_LuaTable, luaFunc_OnDispose, NoArguments);
        ClearLuaEx();
        DestroyImmediate(this);
    }

    /// <summary>Takes the instance's fields and functions off it and forgets them.</summary>
    public void ClearLuaEx()
    {
        if (m_LuaTable is not null)
        {
            m_LuaTable.Set<string, object?>(GameObjectField, null);
            m_LuaTable.Set<string, object?>(TransformField, null);
            m_LuaTable.Set<string, object?>(DisposeField, null);
            sceneObject.GetComponent<LuaBehaviour>()?.Eject();
        }
        m_LuaTable = null;
        luaFunc_Start = null;
        luaFunc_OnDispose = null;
    }

    protected override void Start()
    {
        if (luaFunc_Start is not null && m_LuaTable is not null)
            CallLuaFunction(m_LuaTable, luaFunc_Start, NoArguments);
    }

    protected override void OnDestroy() => ClearLuaEx();

    private void InitLuaFunc(LuaTable instance)
    {
        m_LuaTable = instance;
        var awake = FindLuaFunction(instance, ScriptEntryPoints.BehaviourAwake);
        luaFunc_Start = FindLuaFunction(instance, ScriptEntryPoints.BehaviourStart);
        luaFunc_OnDispose = FindLuaFunction(instance, ScriptEntryPoints.BehaviourOnDispose);
        instance.Set<string, Action<object?>>(DisposeField, onDispose);
        CallLuaFunction(instance, awake, NoArguments);
    }
}
