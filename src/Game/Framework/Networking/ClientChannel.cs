using System.Globalization;
using System.Net.Sockets;
using Vesk.Debug;

namespace Vesk.Networking;

/// <summary>
/// A client connection to a TCP server exchanging packets framed by a 4-byte little-endian length. A
/// receive thread and a send thread move the bytes; state changes and received packets reach the owner only
/// in <see cref="Tick"/>, on the owner's thread. The channel has no encryption and no peer authentication:
/// whatever answers at host:port is trusted with the bytes, so a game protocol over it must bring its own.
/// </summary>
public sealed class ClientChannel : IPacketCache, IDisposable
{
    public const int EVENT_TYPE_BEGIN_WORK_THREADS = 1;
    public const int EVENT_TYPE_STATE_CHANGED = 2;
    public const int EVENT_TYPE_SOCKET_WRITE_ERROR = 3;
    public const int EVENT_TYPE_SOCKET_READ_ERROR = 4;
    /// <summary>The peer closed the connection.</summary>
    public const int EVENT_TYPE_PEER_CLOSED = 5;

    public const int SOCKET_EXIT_NORMAL = 0;
    public const int SOCKET_EXIT_PACKET_CORRUPT = 1;
    public const int SOCKET_EXIT_READ_ERROR = 2;
    public const int SOCKET_EXIT_EXCEPTION = 3;

    public const int TIME_RECV_POLL = 100;
    public const int BUFFER_SIZE = 262144;
    public const int COUNT_BUFFER_LINE = 2;

    /// <summary>The longest payload a packet can carry: header and payload fit one block.</summary>
    public const int MAX_PACKET_PAYLOAD = BUFFER_SIZE - PacketRecvBuild.SIZE_PACKET_HEADER;

    /// <summary>One posted event.</summary>
    public readonly struct EventLoad
    {
        public readonly int eventType_;
        public readonly int param_;

        public EventLoad(int eventType, int param)
        {
            eventType_ = eventType;
            param_ = param;
        }
    }

    private readonly Lock socketLock = new();
    private Socket? socket;
    private int connectState;
    private int connectGenerationValue;
    private readonly Lock eventLoopLock = new();
    private List<EventLoad> inLoop = new();
    private List<EventLoad> cachedLoop = new();
    private readonly Lock recvPacketLock = new();
    private PacketBuffer loopPacketBuf = NewStore();
    private PacketBuffer cachedPacketBuf = NewStore();
    private readonly PacketSendQueue sendQueue;
    private readonly byte[] preparedBuf = new byte[BUFFER_SIZE];
    private Thread? recvJob;
    private Thread? sendJob;
    private volatile bool requestQuit;

    public ClientChannel() => sendQueue = new PacketSendQueue(() => requestQuit, PublishEvent);

    /// <summary>State listeners, called on the owner's thread.</summary>
    public event Action<ClientChannel, EConnState>? whenStateChanged;

    /// <summary>
    /// Packet listeners, called on the owner's thread with a shared array and the packet's size; copy what you
    /// keep before returning.
    /// </summary>
    public event Action<ClientChannel, byte[], int>? whenPacketReceived;

    public EConnState state => (EConnState)Volatile.Read(ref connectState);

    public bool isConnected => state == EConnState.ECS_Connected;

    /// <summary>Packets received since the last tick.</summary>
    internal int pendingPacketCount
    {
        get
        {
            lock (recvPacketLock)
                return cachedPacketBuf.count;
        }
    }

    /// <summary>The socket of the current connection, or none (tests break its sending side).</summary>
    internal Socket? currentSocket
    {
        get
        {
            lock (socketLock)
                return socket;
        }
    }

    /// <summary>Number of the newest connect attempt; completions of older ones are ignored.</summary>
    internal int connectGeneration
    {
        get
        {
            lock (socketLock)
                return connectGenerationValue;
        }
    }

    public void Connect(string? host, int port)
    {
        if (port <= 0 || string.IsNullOrEmpty(host))
            return;
        CloseConnection(false);
        try
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            int generation;
            lock (socketLock)
            {
                this.socket = socket;
                generation = ++connectGenerationValue;
                SetState(EConnState.ECS_Connecting);
            }
            PublishStateChangedAsync(EConnState.ECS_Connecting);
            socket.ConnectAsync(host, port).ContinueWith(
                done => OnConnectCompleted(done, socket, generation),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (SocketException e)
        {
            LogSocketError(e);
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.ToString());
        }
    }

    /// <summary>Closes the connection without telling the listeners.</summary>
    public void Disconnect() => CloseConnection(false);

    /// <summary>Closes the connection without telling the listeners; the channel is not used again.</summary>
    public void Dispose()
    {
        CloseConnection(false);
        sendQueue.Dispose();
    }

    /// <summary>Queues a copy of <paramref name="load"/>; false when it is empty, too long or the store is full.</summary>
    public bool SendPacket(ReadOnlySpan<byte> load)
    {
        if (load.IsEmpty)
            return false;
        if (load.Length > MAX_PACKET_PAYLOAD)
        {
            LogFile.get.LogError(string.Format(CultureInfo.InvariantCulture,
                "PacketBuffer 缓冲区无法容纳更多的 packet {0}", load.Length));
            return false;
        }
        return sendQueue.Enqueue(load);
    }

    /// <summary>Delivers posted events, then the packets received since the last tick. Owner's thread.</summary>
    public void Tick()
    {
        lock (eventLoopLock)
            (inLoop, cachedLoop) = (cachedLoop, inLoop);
        for (var i = 0; i < inLoop.Count; i++)
        {
            var ev = inLoop[i];
            switch (ev.eventType_)
            {
                case EVENT_TYPE_BEGIN_WORK_THREADS:
                    if (recvJob is null && sendJob is null)
                        StartThreads();
                    break;
                case EVENT_TYPE_STATE_CHANGED:
                    RaiseStateChanged((EConnState)ev.param_);
                    break;
                case EVENT_TYPE_SOCKET_WRITE_ERROR:
                case EVENT_TYPE_SOCKET_READ_ERROR:
                    CloseConnection(true);
                    return;
                case EVENT_TYPE_PEER_CLOSED:
                    // What the peer sent before it closed is still delivered.
                    if (isConnected)
                        DeliverPackets();
                    CloseConnection(true);
                    return;
            }
        }
        inLoop.Clear();
        if (isConnected)
            DeliverPackets();
    }

    public void PublishStateChangedAsync(EConnState newState) =>
        Post(new EventLoad(EVENT_TYPE_STATE_CHANGED, (int)newState));

    public void PublishBeginJobAsync() => Post(new EventLoad(EVENT_TYPE_BEGIN_WORK_THREADS, 0));

    public void PublishEvent(int ev) => Post(new EventLoad(ev, 0));

    /// <summary>Stores a state; true when it changed.</summary>
    public bool SetState(EConnState newState)
    {
        var previous = Interlocked.Exchange(ref connectState, (int)newState);
        return previous != (int)newState;
    }

    /// <summary>Stores one received packet for the next tick (receive thread).</summary>
    public void CachePacket(ReadOnlySpan<byte> payload)
    {
        try
        {
            lock (recvPacketLock)
                cachedPacketBuf.NewBlock(payload);
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.ToString());
        }
    }

    internal static PacketBuffer NewStore() => new(COUNT_BUFFER_LINE, BUFFER_SIZE);

    private void Post(EventLoad ev)
    {
        lock (eventLoopLock)
            cachedLoop.Add(ev);
    }

    internal void OnConnectCompleted(Task connect, Socket socket, int generation)
    {
        var connected = false;
        var current = false;
        lock (socketLock)
        {
            if (generation == connectGenerationValue && state == EConnState.ECS_Connecting
                && ReferenceEquals(this.socket, socket))
            {
                current = true;
                connected = connect.Status == TaskStatus.RanToCompletion && socket.Connected;
                if (connected)
                {
                    SetState(EConnState.ECS_Connected);
                    PublishBeginJobAsync();
                    PublishStateChangedAsync(EConnState.ECS_Connected);
                }
                else
                {
                    SetState(EConnState.ECS_Disconnected);
                    this.socket = null;
                    PublishStateChangedAsync(EConnState.ECS_Disconnected);
                }
            }
        }
        // Reading the exception also marks it observed; an attempt overtaken by a newer one fails quietly.
        var failure = connect.Exception;
        if (failure is not null && current)
            LogFile.get.LogError((failure.InnerException ?? failure).ToString());
        if (!connected)
            CloseQuietly(socket);
    }

    private void StartThreads()
    {
        Socket? socket;
        lock (socketLock)
            socket = this.socket;
        if (socket is null)
            return;
        requestQuit = false;
        sendQueue.ResetWake();
        recvJob = new Thread(() => PacketReceiver.Run(socket, () => requestQuit, this, PublishEvent))
        {
            IsBackground = true,
            Name = "ClientChannel-recv",
        };
        sendJob = new Thread(() => sendQueue.Run(socket)) { IsBackground = true, Name = "ClientChannel-send" };
        recvJob.Start();
        sendJob.Start();
        // Packets queued while connecting go out now, without waiting for another one.
        sendQueue.WakeIfPending();
    }

    private void DeliverPackets()
    {
        lock (recvPacketLock)
            (loopPacketBuf, cachedPacketBuf) = (cachedPacketBuf, loopPacketBuf);
        var store = loopPacketBuf;
        if (store.count > 0 && whenPacketReceived is not null)
        {
            var it = store.NewIt();
            int size;
            while ((size = it.Populate(preparedBuf)) > 0)
            {
                try
                {
                    whenPacketReceived?.Invoke(this, preparedBuf, size);
                }
                catch (Exception e)
                {
                    LogFile.get.LogError(e.ToString());
                }
            }
        }
        store.Clear();
    }

    private void RaiseStateChanged(EConnState newState)
    {
        try
        {
            whenStateChanged?.Invoke(this, newState);
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.ToString());
        }
    }

    private void CloseConnection(bool notify)
    {
        if (recvJob is not null || sendJob is not null)
        {
            requestQuit = true;
            sendQueue.Wake();
            recvJob?.Join();
            sendJob?.Join();
            recvJob = null;
            sendJob = null;
        }
        EConnState previous;
        lock (socketLock)
        {
            previous = state;
            // A connect still in flight belongs to an old generation from now on and closes its own socket.
            connectGenerationValue++;
            if (previous != EConnState.ECS_Disconnected)
            {
                if (socket is not null)
                    CloseQuietly(socket);
                socket = null;
                SetState(EConnState.ECS_Disconnected);
            }
        }
        lock (eventLoopLock)
            cachedLoop.Clear();
        inLoop.Clear();
        lock (recvPacketLock)
        {
            cachedPacketBuf.Clear();
            loopPacketBuf.Clear();
        }
        sendQueue.Clear();
        if (notify && previous == EConnState.ECS_Connected)
            RaiseStateChanged(EConnState.ECS_Disconnected);
    }

    private static void CloseQuietly(Socket socket)
    {
        try
        {
            socket.Close();
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.ToString());
        }
    }

    internal static void LogSocketError(SocketException e) =>
        LogFile.get.LogError(string.Format(CultureInfo.InvariantCulture, "ErrorCode({0}), {1}", e.ErrorCode,
            e.Message));
}
