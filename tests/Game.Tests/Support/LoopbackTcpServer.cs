using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.Sockets;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// A TCP server on 127.0.0.1 speaking length-prefixed frames. By default it echoes every frame; it can
/// split each echoed frame across writes, join several frames into one write, close after a number of
/// frames, or hand the connection to the test.
/// </summary>
public sealed class LoopbackTcpServer : LoopbackListener
{
    private readonly ConcurrentQueue<byte[]> received = new();
    private readonly Func<Socket, CancellationToken, Task>? custom;

    public LoopbackTcpServer(Func<Socket, CancellationToken, Task>? custom = null)
    {
        this.custom = custom;
    }

    /// <summary>Write each echoed frame as header, first half and second half, in separate writes.</summary>
    public bool SplitFrames { get; init; }

    /// <summary>Gather this many frames and echo them in one write.</summary>
    public int JoinFrames { get; init; } = 1;

    /// <summary>Close the connection after echoing this many frames (0: never).</summary>
    public int CloseAfterFrames { get; init; }

    /// <summary>Frame payloads received from clients, in order.</summary>
    public IReadOnlyList<byte[]> Received => received.ToArray();

    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        var frame = new byte[payload.Length + 4];
        BinaryPrimitives.WriteInt32LittleEndian(frame, payload.Length);
        payload.CopyTo(frame.AsSpan(4));
        return frame;
    }

    protected override Task Serve(Socket socket) => custom is not null ? custom(socket, Stop.Token) : Echo(socket);

    private async Task Echo(Socket socket)
    {
        var pending = new List<byte[]>();
        var echoed = 0;
        while (!Stop.IsCancellationRequested)
        {
            var payload = await ReadFrame(socket, Stop.Token);
            if (payload is null)
                return;
            received.Enqueue(payload);
            pending.Add(payload);
            if (pending.Count < JoinFrames)
                continue;
            if (SplitFrames)
            {
                foreach (var frame in pending.Select(p => Frame(p)))
                {
                    var half = 4 + (frame.Length - 4) / 2;
                    await socket.SendAsync(frame.AsMemory(0, 4), Stop.Token);
                    await socket.SendAsync(frame.AsMemory(4, half - 4), Stop.Token);
                    await socket.SendAsync(frame.AsMemory(half), Stop.Token);
                }
            }
            else
            {
                var joined = pending.SelectMany(p => Frame(p)).ToArray();
                await socket.SendAsync(joined, Stop.Token);
            }
            echoed += pending.Count;
            pending.Clear();
            if (CloseAfterFrames > 0 && echoed >= CloseAfterFrames)
            {
                socket.Shutdown(SocketShutdown.Both);
                return;
            }
        }
    }

    /// <summary>Reads one frame's payload; null when the connection ends.</summary>
    public static async Task<byte[]?> ReadFrame(Socket socket, CancellationToken token)
    {
        var header = new byte[4];
        if (!await ReadExactly(socket, header, token))
            return null;
        var length = BinaryPrimitives.ReadInt32LittleEndian(header);
        var payload = new byte[length];
        return await ReadExactly(socket, payload, token) ? payload : null;
    }

    private static async Task<bool> ReadExactly(Socket socket, byte[] buffer, CancellationToken token)
    {
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await socket.ReceiveAsync(buffer.AsMemory(filled), token);
            if (read == 0)
                return false;
            filled += read;
        }
        return true;
    }
}
