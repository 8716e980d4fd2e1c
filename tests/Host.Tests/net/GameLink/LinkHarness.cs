namespace Host.Tests.net.GameLink;

/// <summary>
/// A module manager holding the event bus and the game link, with the scripts' side recorded: the events the
/// bus hands to the scripts and every call of "OnReceiveMsg".
/// </summary>
internal sealed class LinkHarness : IDisposable, IScriptEventDispatcher, IScriptFunctionLookup
{
    public const float FrameTime = 1f / 30;

    private readonly LaunchModuleManager modules;
    private readonly bool ownsModules;
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    /// <summary>A link of its own module manager whose "OnReceiveMsg" calls are recorded in <see cref="Messages"/>.</summary>
    public LinkHarness()
        : this(new LaunchModuleManager(), owns: true)
    {
        Link.ScriptFunctions = this;
    }

    /// <summary>A link added to <paramref name="shared"/>, reading "OnReceiveMsg" from that manager's script host.</summary>
    public LinkHarness(LaunchModuleManager shared)
        : this(shared, owns: false)
    {
    }

    private LinkHarness(LaunchModuleManager modules, bool owns)
    {
        this.modules = modules;
        ownsModules = owns;
        modules.Add<EventManager>().GetEventComponent().ScriptDispatcher = this;
        Link = modules.Add<SocketManager>();
    }

    public SocketManager Link { get; }

    public List<(int Id, object? UserData)> Events { get; } = new();

    public List<Received> Messages { get; } = new();

    /// <summary>Replaces the recording receive function, e.g. with one that fails.</summary>
    public SocketManager.LuaReceiveMsg? Receiver { get; set; }

    public IEnumerable<int> EventIds => Events.Select(e => e.Id);

    public (int Id, object? UserData)? Failure => Events.Cast<(int Id, object? UserData)?>().FirstOrDefault(e => e!.Value.Id == (int)EventId.NETWORK_SOCKET_CONNECT_FAILURE);

    public static NetMessage Frame(int msgId, int msgSequence, byte[] body, short magic = 0x5A5A)
    {
        var message = NetMessagePool.Alloc(msgId, msgSequence, body.Length + SocketManager.MSG_HEAD_LENGTH);
        SocketManager.WriteFrameHeader(message.msgBody!, body.Length, magic, msgId, msgSequence);
        body.CopyTo(message.msgBody!, SocketManager.MSG_HEAD_LENGTH);
        return message;
    }

    public void Frame(float elapsed = FrameTime) => modules.Update(elapsed, elapsed);

    /// <summary>Runs frames until <paramref name="done"/> holds; a failure names what the link saw meanwhile.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        try
        {
            Pump.Until(done, () => Frame(), what);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}; events: {string.Join(",", EventIds)}, messages: {Messages.Count}", e);
        }
    }

    /// <summary>Runs frames for a short while, for checks that something does not happen.</summary>
    public void PumpFor(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Thread.Sleep(15);
            Frame();
        }
    }

    public void ConnectTo(FrameServer server)
    {
        var connects = CountOf(EventId.NETWORK_SOCKET_CONNECT_SUCCESS);
        Link.Connect("127.0.0.1", server.Port);
        PumpUntil(() => CountOf(EventId.NETWORK_SOCKET_CONNECT_SUCCESS) > connects, "event 2");
    }

    public int CountOf(EventId id) => Events.Count(e => e.Id == (int)id);

    public void PumpUntilFailure() => PumpUntil(() => Failure is not null, "event 3");

    public void Dispose()
    {
        Link.doClose();
        if (ownsModules && ReferenceEquals(LaunchModuleManager.Instance, modules))
            LaunchModuleManager.Instance = null;
    }

    void IScriptEventDispatcher.Dispatch(int id, object? sender, GameEventArgs args) =>
        Events.Add((id, ((CommonEventArgs)args).UserData));

    T? IScriptFunctionLookup.Get<T>(string name) where T : class =>
        name == ScriptEntryPoints.OnReceiveMsg ? (T)(Delegate)(Receiver ?? Record) : null;

    private void Record(int msgId, int msgSequence, byte[]? msgBody, int msgLength)
    {
        var body = msgBody is null ? null : msgBody[..msgLength];
        Messages.Add(new Received(msgId, msgSequence, body, msgBody?.Length, msgLength, Environment.CurrentManagedThreadId == mainThread));
    }

    public sealed record Received(int MsgId, int MsgSequence, byte[]? Body, int? ArrayLength, int MsgLength, bool OnMainThread);
}
