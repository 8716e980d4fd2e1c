using Engine;

namespace MavScript.Asset;

/// <summary>
/// One pooled load that the <see cref="RequestProcessor"/> parks, starts, polls once per frame and completes.
/// Several callers of one file combine their completions into <see cref="LoadedAction"/>, so one load serves all.
/// </summary>
public abstract class LoadRequest
{
    /// <summary>The bundle hash (bundle requests) or the asset hash (asset and editor requests).</summary>
    public uint FileHash { get; set; }

    /// <summary>The file to load (bundle requests), the decimal hash (editor requests); empty for asset requests.</summary>
    public string RealPath { get; set; } = "";

    /// <summary>The record the request fills.</summary>
    public AssetPoolDataBase? PoolData { get; set; }

    public LoadState State { get; set; }

    /// <summary>The completions, called once with <see cref="FileHash"/>.</summary>
    public Action<uint>? LoadedAction { get; set; }

    public bool IsDone => State == LoadState.Loaded;

    public abstract RequestType RequestType { get; }

    public virtual void Wait() => State = LoadState.Waiting;

    public virtual void Load() => throw new NotImplementedException();

    public virtual void Update() => throw new NotImplementedException();

    public virtual void Loaded() => throw new NotImplementedException();

    public virtual void LoadImmediately() => throw new NotImplementedException();

    public virtual void Clear()
    {
        FileHash = 0;
        RealPath = "";
        State = LoadState.None;
        PoolData = null;
        LoadedAction = null;
    }

    /// <summary>
    /// Takes the completions off the request and calls each once; one that throws is logged and the others still run,
    /// so no waiter of a shared load is left without its answer.
    /// </summary>
    internal void RunLoadedAction()
    {
        var action = LoadedAction;
        LoadedAction = null;
        if (action is null)
            return;
        var hash = FileHash;
        if (action.HasSingleTarget)
        {
            Run(action, hash);
            return;
        }

        foreach (var completion in action.GetInvocationList())
            Run((Action<uint>)completion, hash);
    }

    private static void Run(Action<uint> completion, uint hash)
    {
        try
        {
            completion(hash);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
