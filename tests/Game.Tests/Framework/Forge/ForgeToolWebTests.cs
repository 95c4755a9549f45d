/*
 * Drives the web helpers of `ForgeTool`, and `ForgeWebRequest` itself, through success, retries,
 * refusals and unreadable bodies. A typical test sets up a route on a local server, starts a
 * request and passes its task to `Run`, which steps frames until the task ends. Log lines are
 * gathered with the game time at which they were written, and the retry tests count and measure
 * those records. `Dispose` takes the recorder off the static log before the host goes.
 */
using System.Text;
using Loom;
using Loom.Headless;
using Vesk.Forge;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Forge;

/// <summary>
/// Web requests against an in-process server on 127.0.0.1. The frame clock only moves once every request in
/// flight has finished, so attempts and their spacing are counted in frames, never in real time.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ForgeToolWebTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    /// <summary>
    /// Guarded by a lock on the list itself, because a log line may be written from a thread other
    /// than the test's.
    /// </summary>
    private readonly List<(double At, string Line)> lines = new();

    public ForgeToolWebTests()
    {
        Log.EchoToConsole = false;
        Log.Written += Record;
    }

    public void Dispose()
    {
        Log.Written -= Record;
        Log.EchoToConsole = true;
        host.Dispose();
    }

    private void Record(LogEntry entry)
    {
        lock (lines)
            lines.Add((Time.TimeSinceStart, entry.Message));
    }

    private List<(double At, string Line)> LinesStartingWith(string prefix)
    {
        lock (lines)
            return lines.Where(l => l.Line.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Steps frames until the task ends, settling network work before each frame.</summary>
    private T Run<T>(Task<T> task, int maxFrames = 600)
    {
        Pump(() => task.IsCompleted, maxFrames);
        Assert.True(task.IsCompleted, "request still running after " + maxFrames + " frames");
        // Unlike `Result`, this rethrows the task's own exception unwrapped, which the
        // `Assert.Throws` checks rely on.
        return task.GetAwaiter().GetResult();
    }

    private void Pump(Func<bool> stop, int frames)
    {
        // `stop` is asked before each frame, so nothing is stepped once it holds. Running out of
        // frames is not an error here; callers check for that themselves.
        for (var i = 0; i < frames && !stop(); i++)
        {
            // Must come before the step: otherwise frames would pass while a request is in flight,
            // and the spacing of attempts would depend on the machine's speed.
            Assert.True(ForgeWebRequest.WaitUntilIdle(TimeSpan.FromSeconds(20)), "a request never finished");
            host.Step();
        }
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static HttpRoute Reply(int status, byte[] body, string contentType = "text/plain; charset=utf-8") =>
        new() { Status = status, Body = body, ContentType = contentType };

    /// <summary>A server answering <paramref name="path"/> with each reply in turn, the last one repeating.</summary>
    private static LoopbackHttpServer Serve(string path, params HttpRoute[] replies)
    {
        var server = new LoopbackHttpServer();
        server.Route(path, replies);
        return server;
    }

    [Fact]
    public void Get_returns_a_non_ascii_body_exactly()
    {
        const string body = "{\"title\":\"雾中灯塔\",\"mark\":\"✓ é ß\"}";
        using var server = Serve("/cfg", Reply(200, Utf8(body), "application/json; charset=utf-8"));

        Assert.Equal(body, Run(ForgeTool.FiberlyWebRequestGet(server.Url("/cfg?ch=2"), 3)));
        Assert.Equal("/cfg?ch=2", Assert.Single(server.Requests).Path);
        Assert.Single(LinesStartingWith("[ForgeTool]  FiberlyWebRequest.Get,url: " + server.Url("/cfg?ch=2")));
    }

    [Fact]
    public void Post_sends_the_raw_utf8_json_with_the_json_content_type()
    {
        const string json = "{\"type\":1,\"appId\":7,\"channel\":\"灯 & =+%\"}";
        using var server = Serve("/config", Reply(200, Utf8("已收到")));

        Assert.Equal("已收到", Run(ForgeTool.FiberlyWebRequestPost(server.Url("/config"), json, 3)));

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/json;charset=utf-8", request.ContentType);
        // Compared as bytes, so any escaping or re-encoding of the body on its way would show.
        Assert.Equal(Utf8(json), request.Body);
        Assert.Single(LinesStartingWith("[ForgeTool]  FiberlyWebRequest.Post,url: " + server.Url("/config") + " json: " + json));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void Unreachable_host_is_tried_retryTimes_in_all_a_fifth_of_a_second_apart(int retryTimes, int attempts)
    {
        var url = "http://127.0.0.1:" + LoopbackListener.FreePort() + "/manifest.json";

        Assert.Equal("error", Run(ForgeTool.FiberlyWebRequestGet(url, retryTimes)));

        var failures = LinesStartingWith("FiberlyWebRequestGet failed. error: ");
        // `retryTimes` counts the first attempt too: 3 means three failures with two retry lines
        // between them, and 1 means no retry.
        Assert.Equal(attempts, failures.Count);
        Assert.Equal(attempts - 1, LinesStartingWith("FiberlyWebRequestGet failed. retry").Count);
        // A wait can only end on a frame, so up to two frames beyond 0.2 s are accepted; 1e-4
        // absorbs rounding in the time values.
        for (var i = 1; i < failures.Count; i++)
            Assert.InRange(failures[i].At - failures[i - 1].At, 0.2 - 1e-4, 0.2 + 2 * HeadlessHost.FrameSeconds + 1e-4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Zero_or_negative_retryTimes_keeps_trying(int retryTimes)
    {
        var url = "http://127.0.0.1:" + LoopbackListener.FreePort() + "/manifest.json";
        var task = ForgeTool.FiberlyWebRequestGet(url, retryTimes);

        // At sixty frames a second, 150 frames are 2.5 s. An attempt every 12 frames (0.2 s) gives
        // 13 failures and one every 14 frames gives 11, so 10 to 13 fits a loop that has kept
        // going.
        Pump(() => task.IsCompleted, 150);

        Assert.False(task.IsCompleted);
        Assert.InRange(LinesStartingWith("FiberlyWebRequestGet failed. error: ").Count, 10, 13);
    }

    [Fact]
    public void Server_errors_are_retried_and_a_later_success_is_the_result()
    {
        using var server = Serve("/config",
            Reply(503, Utf8("busy")),
            Reply(500, Utf8("<html>oops</html>")),
            Reply(200, Utf8("fresh manifest")));

        // Five attempts are allowed but three are enough: the 200 ends the retries.
        Assert.Equal("fresh manifest", Run(ForgeTool.FiberlyWebRequestPost(server.Url("/config"), "{}", 5)));
        Assert.Equal(3, server.Requests.Count);
        Assert.Contains(LinesStartingWith("FiberlyWebRequestPost failed. error: "), l => l.Line.Contains("503", StringComparison.Ordinal));
    }

    [Fact]
    public void Server_errors_give_up_after_the_last_attempt()
    {
        using var server = Serve("/cfg", Reply(502, Utf8("bad gateway page")));

        Assert.Equal("error", Run(ForgeTool.FiberlyWebRequestGet(server.Url("/cfg"), 2)));
        Assert.Equal(2, server.Requests.Count);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(403)]
    public void A_refusal_gives_up_at_once_and_never_passes_the_error_page_as_the_reply(int status)
    {
        using var server = Serve("/cfg", Reply(status, Utf8("<html>not here</html>")));

        // With 0 a retried failure would go on without end, so a finished task and a single
        // request show that 403 and 404 are not retried.
        Assert.Equal("error", Run(ForgeTool.FiberlyWebRequestGet(server.Url("/cfg"), 0)));
        Assert.Single(server.Requests);
        var failure = Assert.Single(LinesStartingWith("FiberlyWebRequestGet failed. error: "));
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), failure.Line);
    }

    [Fact]
    public void A_body_that_is_not_text_gives_up_at_once()
    {
        // Not valid UTF-8 despite the status 200: 0xC3 opens a two-byte character that 0x28 cannot
        // complete. The limit below is 0 again, so a finished task shows there was no retry.
        using var server = Serve("/config", Reply(200, [0x7B, 0xC3, 0x28, 0xFF, 0x7D]));

        Assert.Equal("error", Run(ForgeTool.FiberlyWebRequestPost(server.Url("/config"), "{}", 0)));
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData(200, "Success", null)]
    [InlineData(404, "ProtocolError", "404")]
    public void A_binary_request_keeps_its_body_as_received_without_the_text_check(int status, string result, string? error)
    {
        byte[] body = [0x52, 0x49, 0x46, 0x46, 0xC3, 0x28, 0xFF, 0x00];
        using var server = Serve("/clip.mp3", Reply(status, body, "audio/mpeg"));
        using var request = ForgeWebRequest.Get(server.Url("/clip.mp3"));
        // Set before sending. `text` then stays empty and `data` holds the raw bytes, for a 404 as
        // well as for a 200.
        request.binary = true;

        request.SendWebRequest();
        Pump(() => request.isDone, 600);

        Assert.Equal(result, request.result.ToString());
        Assert.Equal(body, request.data);
        Assert.Equal("", request.text);
        if (error == null)
            Assert.Null(request.error);
        else
            Assert.Contains(error, request.error, StringComparison.Ordinal);
    }

    [Fact]
    public void Single_get_fails_with_the_error_text_instead_of_yielding_it()
    {
        using var server = Serve("/x", Reply(404, Utf8("missing page")));

        // The retrying helpers return the word "error" on failure; this one throws and carries the
        // status code on the exception.
        var http = Assert.Throws<WebRequestException>(() => Run(ForgeTool.FiberlyWebRequest(server.Url("/x"))));
        Assert.Contains("404", http.Message);
        Assert.Equal(404, http.ResponseCode);

        var missing = Path.Combine(host.PersistentFolder, "no-such-manifest.json");
        var file = Assert.Throws<WebRequestException>(() => Run(ForgeTool.FiberlyWebRequest(ForgeTool.CreateUrl(missing))));
        // A missing file raises the same exception type as the 404, but its result is a connection
        // error.
        Assert.Equal(WebRequestResult.ConnectionError, file.Result);
    }

    [Fact]
    public void Single_get_returns_the_body_on_success()
    {
        using var server = Serve("/v", Reply(200, Utf8("版本 1.01")));

        Assert.Equal("版本 1.01", Run(ForgeTool.FiberlyWebRequest(server.Url("/v"))));
        Assert.Single(LinesStartingWith("[ForgeTool]  ForgeWebRequest.Get,url: " + server.Url("/v")));
    }

    [Fact]
    public void ReadStreamingFile_reads_plain_paths_and_file_addresses_and_fails_on_missing_files()
    {
        var path = Path.Combine(host.PersistentFolder, "manifest.json");
        // The first three bytes are a UTF-8 byte order mark, which must not show up in the
        // returned text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Utf8("{\"version\":\"灯\"}")]);

        Assert.Equal("{\"version\":\"灯\"}", Run(ForgeTool.ReadStreamingFile(path)));
        Assert.Equal("{\"version\":\"灯\"}", Run(ForgeTool.ReadStreamingFile(ForgeTool.CreateUrl(path))));
        Assert.Throws<WebRequestException>(() => Run(ForgeTool.ReadStreamingFile(path + ".gone")));
    }

    [Fact]
    public void Callers_can_keep_a_query_and_a_body_out_of_the_log()
    {
        using var server = new LoopbackHttpServer();
        server.Route("/login", Reply(200, Utf8("token-reply")));
        server.Route("/token", Reply(200, Utf8("token-reply")));
        const string secretBody = "{\"password\":\"lantern-secret\"}";

        Run(ForgeTool.FiberlyWebRequestPost(server.Url("/login?session=abc123"), secretBody, 1, WebLogPrivacy.HideAll));
        Run(ForgeTool.FiberlyWebRequestGet(server.Url("/token?key=abc123"), 1, WebLogPrivacy.HideQuery));

        lock (lines)
        {
            // Searches all recorded lines, not just the one announcing the request, so a secret
            // repeated in a later message would be caught too.
            Assert.DoesNotContain(lines, l => l.Line.Contains("abc123", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Line.Contains("lantern-secret", StringComparison.Ordinal));
        }
        Assert.Single(LinesStartingWith("[ForgeTool]  FiberlyWebRequest.Post,url: " + server.Url("/login?***") + " json: ***"));
        // Masking touches only the log; the server still got the full body. The login is entry 0
        // because its `Run` ended before the second request began.
        Assert.Equal(Utf8(secretBody), server.Requests[0].Body);
    }
}
