using System.Net.Sockets;
using Vesk.Debug;

namespace Vesk.Networking;

/// <summary>
/// The outgoing packets of a <see cref="ClientChannel"/>: the owner queues them into one store; the send thread,
/// woken by a queued packet, swaps that store for its own, packs the packets into send blocks and writes each
/// block whole to the socket. A write error ends the thread with the channel's write-error event.
/// </summary>
internal sealed class PacketSendQueue(Func<bool> quitRequested, Action<int> publishEvent) : IDisposable
{
    private const int SendRetryWaitMicroseconds = 100_000;

    private readonly ManualResetEventSlim waitSend = new(false);
    private readonly Lock lockSwapSend = new();
    private PacketBuffer sendPbInloop = ClientChannel.NewStore();
    private PacketBuffer sendPbThread = ClientChannel.NewStore();

    /// <summary>Queues a copy of <paramref name="load"/> and wakes the send thread; false when the store is full.</summary>
    public bool Enqueue(ReadOnlySpan<byte> load)
    {
        bool stored;
        lock (lockSwapSend)
            stored = sendPbInloop.NewBlock(load);
        waitSend.Set();
        return stored;
    }

    /// <summary>Forgets a wake-up left from an earlier connection (before the send thread starts).</summary>
    public void ResetWake() => waitSend.Reset();

    /// <summary>Wakes the send thread: to send, or to see that it is asked to quit.</summary>
    public void Wake() => waitSend.Set();

    /// <summary>Wakes the send thread when packets were queued before it started.</summary>
    public void WakeIfPending()
    {
        lock (lockSwapSend)
        {
            if (sendPbInloop.count > 0)
                waitSend.Set();
        }
    }

    /// <summary>Drops every queued packet.</summary>
    public void Clear()
    {
        lock (lockSwapSend)
        {
            sendPbInloop.Clear();
            sendPbThread.Clear();
        }
    }

    /// <summary>Frees the wake-up; the send thread must have ended.</summary>
    public void Dispose() => waitSend.Dispose();

    /// <summary>The send thread's loop, until it is asked to quit or a write fails.</summary>
    public void Run(Socket socket)
    {
        var block = new byte[ClientChannel.BUFFER_SIZE];
        if (quitRequested())
            return;
        try
        {
            while (true)
            {
                waitSend.Wait();
                waitSend.Reset();
                if (quitRequested())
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
                    if (length == 0 || quitRequested())
                        break;
                    SendAll(socket, block, length);
                }
                taken.Clear();
                if (quitRequested())
                    return;
            }
        }
        catch (Exception e)
        {
            if (quitRequested())
                return;
            publishEvent(ClientChannel.EVENT_TYPE_SOCKET_WRITE_ERROR);
            if (e is SocketException socketError)
                ClientChannel.LogSocketError(socketError);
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
                if (quitRequested())
                    return;
                socket.Poll(SendRetryWaitMicroseconds, SelectMode.SelectWrite);
                continue;
            }
            if (error != SocketError.Success)
                throw new SocketException((int)error);
            sent += count;
        }
    }
}
