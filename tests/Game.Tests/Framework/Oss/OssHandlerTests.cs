/*
 * Runs uploads through the static OssHandler against a local server that both hands out tokens and
 * stores files. The constructor starts a headless host and the server, then points OssHandler at
 * them, and Dispose resets it, because its settings are static and would outlive the test. An
 * upload first asks for a token and then puts the file, and its outcome arrives through a callback
 * while frames are stepped. The tests check the reported string, the requests the server saw, the
 * stored file and the log lines.
 */
using ContentServer;
using Loom;
using Loom.Headless;
using MistyHarbour.Tests.Support;
using Vesk.Debug;
using Vesk.Oss;
using Xunit;

namespace MistyHarbour.Tests.Framework.Oss;

/// <summary>The uploader against the local stand-in for the token service and the object store.</summary>
[Collection(WorldCollection.Name)]
public sealed class OssHandlerTests : IDisposable
{
    private const string Bucket = "lantern-test";
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host;
    private readonly LocalContentServer server;
    private readonly string file;

    public OssHandlerTests()
    {
        host = HeadlessHost.Create();
        Log.EchoToConsole = false;
        // Log entries are static too, so they are emptied here; otherwise a line from an earlier
        // test could satisfy a Contains check.
        Log.ClearEntries();
        Directory.CreateDirectory(folder.File("served"));
        File.WriteAllText(Path.Combine(folder.File("served"), "manifest.json"), """{ "version": "1.0" }""");
        // The server has to exist before Configure, which takes its token and store addresses.
        server = new LocalContentServer(folder.File("served"), folder.File("uploads"));
        OssHandler.Configure(new OssSettings
        {
            enabled = true,
            preHttpHeader = "P/",
            stsRequestUrl = server.TokenUrl,
            bucket = Bucket,
            endpoint = server.StoreEndpoint,
        });
        file = folder.File("a.png");
        File.WriteAllBytes(file, [1, 2, 3, 4, 5]);
    }

    public void Dispose()
    {
        OssHandler.Reset();
        server.Dispose();
        host.Dispose();
        Log.EchoToConsole = true;
        folder.Dispose();
    }

    /// <summary>
    /// Starts an upload and steps frames until its callback has set the result. A callback that
    /// never comes fails the assertion, so the value returned is never null.
    /// </summary>
    private string Run(Action<Action<string>> start)
    {
        string? result = null;
        start(r => result = r);
        Assert.True(Pump.Until(() => result != null, host.Step), "the upload did not report");
        return result!;
    }

    /// <summary>
    /// Maps an object key to the place where the server keeps it: upload folder, then bucket, then
    /// the key with its slashes turned into platform separators.
    /// </summary>
    private string Stored(string key) => Path.Combine(server.UploadFolder, Bucket, key.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// The flag changes only the reported text: with it the "P/" header goes in front, without it
    /// the bare key is returned. The file lands under the same key in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, "P/GameData/u1/a.png")]
    [InlineData(false, "GameData/u1/a.png")]
    public void An_upload_reports_the_address_and_the_file_lands_under_its_key(bool returnHttpPath, string expected)
    {
        var result = Run(done => OssHandler.OssUploadFile(file, OssHandler.GAME_DATA_DIR + "u1/a.png", returnHttpPath, done));

        Assert.Equal(expected, result);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Stored("GameData/u1/a.png")));
        // Single also proves that the file was put exactly once, and the token compared is the one
        // the server issued.
        Assert.Equal(server.SecurityToken, server.Requests.Single(r => r.Kind == ServedKind.Put).Token);
    }

    [Fact]
    public void UploadFile_puts_under_the_game_data_folder_and_reports_the_public_address()
    {
        Assert.Equal("P/GameData/u1/a.png", Run(done => OssHandler.UploadFile(file, "u1/a.png", done)));
    }

    [Fact]
    public void A_missing_file_reports_error_without_asking_for_a_token()
    {
        Assert.Equal("error", Run(done => OssHandler.UploadFile(folder.File("none.png"), "u1/none.png", done)));

        // The file is checked before any network call, so a missing one costs no token request.
        Assert.Empty(server.Requests);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("上传文件不存在: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks a different stage: the first makes the token reply unreadable, so the put
    /// is not reached, and the second lets the token through and fails the put. The caller sees the
    /// same "error", and only the log line tells them apart.
    /// </summary>
    [Theory]
    [InlineData(ServedKind.Token, ServerFault.NotJson, "[OssHandler],http请求临时token数据异常: ")]
    [InlineData(ServedKind.Put, ServerFault.Status500, "上传文件到OSS有异常: ")]
    public void A_bad_token_reply_or_a_failing_put_reports_error_and_logs_no_credential(ServedKind kind, ServerFault fault, string logged)
    {
        server.Fail(kind, fault);

        Assert.Equal("error", Run(done => OssHandler.UploadFile(file, "u1/a.png", done)));

        Assert.Contains(Log.Entries, e => e.Message.StartsWith(logged, StringComparison.Ordinal));
        Assert.False(File.Exists(Stored("GameData/u1/a.png")));
        AssertNoCredentialLogged();
    }

    [Fact]
    public void A_token_reply_without_its_members_reports_error()
    {
        server.AccessKeyId = "";

        Assert.Equal("error", Run(done => OssHandler.UploadFile(file, "u1/a.png", done)));
        // The reply is still JSON here, so it must be rejected for its content, before any put is
        // sent.
        Assert.DoesNotContain(server.Requests, r => r.Kind == ServedKind.Put);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[OssHandler],http请求临时token数据异常: ", StringComparison.Ordinal));
        AssertNoCredentialLogged();
    }

    [Fact]
    public void A_successful_upload_logs_neither_the_secret_nor_the_token()
    {
        Run(done => OssHandler.UploadFile(file, "u1/a.png", done));

        // This line proves that the token reply was logged at all; without it the credential check
        // below could pass on an empty log.
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("[OssHandler] ,http请求临时token, result: ", StringComparison.Ordinal));
        AssertNoCredentialLogged();
    }

    [Fact]
    public void The_uploader_stays_off_unless_its_setting_turns_it_on()
    {
        // The enabled setting is left out while both addresses still lead to the running server,
        // so the empty request list shows that no call was attempted.
        OssHandler.Configure(new OssSettings { stsRequestUrl = server.TokenUrl, endpoint = server.StoreEndpoint });

        Assert.Equal("error", Run(done => OssHandler.UploadFile(file, "u1/a.png", done)));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// The first address is plain http to a host that is not the loopback; the second is on the
    /// loopback but uses a scheme other than http. Either fault alone is enough for a refusal.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.10/v1/config/sts")]
    [InlineData("ftp://127.0.0.1/v1/config/sts")]
    public void A_token_service_over_plain_http_beyond_the_loopback_is_refused(string tokenUrl)
    {
        OssHandler.sts_request_url = tokenUrl;

        Assert.Equal("error", Run(done => OssHandler.UploadFile(file, "u1/a.png", done)));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_callback_of_none_is_allowed_and_the_upload_still_runs()
    {
        OssHandler.UploadFile(file, "u1/b.png", null);

        // With no callback to wait for, the stored file is the only sign that the upload has
        // finished.
        Assert.True(Pump.Until(() => File.Exists(Stored("GameData/u1/b.png")), host.Step));
    }

    /// <summary>
    /// Covers both ways to the callback: a completed upload, and the early "error" for a file that
    /// does not exist.
    /// </summary>
    [Theory]
    [InlineData("u1/a.png", "P/GameData/u1/a.png")]
    [InlineData("none.png", "error")]
    public void A_callback_that_throws_is_logged_and_the_upload_still_ends(string name, string expected)
    {
        string? reported = null;

        OssHandler.UploadFile(folder.File(name == "none.png" ? name : "a.png"), name, r =>
        {
            // Set before the throw, so the wait below ends even though the callback fails.
            reported = r;
            throw new InvalidOperationException("灯塔的回信丢了");
        });

        Assert.True(Pump.Until(() => reported != null, host.Step), "the upload did not report");
        host.Step();
        Assert.Equal(expected, reported);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error &&
            e.Message == "上传结果回调有异常: InvalidOperationException: 灯塔的回信丢了");
    }

    /// <summary>
    /// Searches the entries in memory and, when there is one, the log file on disk, since a
    /// credential could reach either. It looks for the secret and the security token, not for the
    /// access key id.
    /// </summary>
    private void AssertNoCredentialLogged()
    {
        var logged = string.Join("\n", Log.Entries.Select(e => e.Message));
        if (LogFile.get.FilePath is { } path && File.Exists(path))
            logged += File.ReadAllText(path);
        Assert.DoesNotContain(server.AccessKeySecret, logged, StringComparison.Ordinal);
        Assert.DoesNotContain(server.SecurityToken, logged, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, "P/GameData/u1/a.png")]
    [InlineData(true, "error")]
    public void The_result_reaches_the_callback_on_the_main_thread_during_a_frame(bool putFails, string expected)
    {
        if (putFails)
            server.Fail(ServedKind.Put, ServerFault.Status500);
        string? result = null;
        // Nullable, so that a callback that never ran stays null and fails Assert.True instead of
        // passing for false.
        bool? onMainThread = null;
        bool? duringFrame = null;
        var stepping = false;

        OssHandler.UploadFile(file, "u1/a.png", r =>
        {
            onMainThread = Engine.IsMainThread;
            duringFrame = stepping;
            result = r;
        });
        // The callback must not run inside UploadFile itself; a caller can rely on the call
        // returning first.
        Assert.Null(result);
        Assert.True(Pump.Until(() => result != null, () =>
        {
            // The flag is true only while a frame is being stepped, so a callback arriving between
            // frames would record false.
            stepping = true;
            host.Step();
            stepping = false;
        }), "the upload did not report");

        Assert.Equal(expected, result);
        Assert.True(onMainThread);
        Assert.True(duringFrame);
        // Holds for the failing case as well, which shows that its "error" comes from the put and
        // not from an earlier stage.
        Assert.Contains(server.Requests, r => r.Kind == ServedKind.Put);
    }
}
