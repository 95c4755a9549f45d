using System.Globalization;
using System.Net.Sockets;
using Vesk.Debug;

namespace Vesk.Networking;

/// <summary>State of a <see cref="ClientChannel"/>.</summary>
public enum EConnState
{
    ECS_Disconnected = 0,
    ECS_Connecting = 1,
    ECS_Connected = 2,
}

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

    private const int SendRetryWaitMicroseconds = 100_000;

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
    private readonly ManualResetEventSlim waitSend = new(false);
    private readonly Lock lockSwapSend = new();
    private PacketBuffer sendPbInloop = NewStore();
    private PacketBuffer sendPbThread = NewStore();
    private readonly byte[] preparedBuf = new byte[BUFFER_SIZE];
    private Thread? recvJob;
    private Thread? sendJob;
    private volatile bool requestQuit;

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

    public void Dispose()
    {
        CloseConnection(false);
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
        bool stored;
        lock (lockSwapSend)
            stored = sendPbInloop.NewBlock(load);
        waitSend.Set();
        return stored;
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

    private static PacketBuffer NewStore() => new(COUNT_BUFFER_LINE, BUFFER_SIZE);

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
        waitSend.Reset();
        recvJob = new Thread(() => ReceiveLoop(socket)) { IsBackground = true, Name = "ClientChannel-recv" };
        sendJob = new Thread(() => SendLoop(socket)) { IsBackground = true, Name = "ClientChannel-send" };
        recvJob.Start();
        sendJob.Start();
        // Packets queued while connecting go out now, without waiting for another one.
        lock (lockSwapSend)
        {
            if (sendPbInloop.count > 0)
                waitSend.Set();
        }
    }

    private void ReceiveLoop(Socket socket)
    {
        try
        {
            socket.Blocking = false;
            var block = new byte[BUFFER_SIZE];
            var fill = 0;
            int exitCode;
            while (true)
            {
                if (requestQuit)
                    return;
                if (!socket.Poll(TIME_RECV_POLL, SelectMode.SelectRead))
                    continue;
                var received = socket.Receive(block, fill, block.Length - fill, SocketFlags.None, out var error);
                if (error == SocketError.WouldBlock)
                    continue;
                if (error != SocketError.Success)
                {
                    exitCode = SOCKET_EXIT_READ_ERROR;
                    break;
                }
                if (received == 0)
                {
                    if (requestQuit)
                        return;
                    LogFile.get.Log(string.Format(CultureInfo.InvariantCulture,
                        "ClientChannel 连接已被对端关闭 {0}", SOCKET_EXIT_NORMAL));
                    PublishEvent(EVENT_TYPE_PEER_CLOSED);
                    return;
                }
                fill += received;
                var (ok, consumed) = PacketRecvBuild.ReadPackets(block, fill, this);
                if (!ok)
                {
                    exitCode = SOCKET_EXIT_PACKET_CORRUPT;
                    break;
                }
                if (consumed > 0)
                {
                    Buffer.BlockCopy(block, consumed, block, 0, fill - consumed);
                    fill -= consumed;
                }
            }
            LogFile.get.LogError(string.Format(CultureInfo.InvariantCulture, "ClientChannel 读取错误 {0}", exitCode));
            PublishEvent(EVENT_TYPE_SOCKET_READ_ERROR);
        }
        catch (Exception e)
        {
            if (requestQuit)
                return;
            LogFile.get.LogError(e.ToString());
            PublishEvent(EVENT_TYPE_SOCKET_READ_ERROR);
        }
    }

    private void SendLoop(Socket socket)
    {
        var block = new byte[BUFFER_SIZE];
        if (requestQuit)
            return;
        try
        {
            while (true)
            {
                waitSend.Wait();
                waitSend.Reset();
                if (requestQuit)
                    return;
                PacketBuffer taken;
                lock (lockSwapSend)
                {
                    (sendPbInloop, sendPbThread) = (sendPbThread, sendPbInloop);
                    taken = sendPbThread;
                }
                var it = taken.NewIt();
                while (true)
                {
                    var length = PacketSendBuild.WritePackets(block, block.Length, ref it);
                    if (length == 0 || requestQuit)
                        break;
                    SendAll(socket, block, length);
                }
                taken.Clear();
                if (requestQuit)
                    return;
            }
        }
        catch (Exception e)
        {
            if (requestQuit)
                return;
            PublishEvent(EVENT_TYPE_SOCKET_WRITE_ERROR);
            if (e is SocketException socketError)
                LogSocketError(socketError);
            else
                LogFile.get.LogError(e.ToString());
        }
    }

    private void SendAll(Socket socket, byte[] block, int length)
    {
        var sent = 0;
        while (sent < length)
        {
            var count = socket.Send(block, sent, length - sent, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock || (error == SocketError.Success && count == 0))
            {
                if (requestQuit)
                    return;
                socket.Poll(SendRetryWaitMicroseconds, SelectMode.SelectWrite);
                continue;
            }
            if (error != SocketError.Success)
                throw new SocketException((int)error);
            sent += count;
        }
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
            waitSend.Set();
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
        lock (lockSwapSend)
        {
            sendPbInloop.Clear();
            sendPbThread.Clear();
        }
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

    private static void LogSocketError(SocketException e) =>
        LogFile.get.LogError(string.Format(CultureInfo.InvariantCulture, "ErrorCode({0}), {1}", e.ErrorCode,
            e.Message));
}
