using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine;

/// <summary>
/// The one TCP link to the game server, driven by the scripts. A receive thread cuts frames out of a pooled
/// buffer, a send thread batches queued frames, and the main thread's update hands received messages to the
/// scripts' "OnReceiveMsg" and turns every change of the link into an event of the bus. The link threads
/// never call the scripts or fire events: they hand failures over through <see cref="listSendError"/>.
/// </summary>
public class SocketManager : GameBaseModule
{
    public delegate void LuaReceiveMsg(int msgId, int msgSequence, byte[]? msgBody, int msgLength);

    public const int CONNECT_TIME_OUT = 3;
    public const int MAX_RECEIVE_BUFFER = 2097152;
    public const int MAX_SEND_BUFFER_LENGTH = 2097152;
    public const int MSG_HEAD_LENGTH = 14;
    public const int MSG_MAGIC_LENGTH = 2;
    public const int MSG_ID_LENGTH = 4;
    public const int MSG_SEQUENCE_LENGTH = 4;
    public const int MSG_BODY_LENGTH = 4;

    public const string ConnectTimeOutReason = "connecting 连接超时";
    public const string ServerClosedReason = "receive from server 0 bytes,closed it";
    public const string BufferTooSmallReason = "Receive from sever no enough buff size:";
    public const string InvalidLengthReason = "Receive from sever invalid frame length:";
    public const string HostInvalidReason = "SocketManager host invalid";
    public const string NotConnectedReason = "onConnect_Sucess ESocket.Closed";

    private const float PauseReturnsToLoginSeconds = 260f;
    private const int PollIntervalMs = 10;
    private const int NoLogMessageId = 998;

    private volatile ESocket mStatus = ESocket.Closed;
    private Socket? clientSocket;
    private Thread? receiveThread;
    private Thread? sendThread;
    private volatile bool receiveWork;
    private volatile bool sendWork;
    private readonly MessageQueue<NetMessage> receiveMsgQueue;
    private readonly IMessageQueue<NetMessage> sendMsgQueue;
    private readonly MessageSemaphore messageSemaphore;
    private volatile bool eventSend;
    private List<string> _listSendError;
    private readonly object sendErrorLock;
    private float connectingTime;
    // Made by the first batched send: most runs never connect, and a lone frame goes out from its own array.
    private byte[]? _sendBuffer;
    private float _pausedTime;
    private LuaReceiveMsg? m_LuaReceiveMsg;

    // Serialises the connect completion's start of the link threads with a close on the main thread, so a
    // close never misses threads that a late completion is starting.
    private readonly object linkLock = new();

    public SocketManager()
    {
        receiveMsgQueue = new MessageQueue<NetMessage>(10);
        sendMsgQueue = new MessageQueue<NetMessage>(10);
        messageSemaphore = new MessageSemaphore();
        _listSendError = new List<string>();
        sendErrorLock = new object();
    }

    public override bool Updatable => true;

    /// <summary>Where "OnReceiveMsg" is read from: the script host's environment unless replaced.</summary>
    public IScriptFunctionLookup? ScriptFunctions { get; set; } = LauncherScriptFunctions.Instance;

    /// <summary>The pending failure reasons handed from the link threads to the main thread.</summary>
    public List<string> listSendError
    {
        get
        {
            lock (sendErrorLock)
                return _listSendError;
        }
        set
        {
            lock (sendErrorLock)
                _listSendError = value ?? new List<string>();
        }
    }

    internal ESocket Status => mStatus;

    private LuaReceiveMsg? luaReceiveMsg => m_LuaReceiveMsg ??= ScriptFunctions?.Get<LuaReceiveMsg>(ScriptEntryPoints.OnReceiveMsg);

    /// <summary>Stores <paramref name="value"/> at <paramref name="offset"/>, most significant byte first.</summary>
    public static void WriteIntToNetworkOrder(int value, byte[] buffer, int offset)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }

    public static void WriteShortToNetworkOrder(short value, byte[] buffer, int offset)
    {
        buffer[offset] = (byte)(value >> 8);
        buffer[offset + 1] = (byte)value;
    }

    /// <summary>Writes the 14-byte header of a frame carrying <paramref name="bodyLength"/> body bytes.</summary>
    public static void WriteFrameHeader(byte[] frame, int bodyLength, int magic, int msgId, int msgSequence)
    {
        WriteIntToNetworkOrder(bodyLength + MSG_HEAD_LENGTH - MSG_BODY_LENGTH, frame, 0);
        WriteShortToNetworkOrder((short)magic, frame, MSG_BODY_LENGTH);
        WriteIntToNetworkOrder(msgId, frame, MSG_BODY_LENGTH + MSG_MAGIC_LENGTH);
        WriteIntToNetworkOrder(msgSequence, frame, MSG_BODY_LENGTH + MSG_MAGIC_LENGTH + MSG_ID_LENGTH);
    }

    public bool IsConnect() => mStatus == ESocket.Connected;

    /// <summary>Closes any link without an event, then begins connecting; event 2 or 3 tells the outcome.</summary>
    public void Connect(string host, int port)
    {
        doClose();
        if (mStatus != ESocket.Closed)
            return;
        Log.Info($"连接地址：{host} 连接端口：{port}");
        var addresses = LookUp(host);
        if (addresses is null)
            return;
        try
        {
            var socket = new Socket(addresses[0].AddressFamily == AddressFamily.InterNetworkV6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork,
                SocketType.Stream, ProtocolType.Tcp);
            lock (linkLock)
            {
                clientSocket = socket;
                connectingTime = 0;
                mStatus = ESocket.Connecting;
            }
            socket.BeginConnect(host, port, onConnect_Sucess, socket);
        }
        catch (Exception e)
        {
            onSocketClosed(e.Message);
        }
    }

    public void Disconnect(string err)
    {
        if (mStatus == ESocket.Closed)
            return;
        doClose();
        FireFailure(err);
    }

    public void ForceDisconnect()
    {
        if (mStatus != ESocket.Closed)
            doClose();
    }

    public void ClearThread() => doClose();

    /// <summary>Queues a whole frame for the send thread, whatever the state of the link.</summary>
    public void SendMsg(NetMessage msgObj)
    {
        sendMsgQueue.Enqueue(msgObj);
        messageSemaphore.ProduceResrouce();
    }

    public override void Update(float elapsedTime, float realElapsedTime)
    {
        UpdatePacket();
        UpdateError();
        UpdateConnectingTimeOut(elapsedTime);
        if (!eventSend)
            return;
        // Cleared first: a handler that reconnects may see its new link complete before the handler returns.
        eventSend = false;
        GameLauncher.Event?.Fire(this, new CommonEventArgs(EventId.NETWORK_SOCKET_CONNECT_SUCCESS));
    }

    public override void OnAppPause(bool paused)
    {
        var now = Time.realtimeSinceStartup;
        if (paused)
        {
            _pausedTime = now;
            return;
        }
        if (_pausedTime != 0 && now - _pausedTime > PauseReturnsToLoginSeconds)
        {
            _pausedTime = 0;
            GameLauncher.Event?.Fire(this, new CommonEventArgs(EventId.RETURN_LOGIN));
            return;
        }
        if (mStatus != ESocket.Connected)
            return;
        GameLauncher.Event?.Fire(this, new CommonEventArgs(EventId.NETWORK_FORCE_HEART_BEAT));
        Log.Info("切回前台，发起强制心跳检测");
    }

    public override void OnAppQuit() => doClose();

    /// <summary>
    /// Closes the link without an event: waits for the receive thread (at most one poll interval), then closes the
    /// socket, so a blocked send fails at once, then waits for the send thread. Queued messages and reasons still
    /// pending from the closed link are dropped.
    /// </summary>
    public void doClose()
    {
        Thread? receiving;
        Thread? sending;
        lock (linkLock)
        {
            if (clientSocket is null)
                return;
            Log.Info("断开连接，清理socket");
            mStatus = ESocket.Closed;
            eventSend = false;
            receiving = receiveThread;
            receiveThread = null;
            receiveWork = false;
        }
        // A socket closed while the receive thread waits on its readability would be reset rather than closed.
        receiving?.Join();
        lock (linkLock)
        {
            CloseSocket();
            sending = sendThread;
            sendThread = null;
            sendWork = false;
        }
        if (sending is not null)
        {
            messageSemaphore.ProduceResrouce();
            sending.Join();
        }
        // Emptied only once the threads have ended, so nothing of the closed link arrives afterwards.
        ((IDisposable)receiveMsgQueue).Dispose();
        ((IDisposable)sendMsgQueue).Dispose();
        lock (sendErrorLock)
            _listSendError.Clear();
    }

    private void CloseSocket()
    {
        try
        {
            clientSocket!.Close();
            Log.Info(" doClose clientSocket = null");
            clientSocket = null;
        }
        catch (Exception e)
        {
            Log.Error($"SocketManager  error : {e.Message}\n {e.StackTrace}");
        }
    }

    private IPAddress[]? LookUp(string host)
    {
        try
        {
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length > 0)
                return addresses;
            Log.Info(HostInvalidReason);
            FireFailure(HostInvalidReason);
        }
        catch (Exception e)
        {
            LogClosedReason(e.Message, linkGone: true);
            FireFailure(e.Message);
        }
        return null;
    }

    private void onConnect_Sucess(IAsyncResult result)
    {
        Log.Info("Enter onConnect_Sucess");
        var socket = (Socket)result.AsyncState!;
        Exception? failure = null;
        try
        {
            socket.EndConnect(result);
        }
        catch (Exception e)
        {
            failure = e;
        }
        lock (linkLock)
        {
            if (!ReferenceEquals(socket, clientSocket))
                LogClosedReason(failure?.Message ?? "connect completed after the close", linkGone: true);
            else if (failure is not null)
                OnConnectFailed(failure);
            else if (!socket.Connected)
                OnConnectedWithoutLink();
            else
                StartLink(socket);
        }
    }

    private void OnConnectFailed(Exception failure)
    {
        eventSend = false;
        Log.Info("onConnect_Sucess Exception");
        AddSendError(failure.Message);
    }

    private void OnConnectedWithoutLink()
    {
        Log.Info(NotConnectedReason);
        mStatus = ESocket.Closed;
        AddSendError(NotConnectedReason);
    }

    private void StartLink(Socket socket)
    {
        mStatus = ESocket.Connected;
        Log.Info("SocketManager 连接成功 线程开启");
        if (receiveThread is null)
        {
            receiveThread = new Thread(onReceiveThread) { IsBackground = true, Name = "SocketManager receive" };
            receiveWork = true;
            receiveThread.Start(socket);
        }
        if (sendThread is null)
        {
            sendThread = new Thread(onSendThread) { IsBackground = true, Name = "SocketManager send" };
            sendWork = true;
            sendThread.Start(socket);
        }
        eventSend = true;
    }

    private void onReceiveThread(object? state)
    {
        var socket = (Socket)state!;
        var stream = StreamBufferPool.GetStream(MAX_RECEIVE_BUFFER, false, true);
        var buffer = stream.GetBuffer();
        var filled = 0;
        var batch = new List<NetMessage>(256);
        try
        {
            while (receiveWork)
            {
                // Waits for readability for up to one poll interval rather than sleeping it out, so a burst is read as it comes.
                if (socket.Connected && socket.Poll(PollIntervalMs * 1000, SelectMode.SelectRead))
                    filled = ReceiveAvailable(socket, buffer, filled, batch);
                else if (!socket.Connected)
                    Thread.Sleep(PollIntervalMs);
            }
        }
        catch (Exception e)
        {
            AddSendError(e.Message);
        }
        finally
        {
            StreamBufferPool.RecycleStream(stream);
        }
    }

    /// <summary>
    /// Reads everything the socket holds without blocking. A readable socket with nothing to read has been
    /// closed by the server, so that read gives 0 bytes.
    /// </summary>
    private int ReceiveAvailable(Socket socket, byte[] buffer, int filled, List<NetMessage> batch)
    {
        do
        {
            var read = socket.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
            if (read == 0)
                throw new IOException(ServerClosedReason);
            filled = DoReceive(buffer, filled + read, batch);
        }
        while (receiveWork && socket.Poll(0, SelectMode.SelectRead));
        return filled;
    }

    /// <summary>Cuts the complete frames out of the first <paramref name="filled"/> bytes and keeps the tail; returns the new count.</summary>
    private int DoReceive(byte[] buffer, int filled, List<NetMessage> batch)
    {
        try
        {
            return CutFrames(buffer, filled, batch);
        }
        catch (Exception e)
        {
            Log.Error($"SocketManager receive package err : {e.Message}\n {e.StackTrace}");
            throw;
        }
        finally
        {
            // The frames cut before a failure are delivered all the same.
            receiveMsgQueue.EnqueueAll(batch);
            batch.Clear();
        }
    }

    /// <summary>Queues every complete frame of the first <paramref name="filled"/> bytes and moves the rest to the front; returns its count.</summary>
    internal static int CutFrames(byte[] buffer, int filled, IMessageQueue<NetMessage> into)
    {
        var batch = new List<NetMessage>();
        try
        {
            return CutFrames(buffer, filled, batch);
        }
        finally
        {
            foreach (var message in batch)
                into.Enqueue(message);
        }
    }

    /// <summary>Adds every complete frame of the first <paramref name="filled"/> bytes to <paramref name="into"/> and moves the rest to the front; returns its count.</summary>
    private static int CutFrames(byte[] buffer, int filled, List<NetMessage> into)
    {
        if (filled < MSG_HEAD_LENGTH)
            return filled;
        var start = 0;
        do
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(start));
            CheckFrameLength(length, buffer.Length, filled);
            if (length > filled - start - MSG_BODY_LENGTH)
            {
                if (GameLauncher.isLogEnable)
                    Log.Info("SocketManager 消息被拆包了");
                break;
            }
            into.Add(CutFrame(buffer, start, length));
            start += length + MSG_BODY_LENGTH;
        }
        while (filled - start >= MSG_HEAD_LENGTH);
        if (start == 0)
            return filled;
        Buffer.BlockCopy(buffer, start, buffer, 0, filled - start);
        return filled - start;
    }

    /// <summary>
    /// A length below the header's own fields or beyond what the buffer can ever hold would stall or derail the cutting.
    /// The latter is refused at once rather than once the buffer is full; the reason still carries the bytes held.
    /// </summary>
    private static void CheckFrameLength(int length, int bufferLength, int filled)
    {
        if (length < MSG_HEAD_LENGTH - MSG_BODY_LENGTH)
            throw new InvalidDataException(InvalidLengthReason + length);
        if (length > bufferLength - MSG_BODY_LENGTH)
            throw new InvalidDataException(BufferTooSmallReason + filled);
    }

    private static NetMessage CutFrame(byte[] buffer, int start, int length)
    {
        var msgId = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(start + MSG_BODY_LENGTH + MSG_MAGIC_LENGTH));
        var msgSequence = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(start + MSG_BODY_LENGTH + MSG_MAGIC_LENGTH + MSG_ID_LENGTH));
        var bodyLength = length - (MSG_HEAD_LENGTH - MSG_BODY_LENGTH);
        return ReceivedMessagePool.Alloc(msgId, msgSequence, buffer.AsSpan(start + MSG_HEAD_LENGTH, bodyLength));
    }

    private void onSendThread(object? state)
    {
        var socket = (Socket)state!;
        try
        {
            while (sendWork)
            {
                if (!socket.Connected)
                {
                    Thread.Sleep(PollIntervalMs);
                    continue;
                }
                messageSemaphore.WaitResource();
                if (!sendMsgQueue.Empty())
                    sendMsgQueue.SwapRef();
                if (!sendWork)
                    return;
                SendTaken(socket);
            }
        }
        catch (Exception e)
        {
            AddSendError(e.Message);
        }
    }

    /// <summary>A lone frame goes out from its own array; several are batched into the send buffer.</summary>
    private void SendTaken(Socket socket)
    {
        if (sendMsgQueue.Count == 1)
        {
            var message = sendMsgQueue.Dequeue()!;
            LogSent(message);
            SendAll(socket, message.msgBody!, message.msgLength);
            NetMessagePool.Free(message);
            return;
        }
        var buffer = _sendBuffer ??= new byte[MAX_SEND_BUFFER_LENGTH];
        var size = 0;
        while (sendMsgQueue.TryDequeue(out var message))
        {
            LogSent(message!);
            var length = message!.msgLength;
            if (size > 0 && length > MAX_SEND_BUFFER_LENGTH - size)
            {
                SendAll(socket, buffer, size);
                size = 0;
            }
            if (length >= MAX_SEND_BUFFER_LENGTH)
            {
                SendAll(socket, message.msgBody!, length);
            }
            else
            {
                Buffer.BlockCopy(message.msgBody!, 0, buffer, size, length);
                size += length;
            }
            NetMessagePool.Free(message);
        }
        if (size > 0)
            SendAll(socket, buffer, size);
    }

    private static void SendAll(Socket socket, byte[] bytes, int length)
    {
        var sent = 0;
        while (sent < length)
            sent += socket.Send(bytes, sent, length - sent, SocketFlags.None);
    }

    private static void LogSent(NetMessage message)
    {
        if (GameLauncher.isLogEnable && Log._isOpenLog && message.msgId != NoLogMessageId)
            Log.Info($"<color=yellow>send message Id = {message.msgId}  长度：{message.msgLength}  </color>");
    }

    private void AddSendError(string msg)
    {
        lock (sendErrorLock)
            _listSendError.Add(msg);
    }

    private void UpdatePacket()
    {
        if (receiveMsgQueue.Empty())
            return;
        receiveMsgQueue.SwapRef();
        while (receiveMsgQueue.TryDequeue(out var message))
        {
            try
            {
                var receive = luaReceiveMsg ?? throw new InvalidOperationException($"no script function {ScriptEntryPoints.OnReceiveMsg}");
                receive(message!.msgId, message.msgSequence, message.msgBody, message.msgLength);
            }
            catch (Exception e)
            {
                Log.Error($"SocketManager UpdatePacket Error :{e.Message} \n {e.StackTrace}");
            }
            finally
            {
                ReceivedMessagePool.Free(message!);
            }
        }
    }

    /// <summary>
    /// Closes the link for the handed-over reasons. They all belong to the link that was open when they were
    /// taken; once that link is gone (closed by the first reason, or replaced by a script reacting to it) the
    /// rest are only logged.
    /// </summary>
    private void UpdateError()
    {
        string[] reasons;
        lock (sendErrorLock)
        {
            if (_listSendError.Count == 0)
                return;
            reasons = _listSendError.ToArray();
            _listSendError.Clear();
        }
        var linkOfReasons = clientSocket;
        try
        {
            foreach (var reason in reasons)
                onSocketClosed(reason, linkOfReasons);
        }
        catch (Exception e)
        {
            Log.Error($"Got the fucking exception :{e.Message}");
        }
    }

    private void UpdateConnectingTimeOut(float elapsedTime)
    {
        if (mStatus != ESocket.Connecting)
            return;
        connectingTime += elapsedTime;
        if (connectingTime >= CONNECT_TIME_OUT)
            onSocketClosed(ConnectTimeOutReason);
    }

    private void onSocketClosed(string msg) => onSocketClosed(msg, clientSocket);

    private void onSocketClosed(string msg, Socket? link)
    {
        var linkGone = clientSocket is null || !ReferenceEquals(clientSocket, link);
        LogClosedReason(msg, linkGone);
        if (linkGone)
            return;
        doClose();
        FireFailure(msg);
    }

    private static void LogClosedReason(string msg, bool linkGone) =>
        Log.Error($"异常断开:{msg}, (clientSocket == null) is {linkGone}");

    private void FireFailure(string reason) =>
        GameLauncher.Event?.Fire(this, new CommonEventArgs(EventId.NETWORK_SOCKET_CONNECT_FAILURE, reason));
}
