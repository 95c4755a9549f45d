using System.Text;
using System.Text.Unicode;

namespace Vesk.Forge;

/// <summary>
/// One text request: an HTTP GET or POST, or a read of a local file given as a "file://" address or a plain path.
/// The transfer runs off the main thread; the loop polls <see cref="isDone"/> (or awaits <see cref="completed"/>)
/// and then reads the outcome. Dispose releases the request and aborts a transfer still running.
/// </summary>
public sealed class ForgeWebRequest : IDisposable
{
    public const string FILE_SCHEME = "file://";

    private static readonly HttpClient Client = new(new SocketsHttpHandler { Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly object InFlightGate = new();
    private static int inFlight;

    private readonly HttpMethod method;
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly CancellationTokenSource abort = new();
    private readonly object gate = new();
    private Action<ForgeWebRequest>? completedValue;
    private volatile bool done;
    private bool sent;

    private ForgeWebRequest(string url, HttpMethod method)
    {
        this.url = url;
        this.method = method;
    }

    public static ForgeWebRequest Get(string url) => new(url, HttpMethod.Get);

    public static ForgeWebRequest Post(string url) => new(url, HttpMethod.Post);

    public string url { get; }

    /// <summary>Seconds before an unanswered request fails as a connection error; 0 waits without bound.</summary>
    public int timeout { get; set; }

    /// <summary>The body is binary (sound, pictures): it is kept in <see cref="data"/> without the UTF-8 check, and <see cref="text"/> stays empty.</summary>
    public bool binary { get; set; }

    /// <summary>Raw bytes sent as the body of a POST.</summary>
    public byte[]? uploadData { get; set; }

    public bool isDone => done;

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status, or 0 when no server answered (and for local files).</summary>
    public int responseCode { get; private set; }

    /// <summary>Null on success; otherwise what went wrong, with the status for HTTP errors.</summary>
    public string? error { get; private set; }

    /// <summary>The body as UTF-8 text (empty when nothing arrived).</summary>
    public string text { get; private set; } = "";

    /// <summary>The body exactly as received.</summary>
    public byte[] data { get; private set; } = [];

    /// <summary>Raised once when the request finishes, on the thread that finished it; a handler added later runs at once.</summary>
    public event Action<ForgeWebRequest> completed
    {
        add
        {
            bool runNow;
            lock (gate)
            {
                runNow = done;
                if (!runNow)
                    completedValue += value;
            }
            if (runNow)
                value(this);
        }
        remove
        {
            lock (gate)
                completedValue -= value;
        }
    }

    /// <summary>
    /// Blocks until every sent request has finished or <paramref name="timeout"/> passes. Lets a host that steps
    /// its clock by hand (tests) settle network work between frames, so frames count the same on any machine.
    /// </summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (InFlightGate)
        {
            while (inFlight > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(InFlightGate, left))
                    return inFlight == 0;
            }
            return true;
        }
    }

    public void SetRequestHeader(string name, string value) => headers.Add(new(name, value));

    /// <summary>Starts the transfer; a second call does nothing.</summary>
    public ForgeWebRequest SendWebRequest()
    {
        if (sent)
            return this;
        sent = true;
        lock (InFlightGate)
            inFlight++;
        _ = Task.Run(RunAsync);
        return this;
    }

    public void Dispose()
    {
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task RunAsync()
    {
        try
        {
            if (IsLocalFile(url))
                await ReadLocalFileAsync();
            else
                await SendHttpAsync();
        }
        catch (Exception e)
        {
            Finish(WebRequestResult.ConnectionError, 0, e.Message, []);
        }
    }

    private static bool IsLocalFile(string address) =>
        address.StartsWith(FILE_SCHEME, StringComparison.OrdinalIgnoreCase) || !address.Contains("://", StringComparison.Ordinal);

    /// <summary>The path behind a "file://" address as <see cref="ForgeTool.CreateUrl"/> builds it, or a plain path.</summary>
    public static string LocalPathOf(string address)
    {
        if (!address.StartsWith(FILE_SCHEME, StringComparison.OrdinalIgnoreCase))
            return address;
        var path = address[FILE_SCHEME.Length..];
        // "file:///C:/..." on Windows carries one slash too many before the drive letter.
        if (path.Length >= 3 && path[0] == '/' && char.IsLetter(path[1]) && path[2] == ':')
            path = path[1..];
        return path;
    }

    private async Task ReadLocalFileAsync()
    {
        var path = LocalPathOf(url);
        if (!File.Exists(path))
        {
            Finish(WebRequestResult.ConnectionError, 0, "Cannot connect to destination host: file not found " + path, []);
            return;
        }
        var bytes = await File.ReadAllBytesAsync(path, abort.Token);
        FinishWithBody(0, null, bytes);
    }

    private async Task SendHttpAsync()
    {
        using var timeoutSource = timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeoutSource.Token, abort.Token);
        using var message = new HttpRequestMessage(method, url);
        if (uploadData != null)
            message.Content = new ByteArrayContent(uploadData);
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Body headers (Content-Type...) belong to the content; they go out exactly as given.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        try
        {
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token);
            var code = (int)response.StatusCode;
            var body = await response.Content.ReadAsByteArrayAsync(linked.Token);
            var httpError = code >= 400
                ? "HTTP/" + response.Version + " " + code + " " + response.ReasonPhrase
                : null;
            FinishWithBody(code, httpError, body);
        }
        catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested)
        {
            Finish(WebRequestResult.ConnectionError, 0, "Request timeout", []);
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, 0, "Request aborted", []);
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestResult.ConnectionError, 0, e.Message, []);
        }
    }

    /// <summary>An HTTP error stays one whatever its body; a reply that is not UTF-8 text is a processing error.</summary>
    private void FinishWithBody(int code, string? httpError, byte[] body)
    {
        if (binary)
        {
            Finish(httpError != null ? WebRequestResult.ProtocolError : WebRequestResult.Success, code, httpError, body);
            return;
        }
        var payload = WithoutByteOrderMark(body);
        var decoded = Encoding.UTF8.GetString(payload);
        if (httpError != null)
            Finish(WebRequestResult.ProtocolError, code, httpError, body, decoded);
        else if (!Utf8.IsValid(payload))
            Finish(WebRequestResult.DataProcessingError, code, "Data Processing Error: body is not UTF-8 text", body, decoded);
        else
            Finish(WebRequestResult.Success, code, null, body, decoded);
    }

    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] body) =>
        body.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? body.AsSpan(3) : body;

    private void Finish(WebRequestResult outcome, int code, string? errorText, byte[] body, string decoded = "")
    {
        Action<ForgeWebRequest>? handlers;
        lock (gate)
        {
            if (done)
                return;
            result = outcome;
            responseCode = code;
            error = errorText;
            data = body;
            text = decoded;
            done = true;
            handlers = completedValue;
            completedValue = null;
        }
        try
        {
            handlers?.Invoke(this);
        }
        finally
        {
            lock (InFlightGate)
            {
                inFlight--;
                Monitor.PulseAll(InFlightGate);
            }
        }
    }
}
