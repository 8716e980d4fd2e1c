using System.Collections;
using System.Diagnostics;
using Engine;
using Lunet;

/// <summary>
/// Runs the battle-replay scripts in a script environment of its own and times their calls. The scripts come from
/// <see cref="allLuaByte"/>, which the developers' tooling fills; development builds only.
/// </summary>
public class BattleReplayTest : Behaviour
{
    public delegate void LuaActionBattleHandle();

    public const string kLUA_ROOT = "Assets/GameAsset/Lua";
    public const string InitChunk = "require 'GameLogic.Battle.BattleAReplay.BattleReplayInit'";
    public const int ReplayCalls = 1000;

    public LuaEnv? m_LuaEnv;

    /// <summary>Script bytes by key: a module's last name followed by ".lua".</summary>
    public Dictionary<string, byte[]> allLuaByte = new();

    public LuaActionBattleHandle? luaActionBattleHandle;
    public LuaActionBattleHandle? luaActionBattleClear;
    public LuaActionBattleHandle? luaActionBattleDicMap;

    public void InitBattle()
    {
        if (!Application.isDebugBuild)
            return;
        Initialize();
        var env = m_LuaEnv!;
        Timed(() => env.DoString(InitChunk, "chunk"));
        luaActionBattleHandle = env.Global.Get<LuaActionBattleHandle?>("testJson");
        luaActionBattleDicMap = env.Global.Get<LuaActionBattleHandle?>("OutPutDisMap");
        luaActionBattleClear = env.Global.Get<LuaActionBattleHandle?>("Clear");
    }

    public void Initialize()
    {
        if (!Application.isDebugBuild)
            return;
        m_LuaEnv?.Dispose();
        m_LuaEnv = new LuaEnv();
        m_LuaEnv.AddLoader(Load);
    }

    public void OnMapDis()
    {
        if (Application.isDebugBuild)
            Guarded(luaActionBattleDicMap);
    }

    public void OnReplayBattle()
    {
        if (Application.isDebugBuild)
            Timed(luaActionBattleHandle);
    }

    /// <summary>Times one call a frame for <see cref="ReplayCalls"/> frames, from the next frame on.</summary>
    public void OnReplayBattleMore()
    {
        if (Application.isDebugBuild)
            StartRoutine(ReplayMore());
    }

    public void Clear()
    {
        if (!Application.isDebugBuild)
            return;
        Guarded(luaActionBattleClear);
        Log.Debug("*** clear ***");
    }

    /// <summary>The module's bytes under its last name followed by ".lua", as the tooling keys them; null when not held.</summary>
    public byte[]? Load(ref string filepath)
    {
        var path = kLUA_ROOT + "/" + filepath.Replace(".", "/", StringComparison.Ordinal) + ".lua.txt";
        var key = path[(path.LastIndexOf('/') + 1)..].Replace(".txt", "", StringComparison.Ordinal);
        return allLuaByte.GetValueOrDefault(key);
    }

    protected override void OnDestroy()
    {
        m_LuaEnv?.Dispose();
        m_LuaEnv = null;
    }

    private IEnumerator ReplayMore()
    {
        yield return null;
        for (var call = 0; call < ReplayCalls; call++)
        {
            Timed(luaActionBattleHandle);
            yield return null;
        }
    }

    private static void Timed(LuaActionBattleHandle? call)
    {
        var watch = Stopwatch.StartNew();
        Guarded(call);
        Log.DebugFormat("total: {0} ms", watch.ElapsedMilliseconds);
    }

    // A script error is the scripts' to fix; it is logged and the harness goes on.
    private static void Guarded(LuaActionBattleHandle? call)
    {
        try
        {
            call?.Invoke();
        }
        catch (LuaException e)
        {
            Log.Error(e.Message);
        }
    }
}
