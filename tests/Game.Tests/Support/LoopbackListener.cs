using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// The shared part of the loopback test servers: listens on 127.0.0.1 on a free port, accepts connections on a
/// background loop, hands each one to <see cref="Serve"/> and closes everything when disposed.
/// </summary>
public abstract class LoopbackListener : IDisposable
{
    private readonly TcpListener listener;
    private readonly ConcurrentDictionary<Socket, byte> sockets = new();
    private readonly Task acceptLoop;
    private int accepted;

    protected LoopbackListener()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Connections accepted so far.</summary>
    public int AcceptedCount => Volatile.Read(ref accepted);

    /// <summary>A port on 127.0.0.1 that nothing listens on (connections are refused at once).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Cancelled when the server stops.</summary>
    protected CancellationTokenSource Stop { get; } = new();

    /// <summary>Talks to one accepted connection; the socket is closed when this returns or throws.</summary>
    protected abstract Task Serve(Socket socket);

    public void Dispose()
    {
        Stop.Cancel();
        listener.Stop();
        foreach (var socket in sockets.Keys)
            socket.Dispose();
        try
        {
            acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        Stop.Dispose();
        GC.SuppressFinalize(this);
    }

    private async Task AcceptLoop()
    {
        while (!Stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(Stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            socket.NoDelay = true;
            sockets[socket] = 0;
            Interlocked.Increment(ref accepted);
            _ = Task.Run(async () =>
            {
                try
                {
                    await Serve(socket);
                }
                catch (Exception)
                {
                    // The client went away or the server is stopping.
                }
                finally
                {
                    sockets.TryRemove(socket, out _);
                    socket.Dispose();
                }
            });
        }
    }
}
