/*
 * Runs a small HTTP server on the loopback address that stands in for a content host, a token
 * service and an upload store. The constructor binds a port and starts AcceptLoop, which hands
 * each request to its own Answer task. Answer reads the body, sorts the request with KindOf, takes
 * a planned fault with TakeFault, logs the request and then replies. Several answers can run at
 * once, so faults and requests are concurrent collections. Dispose cancels the shared stop token,
 * which ends the loop and any waiting replies.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentServer;

/// <summary>
/// A content server of our own on 127.0.0.1: from a folder the content build wrote for the server it answers
/// the configuration request, the manifest and the bundles (with ranges); it also plays the upload-token
/// service and the object store, whose puts land in a folder of their own. Each kind of request can be told
/// to fail for a number of times. Nothing listens beyond the loopback address.
/// </summary>
public sealed class LocalContentServer : IDisposable
{
    public const string ConfigPath = "/ns/client/latest";
    public const string TokenPath = "/v1/config/sts";
    public const string CdnPath = "/cdn/";
    public const string StorePath = "/oss/";
    /// <summary>
    /// Handed to clients in the configuration reply; this class opens no listener for it.
    /// </summary>
    public const string GameServer = "127.0.0.1:9000";

    private readonly HttpListener listener = new();
    /// <summary>
    /// Passed to the accept wait, the delays and the writes, so one Cancel ends them all.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Times is the number of failures still to come: negative never runs out, and 0 is spent and
    /// counts as no fault.
    /// </summary>
    private readonly ConcurrentDictionary<ServedKind, (ServerFault Fault, int Times)> faults = new();
    private readonly ConcurrentQueue<ServedRequest> requests = new();
    private readonly Task loop;

    /// <summary>Serves <paramref name="servedFolder"/> (its "manifest.json" and "Bundles") on the port, or a free one for 0.</summary>
    public LocalContentServer(string servedFolder, string uploadFolder, int port = 0)
    {
        ServedFolder = Path.GetFullPath(servedFolder);
        UploadFolder = Path.GetFullPath(uploadFolder);
        // The listener must be started before the loop runs, since waiting for a request on one
        // that is not started throws.
        Port = Listen(port);
        loop = Task.Run(AcceptLoop);
    }

    public string ServedFolder { get; }

    public string UploadFolder { get; }

    public int Port { get; }

    public string BaseUrl => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}");

    public string ConfigUrl => BaseUrl + ConfigPath;

    public string TokenUrl => BaseUrl + TokenPath;

    public string CdnUrl => BaseUrl + CdnPath;

    /// <summary>The object store's endpoint (path-style: endpoint/bucket/key).</summary>
    public string StoreEndpoint => BaseUrl + StorePath.TrimEnd('/');

    /// <summary>The temporary credentials the token service hands out.</summary>
    public string AccessKeyId { get; set; } = "LTAI-local-stand-in";

    /// <summary>
    /// Random for each server; replies read the current value, so a change shows in the next token
    /// reply.
    /// </summary>
    public string AccessKeySecret { get; set; } = "local-secret-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Uploads are compared with the current value, so changing it makes the store refuse tokens
    /// handed out earlier.
    /// </summary>
    public string SecurityToken { get; set; } = "local-token-" + Guid.NewGuid().ToString("N");

    /// <summary>Bundle bodies are sent at about this many bytes a second (0: as fast as possible), to watch the bar by hand.</summary>
    public long BytesPerSecond { get; set; }

    /// <summary>A content root for the configuration reply in place of this server's own.</summary>
    public string? ReplyCdnUrl { get; set; }

    /// <summary>Every request answered or refused, in arrival order.</summary>
    public IReadOnlyList<ServedRequest> Requests => requests.ToArray();

    /// <summary>The next <paramref name="times"/> requests of that kind fail so (a negative count: until cleared).</summary>
    public void Fail(ServedKind kind, ServerFault fault, int times = -1) => faults[kind] = (fault, times);

    /// <summary>Every kind answers properly again.</summary>
    public void Recover() => faults.Clear();

    /// <summary>
    /// A fixed port gets one try and its failure goes to the caller. For port 0 a number from
    /// FreePort is tried, and the catch lets the loop go round again for the first ten failures,
    /// because another process can take the port before Start does.
    /// </summary>
    private int Listen(int port)
    {
        for (var attempt = 0; ; attempt++)
        {
            var chosen = port != 0 ? port : FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{chosen}/"));
            try
            {
                listener.Start();
                return chosen;
            }
            catch (HttpListenerException) when (port == 0 && attempt < 10)
            {
            }
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe is stopped before the
    /// number is returned so that the listener can bind it; nothing reserves it in between.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // GetContextAsync takes no cancellation token, so WaitAsync is what lets Dispose
                // end the wait.
                context = await listener.GetContextAsync().WaitAsync(stop.Token);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a slow or silent reply does not hold up the next request.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var path = request.Url?.AbsolutePath ?? "/";
        var range = request.Headers["Range"];
        // The body is read in full first, so the log entry holds it even when the request is then
        // made to fail.
        var body = await ReadBody(request);
        var kind = KindOf(request.HttpMethod, path);
        // A request of no known kind cannot be given a fault and ends in the 404 below.
        var fault = kind is { } k ? TakeFault(k) : ServerFault.None;
        // Logged before any reply goes out, so a client that has its answer will find the request
        // in Requests.
        requests.Enqueue(new ServedRequest(request.HttpMethod, path, range, kind, fault, body, request.Headers["x-oss-security-token"]));
        try
        {
            // The client gets no reply and has to give up by itself; the wait ends when the server
            // stops, and that cancellation is caught below.
            if (fault == ServerFault.Silent)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            // Handled before the kinds are told apart, so it works for all of them. NotJson acts
            // in SendJson alone, WrongBody and CutBody in SendFile alone.
            if (fault == ServerFault.Status500)
            {
                await Send(response, 500, "text/plain", "server fault"u8.ToArray());
                return;
            }
            switch (kind)
            {
                case ServedKind.Configuration:
                    await SendJson(response, fault, ConfigurationReply());
                    return;
                case ServedKind.Token:
                    await SendJson(response, fault, TokenReply());
                    return;
                case ServedKind.Put:
                    await Store(response, path, request.Headers["x-oss-security-token"], body);
                    return;
                case ServedKind.Manifest:
                case ServedKind.Bundle:
                    // FileFor returns null for a path it does not accept, which gets the same 404
                    // as a missing file.
                    var file = FileFor(kind.Value, path);
                    if (file == null || !File.Exists(file))
                    {
                        await Send(response, 404, "text/plain", "not found"u8.ToArray());
                        return;
                    }
                    await SendFile(response, await File.ReadAllBytesAsync(file, stop.Token), range, fault);
                    return;
                default:
                    await Send(response, 404, "text/plain", "not found"u8.ToArray());
                    return;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server is stopping.
        }
    }

    private static async Task<byte[]> ReadBody(HttpListenerRequest request)
    {
        using var copy = new MemoryStream();
        await request.InputStream.CopyToAsync(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// Method and path must both fit, so a GET on the configuration path gives null and later a
    /// 404. Below the content path, a name ending in "/manifest.json" is the manifest and anything
    /// else counts as a bundle.
    /// </summary>
    private static ServedKind? KindOf(string method, string path)
    {
        if (path == ConfigPath && method == "POST")
            return ServedKind.Configuration;
        if (path == TokenPath && method == "GET")
            return ServedKind.Token;
        if (path.StartsWith(StorePath, StringComparison.Ordinal) && method == "PUT")
            return ServedKind.Put;
        if (path.StartsWith(CdnPath, StringComparison.Ordinal) && method == "GET")
            return path.EndsWith("/manifest.json", StringComparison.Ordinal) ? ServedKind.Manifest : ServedKind.Bundle;
        return null;
    }

    /// <summary>
    /// Uses up one failure of the kind without a lock. With Times at 2, two requests get the fault
    /// as the count goes to 1 and then 0, and the third gets None.
    /// </summary>
    private ServerFault TakeFault(ServedKind kind)
    {
        while (faults.TryGetValue(kind, out var entry))
        {
            if (entry.Times == 0)
                return ServerFault.None;
            var next = entry.Times < 0 ? entry : (entry.Fault, entry.Times - 1);
            // Succeeds only if the entry is still the one read above. If another request, Fail or
            // Recover changed it meanwhile, the loop reads it again, so two requests cannot use up
            // the same count.
            if (faults.TryUpdate(kind, next, entry))
                return entry.Fault;
        }
        return ServerFault.None;
    }

    /// <summary>cdn/Resources/CHANNEL/PLATFORM/manifest.json and cdn/Resources/CHANNEL/PLATFORM/VERSION/FILE.</summary>
    private string? FileFor(ServedKind kind, string path)
    {
        var parts = path[CdnPath.Length..].Split('/');
        // Channel and platform are not compared with anything: each manifest path gets the one
        // manifest in the folder.
        if (kind == ServedKind.Manifest)
            return Path.Combine(ServedFolder, "manifest.json");
        var name = parts[^1];
        // The folder before the file name must be the version in the served manifest, so for
        // version 1.2 a path ending in "1.2/a.bundle" is found and "1.1/a.bundle" is not. A path
        // that ends in a slash has an empty name and is turned down too.
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || parts.Length < 2 || parts[^2] != ServedVersion())
            return null;
        return Path.Combine(ServedFolder, "Bundles", name);
    }

    /// <summary>The "version" of the served manifest.</summary>
    public string ServedVersion()
    {
        // Read from disk on each call, so a manifest replaced while the server runs takes effect
        // at the next bundle request.
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ServedFolder, "manifest.json")));
        return document.RootElement.TryGetProperty("version", out var version) ? version.GetString() ?? "" : "";
    }

    /// <summary>
    /// ReplyCdnUrl wins when it is set, which sends the client elsewhere for content while this
    /// server still gives out the configuration and tokens.
    /// </summary>
    private JsonObject ConfigurationReply() => new()
    {
        ["code"] = 0,
        ["data"] = new JsonObject
        {
            ["cdnUrl"] = ReplyCdnUrl ?? CdnUrl,
            ["ossTokenUrl"] = TokenUrl,
            ["gameServerUrl"] = GameServer,
        },
    };

    private JsonObject TokenReply() => new()
    {
        ["code"] = 0,
        ["data"] = new JsonObject
        {
            ["accessKeyId"] = AccessKeyId,
            ["accessKeySecret"] = AccessKeySecret,
            ["token"] = SecurityToken,
            ["expiration"] = "3600",
        },
    };

    private async Task SendJson(HttpListenerResponse response, ServerFault fault, JsonObject reply)
    {
        // The NotJson body starts with "<", so a JSON parser rejects it, although the status is
        // still 200 and the content type still says JSON. It carries the current secret and token
        // in the text.
        var text = fault == ServerFault.NotJson ? "<html>" + AccessKeySecret + " " + SecurityToken + "</html>" : reply.ToJsonString();
        await Send(response, 200, "application/json", Encoding.UTF8.GetBytes(text));
    }

    private async Task Store(HttpListenerResponse response, string path, string? token, byte[] body)
    {
        // Unescaped before it is split, so an escaped slash also separates parts: "bucket/a%2Fb"
        // becomes "bucket/a/b". A wrong token, or a part that is empty, "." or "..", gets 403 and
        // nothing is written.
        var key = Uri.UnescapeDataString(path[StorePath.Length..]);
        if (token != SecurityToken || key.Split('/').Any(p => p is "" or "." or ".."))
        {
            await Send(response, 403, "text/plain", "refused"u8.ToArray());
            return;
        }
        var target = Path.Combine(UploadFolder, key.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The reply follows the finished write, so a client that sees 200 can expect the file to
        // be there. The bucket becomes the first folder under UploadFolder, and an existing file
        // is overwritten.
        await File.WriteAllBytesAsync(target, body, stop.Token);
        await Send(response, 200, "text/plain", []);
    }

    /// <summary>
    /// Sends the file from the start of the range to its end. "bytes=400-" on a 1000 byte file
    /// gives 206 with "bytes 400-999/1000"; no range, or a start of 0, gives 200 with the whole
    /// file.
    /// </summary>
    private async Task SendFile(HttpListenerResponse response, byte[] file, string? range, ServerFault fault)
    {
        long from = 0;
        if (range is { } value && value.StartsWith("bytes=", StringComparison.Ordinal))
        {
            var dash = value.IndexOf('-', StringComparison.Ordinal);
            // "bytes=" is six characters long, so a dash at index 6 means no start was given and
            // the whole file is sent.
            if (dash > 6)
                from = long.Parse(value[6..dash], NumberStyles.None, CultureInfo.InvariantCulture);
        }
        // A start equal to the length is already past the last byte: for 1000 bytes, 999 still
        // gets one byte and 1000 gets 416 with the real size.
        if (from >= file.Length && file.Length > 0)
        {
            response.AddHeader("Content-Range", string.Create(CultureInfo.InvariantCulture, $"bytes */{file.Length}"));
            await Send(response, 416, "text/plain", []);
            return;
        }
        var body = file.AsMemory((int)from);
        // WrongBody flips all bits but keeps the length, so a client has to check the content, not
        // the size, to notice.
        var bytes = fault == ServerFault.WrongBody ? body.ToArray().Select(b => (byte)~b).ToArray() : body.ToArray();
        response.StatusCode = from > 0 ? 206 : 200;
        if (from > 0)
            response.AddHeader("Content-Range", string.Create(CultureInfo.InvariantCulture, $"bytes {from}-{file.Length - 1}/{file.Length}"));
        response.ContentType = "application/octet-stream";
        response.ContentLength64 = bytes.Length;
        if (fault == ServerFault.CutBody)
        {
            // The full length is already announced, so the client gets half of it and then a
            // broken connection. The flush pushes that half out before Abort drops the connection.
            await response.OutputStream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), stop.Token);
            await response.OutputStream.FlushAsync(stop.Token);
            response.Abort();
            return;
        }
        await WriteThrottled(response.OutputStream, bytes);
        response.Close();
    }

    private async Task WriteThrottled(Stream output, byte[] bytes)
    {
        const int chunk = 16 * 1024;
        for (var sent = 0; sent < bytes.Length; sent += chunk)
        {
            var count = Math.Min(chunk, bytes.Length - sent);
            await output.WriteAsync(bytes.AsMemory(sent, count), stop.Token);
            // The pause matches the chunk just sent: at 65536 bytes a second, 16384 bytes wait a
            // quarter of a second. The rate is read again for each chunk, so a change applies
            // during a transfer.
            if (BytesPerSecond > 0)
                await Task.Delay(TimeSpan.FromSeconds((double)count / BytesPerSecond), stop.Token);
        }
    }

    /// <summary>
    /// The length is set before the body is written because headers go out with the first write.
    /// </summary>
    private async Task Send(HttpListenerResponse response, int status, string contentType, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body, stop.Token);
        response.Close();
    }

    public void Dispose()
    {
        // Cancelling first ends the accept wait and any silent or throttled replies. The loop then
        // gets up to five seconds to finish, and the token source is disposed last because the
        // loop uses it. Answer tasks still running are not waited for.
        stop.Cancel();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}

/// <summary>One request as the server saw it.</summary>
public sealed record ServedRequest(string Method, string Path, string? Range, ServedKind? Kind, ServerFault Fault, byte[] Body, string? Token);
