/*
 * Serves scripted HTTP answers from a background thread, so web code can be tested without a real
 * network. The constructor queues the replies, picks a free port and starts the thread; `Serve`
 * then takes one request at a time, records it and answers. The test thread may read `Received`
 * meanwhile, which is why it is a concurrent queue. `Dispose` stops the listener, and that is what
 * ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Framework.Base;

/// <summary>One scripted answer of the <see cref="LoopbackServer"/>.</summary>
public sealed record ScriptedReply(int Status, byte[] Body, string ContentType = "text/plain; charset=utf-8");

/// <summary>One request the server received.</summary>
public sealed record ReceivedRequest(string Method, string PathAndQuery, string? ContentType, byte[] Body);

/// <summary>
/// An HTTP server on 127.0.0.1 only, answering from a script (the last reply repeats) and recording what came in.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<ScriptedReply> script = new();
    private readonly Thread loop;
    /// <summary>
    /// Used as it stands when the script is empty from the start: status 200 with no body.
    /// </summary>
    private ScriptedReply last = new(200, []);

    public LoopbackServer(params ScriptedReply[] replies)
    {
        foreach (var reply in replies)
            script.Enqueue(reply);
        Port = FreePort();
        listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
        listener.Start();
        loop = new Thread(Serve) { IsBackground = true, Name = "loopback server" };
        loop.Start();
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => "http://127.0.0.1:" + Port + pathAndQuery;

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>A port on 127.0.0.1 that nothing listens on (connections are refused at once).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; the probe must be stopped before the number is used, or
        // the port would still be taken.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Blocks until a request comes; stopping the listener makes it throw, which is the
                // loop's normal way out.
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            using var body = new MemoryStream();
            context.Request.InputStream.CopyTo(body);
            // Recorded before the answer is written, so a client that has its reply can already
            // find its request here.
            Received.Enqueue(new ReceivedRequest(context.Request.HttpMethod, context.Request.Url!.PathAndQuery,
                context.Request.Headers["Content-Type"], body.ToArray()));
            // With replies A and B, the third request finds the queue empty and gets B again.
            if (script.TryDequeue(out var next))
                last = next;
            var reply = last;
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            context.Response.ContentLength64 = reply.Body.Length;
            context.Response.OutputStream.Write(reply.Body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        loop.Join(TimeSpan.FromSeconds(5));
    }
}
