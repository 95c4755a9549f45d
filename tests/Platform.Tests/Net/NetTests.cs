/*
 * Tests the reachability override and the object storage client. The client's puts run against
 * real loopback sockets: one port where nobody listens, and one small server that answers a fixed
 * number of uploads. The upload test runs three parties at once, a log writer, the client and the
 * server, and stops them in order before it compares what was sent with the file.
 */
using System.Net;
using System.Net.Sockets;
using Loom.Headless;
using Loom.Net;
using Xunit;

namespace Loom.Tests.Net;

[Collection(WorldCollection.Name)]
public sealed class NetworkReachabilityTests
{
    /// <summary>
    /// Both values are tried because the system's own answer is unknown: one of the two must differ
    /// from it, so the override is shown to win.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_override_is_the_answer_until_a_fresh_engine_asks_the_system_again(bool reachable)
    {
        using (HeadlessHost.Create())
        {
            NetworkReachability.Override = reachable;
            Assert.Equal(reachable, NetworkReachability.IsReachable);
        }
        // The override is static and outlives the first host, so creating the next one has to
        // reset it to null.
        using (HeadlessHost.Create())
            Assert.Null(NetworkReachability.Override);
    }
}

public sealed class HttpObjectStorageClientTests
{
    /// <summary>
    /// The first case keeps the endpoint's own /oss path and escapes the space as %20 but leaves
    /// the key's slashes alone. The second has no scheme and gets https.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8780/oss", "b", "GameData/u 1/a.png", "http://127.0.0.1:8780/oss/b/GameData/u%201/a.png")]
    [InlineData("oss.example.com", "bucket", "x/y.bin", "https://oss.example.com/bucket/x/y.bin")]
    public void Objects_are_addressed_path_style_under_the_endpoint(string endpoint, string bucket, string key, string expected)
    {
        using var client = new HttpObjectStorageClient(endpoint, "id", "secret", "token");

        Assert.Equal(expected, client.AddressOf(bucket, key).AbsoluteUri);
    }

    [Fact]
    public void A_refused_put_raises_without_naming_the_secret_or_the_token()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves a port
        // number where a connection should be refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var file = Path.GetTempFileName();
        try
        {
            using var client = new HttpObjectStorageClient("http://127.0.0.1:" + port, "id", "s3cr3t-value", "t0ken-value");

            var error = Assert.ThrowsAny<HttpRequestException>(() => client.PutObject("b", "k", file));

            // ToString includes inner exceptions and stack traces, so the whole chain is searched
            // and not just the outer message.
            Assert.DoesNotContain("s3cr3t-value", error.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain("t0ken-value", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_file_still_being_written_is_sent_as_it_stood_and_the_put_succeeds()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var bodies = new List<byte[]>();
        var server = Task.Run(() =>
        {
            // Takes one connection per put, in turn. The list is filled only by this task and read
            // after the task has been awaited, so it needs no lock.
            for (var i = 0; i < Puts; i++)
            {
                using var peer = listener.AcceptTcpClient();
                bodies.Add(AnswerOnePut(peer.GetStream()));
            }
        });
        var file = Path.GetTempFileName();
        using var stop = new CancellationTokenSource();
        // A log as the game writes it: another writer appends line after line while the file is sent.
        var writer = Task.Run(() =>
        {
            // The share flags let the client open the file for reading while this handle keeps
            // appending.
            using var log = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var line = System.Text.Encoding.UTF8.GetBytes(new string('x', 4000) + "\n");
            // Bounded, so a put that waits for the end of the file cannot fill the disk.
            for (var written = 0; written < 64 * 1024 * 1024 && !stop.IsCancellationRequested; written += line.Length)
            {
                log.Write(line);
                log.Flush();
            }
        });
        try
        {
            using var client = new HttpObjectStorageClient("http://127.0.0.1:" + port, "id", "secret", "token");
            for (var i = 0; i < Puts; i++)
                client.PutObject("b", "log-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), file);
            // The order matters: the writer must have finished before the file is read as final,
            // and the server must have stored its last body before the list is examined.
            await stop.CancelAsync();
            await writer;
            await server.WaitAsync(TimeSpan.FromSeconds(30));
            var final = File.ReadAllBytes(file);
            Assert.Equal(Puts, bodies.Count);
            // The file only grows, so whatever length a put sent, its body must equal the first
            // bytes of the final file. With lines of 4001 bytes, a body of 8002 bytes must match
            // the first two lines.
            Assert.All(bodies, body => Assert.Equal(final.AsSpan(0, body.Length).ToArray(), body));
        }
        finally
        {
            // Reached on failure too: the writer is told to end and the listener is closed, so
            // neither task is left running for long.
            await stop.CancelAsync();
            listener.Stop();
            File.Delete(file);
        }
    }

    /// <summary>
    /// Shared by the client loop and the server loop. If the server expected more puts than are
    /// sent, it would wait for a connection until the 30 s limit fails the test.
    /// </summary>
    private const int Puts = 12;

    /// <summary>Reads one request (headers, then the body its Content-Length declares) and answers 200.</summary>
    private static byte[] AnswerOnePut(NetworkStream stream)
    {
        // Reads a byte at a time up to the blank line, so that no byte of the body is swallowed
        // with the headers.
        var head = new List<byte>();
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            var b = stream.ReadByte();
            // The peer closed before the headers were complete, so there is no body to return.
            if (b < 0)
                return [];
            head.Add((byte)b);
        }
        var headers = System.Text.Encoding.ASCII.GetString([.. head]);
        var lengthLine = headers.Split("\r\n").First(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        var length = int.Parse(lengthLine["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[length];
        // Blocks until the declared length has arrived and throws if the connection ends earlier.
        stream.ReadExactly(body);
        // Connection: close makes the client open a new connection for the next put, which the
        // server's one accept per put depends on.
        stream.Write("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8);
        return body;
    }
}
