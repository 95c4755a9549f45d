using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace MistyHarbour.Tests.Support;

/// <summary>How the server answers one path.</summary>
public sealed record HttpRoute
{
    /// <summary>The whole file.</summary>
    public byte[] Body { get; init; } = [];

    /// <summary>When false, a Range header is ignored and the whole file is sent with 200.</summary>
    public bool HonourRanges { get; init; } = true;

    /// <summary>Send the body chunked, without a content length.</summary>
    public bool Chunked { get; init; }

    /// <summary>Close the connection after this many body bytes (-1: never).</summary>
    public long DropAfter { get; init; } = -1;

    /// <summary>Send this many body bytes, then hold the connection open without sending more (-1: never).</summary>
    public long StallAfter { get; init; } = -1;

    /// <summary>Answer with this status and <see cref="Body"/> as it is, ranges ignored (0: serve the file).</summary>
    public int Status { get; init; }

    /// <summary>The Content-Type of the answer.</summary>
    public string ContentType { get; init; } = "application/octet-stream";

    /// <summary>Location header for a redirect status.</summary>
    public string? Location { get; init; }
}

/// <summary>One request as the server saw it; the path keeps its query.</summary>
public sealed record RecordedRequest(string Method, string Path, string? Range, string? Connection, string? ContentType, byte[] Body);

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1 for tests and benchmarks: serves ranges, or ignores them, can
/// drop a body halfway, stall, send chunked bodies, answer a fixed status and play a script of answers.
/// Routes match the path without its query; request bodies are read by their Content-Length.
/// </summary>
public sealed class LoopbackHttpServer : LoopbackListener
{
    private const int ChunkSize = 64 * 1024;
    private const int HeadLimit = 16 * 1024;
    private readonly ConcurrentDictionary<string, RouteScript> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    public IReadOnlyList<RecordedRequest> Requests => requests.ToArray();

    /// <summary>Connections accepted so far.</summary>
    public int ConnectionCount => AcceptedCount;

    public string Url(string path) => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}{path}");

    /// <summary>Answers <paramref name="path"/> with each reply in turn; the last one repeats.</summary>
    public void Route(string path, params HttpRoute[] replies) => routes[path] = new RouteScript(replies);

    protected override async Task Serve(Socket socket)
    {
        // The stream owns the socket: closing it shuts the connection down gracefully, as a TcpClient does.
        await using var stream = new NetworkStream(socket, ownsSocket: true);
        var input = new InputBuffer(stream, HeadLimit, Stop.Token);
        while (!Stop.IsCancellationRequested)
        {
            var head = await input.ReadHead();
            if (head is null)
                return;
            if (!await Answer(stream, input, head))
                return;
        }
    }

    /// <summary>Reads the request's body and writes one answer; false when the connection must end.</summary>
    private async Task<bool> Answer(NetworkStream stream, InputBuffer input, string head)
    {
        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var target = requestLine.Length > 1 ? requestLine[1] : "/";
        headers.TryGetValue("Range", out var range);
        headers.TryGetValue("Connection", out var connection);
        headers.TryGetValue("Content-Type", out var contentType);
        headers.TryGetValue("Content-Length", out var contentLength);
        var requestBody = contentLength is null
            ? []
            : await input.ReadBody(int.Parse(contentLength, NumberStyles.None, CultureInfo.InvariantCulture));
        requests.Enqueue(new RecordedRequest(requestLine[0], target, range, connection, contentType, requestBody));
        var keepAlive = !string.Equals(connection, "close", StringComparison.OrdinalIgnoreCase);

        var query = target.IndexOf('?', StringComparison.Ordinal);
        var route = routes.TryGetValue(query < 0 ? target : target[..query], out var script)
            ? script.Next()
            : new HttpRoute { Status = 404 };
        if (route.Status != 0)
        {
            var extra = route.Location is null ? "" : "Location: " + route.Location + "\r\n";
            if (route.Body.Length > 0)
                extra += "Content-Type: " + route.ContentType + "\r\n";
            var length = route.Status == 204 ? "" : string.Create(CultureInfo.InvariantCulture, $"Content-Length: {route.Body.Length}\r\n");
            await WriteAscii(stream, $"HTTP/1.1 {route.Status} {Reason(route.Status)}\r\n{extra}{length}\r\n");
            await stream.WriteAsync(route.Body, Stop.Token);
            return keepAlive;
        }

        var body = route.Body;
        long from = 0;
        long to = body.Length - 1;
        var partial = false;
        if (range is not null && route.HonourRanges && TryParseRange(range, body.Length, out from, out to))
        {
            if (from >= body.Length)
            {
                await WriteAscii(stream, string.Create(CultureInfo.InvariantCulture,
                    $"HTTP/1.1 416 Range Not Satisfiable\r\nContent-Range: bytes */{body.Length}\r\nContent-Length: 0\r\n\r\n"));
                return keepAlive;
            }
            partial = true;
        }
        var count = to - from + 1;
        var header = new StringBuilder();
        header.Append(partial ? "HTTP/1.1 206 Partial Content\r\n" : "HTTP/1.1 200 OK\r\n");
        header.Append("Content-Type: ").Append(route.ContentType).Append("\r\n");
        if (partial)
            header.Append(CultureInfo.InvariantCulture, $"Content-Range: bytes {from}-{to}/{body.Length}\r\n");
        if (route.Chunked)
            header.Append("Transfer-Encoding: chunked\r\n");
        else
            header.Append(CultureInfo.InvariantCulture, $"Content-Length: {count}\r\n");
        header.Append("\r\n");
        await WriteAscii(stream, header.ToString());

        var limit = count;
        if (route.DropAfter >= 0)
            limit = Math.Min(limit, route.DropAfter);
        if (route.StallAfter >= 0)
            limit = Math.Min(limit, route.StallAfter);
        if (route.Chunked)
        {
            for (long sent = 0; sent < limit; sent += ChunkSize)
            {
                var size = (int)Math.Min(ChunkSize, count - sent);
                await WriteAscii(stream, size.ToString("x", CultureInfo.InvariantCulture) + "\r\n");
                var part = (int)Math.Min(size, limit - sent);
                await stream.WriteAsync(body.AsMemory((int)(from + sent), part), Stop.Token);
                if (part < size)
                    break;
                await WriteAscii(stream, "\r\n");
            }
            if (limit == count)
                await WriteAscii(stream, "0\r\n\r\n");
        }
        else if (limit > 0)
        {
            await stream.WriteAsync(body.AsMemory((int)from, (int)limit), Stop.Token);
        }
        if (route.StallAfter >= 0 && limit < count)
        {
            await Task.Delay(Timeout.Infinite, Stop.Token);
            return false;
        }
        if (limit < count)
            return false;
        return keepAlive;
    }

    private async Task WriteAscii(NetworkStream stream, string text) =>
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), Stop.Token);

    private static bool TryParseRange(string value, long length, out long from, out long to)
    {
        from = 0;
        to = length - 1;
        if (!value.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            return false;
        var spec = value[6..];
        var dash = spec.IndexOf('-');
        if (dash <= 0 || !long.TryParse(spec[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out from))
            return false;
        var last = spec[(dash + 1)..];
        if (last.Length > 0)
        {
            if (!long.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out to))
                return false;
            to = Math.Min(to, length - 1);
        }
        return true;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        301 => "Moved Permanently",
        302 => "Found",
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>The replies of one path, taken in turn; the last one stays.</summary>
    private sealed class RouteScript(HttpRoute[] replies)
    {
        private readonly Lock sync = new();
        private int next;

        public HttpRoute Next()
        {
            lock (sync)
                return replies[Math.Min(next++, replies.Length - 1)];
        }
    }

    /// <summary>What arrived on a connection and is not used yet: the rest of a head's read belongs to its body.</summary>
    private sealed class InputBuffer(NetworkStream stream, int limit, CancellationToken stop)
    {
        private readonly byte[] buffer = new byte[limit];
        private int filled;

        /// <summary>The head without its closing blank line; null when the client closed or the head is too long.</summary>
        public async Task<string?> ReadHead()
        {
            var searched = 0;
            while (true)
            {
                var end = buffer.AsSpan(searched, filled - searched).IndexOf("\r\n\r\n"u8);
                if (end >= 0)
                {
                    end += searched;
                    var head = Encoding.ASCII.GetString(buffer, 0, end);
                    Consume(end + 4);
                    return head;
                }
                searched = Math.Max(0, filled - 3);
                if (filled == buffer.Length || !await Fill())
                    return null;
            }
        }

        public async Task<byte[]> ReadBody(int length)
        {
            var body = new byte[length];
            var taken = Math.Min(length, filled);
            buffer.AsSpan(0, taken).CopyTo(body);
            Consume(taken);
            await stream.ReadExactlyAsync(body.AsMemory(taken), stop);
            return body;
        }

        private async Task<bool> Fill()
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), stop);
            filled += read;
            return read > 0;
        }

        private void Consume(int count)
        {
            buffer.AsSpan(count, filled - count).CopyTo(buffer);
            filled -= count;
        }
    }
}
