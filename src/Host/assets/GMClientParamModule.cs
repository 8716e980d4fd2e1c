/// <summary>Framework module holding the game server's client parameters.</summary>
// Stand-in until the asset system: holds no client parameters yet.
public class GMClientParamModule : GameBaseModule
{
    /// <summary>Whether the start-up resource update runs; never while no client parameters are held.</summary>
    public bool IsNeedCheckPatch() => false;
}
