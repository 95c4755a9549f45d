using System.Globalization;
using System.Text;
using Loom;
using Vesk.Debug;

namespace Vesk.Forge;

/// <summary>
/// The framework's web requests, packaged-file reads, "file://" addresses, the content platform folder and
/// byte-count texts. Requests run on the main loop: awaits resume there and waits count frames.
/// </summary>
public static partial class ForgeTool
{
    /// <summary>Seconds an attempt may take before it counts as a connection error.</summary>
    public const int REQUEST_TIMEOUT_SECONDS = 10;

    /// <summary>Frame time between two attempts of a retrying request.</summary>
    public const float RETRY_DELAY_SECONDS = 0.2f;

    /// <summary>What the retrying requests yield when they give up.</summary>
    public const string GIVE_UP_RESULT = "error";

    /// <summary>
    /// The platform folder of the content server's layout and of stored bundle paths. Every build uses the same
    /// folder name, so the value stays as the servers know it.
    /// </summary>
    public const string CONTENT_PLATFORM_FOLDER = "Android";

    private const string Hidden = "***";

    /// <summary>The operating system this build runs on.</summary>
    public static PlatformID platform => Environment.OSVersion.Platform;

    public static string GetPlatformString() => CONTENT_PLATFORM_FOLDER;

    public static string CreateUrl(string path) => ForgeWebRequest.FILE_SCHEME + path;

    /// <summary>The text of a packaged file (plain path or "file://" address); fails with the request's error text.</summary>
    public static async Task<string> ReadStreamingFile(string path)
    {
        using var request = ForgeWebRequest.Get(path);
        request.SendWebRequest();
        return await GetAwaiter(request);
    }

    /// <summary>The response text once the sent request finishes; a request with an error text fails the task.</summary>
    public static Task<string> GetAwaiter(ForgeWebRequest asyncOp)
    {
        var source = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        asyncOp.completed += request =>
        {
            if (string.IsNullOrEmpty(request.error))
                source.TrySetResult(request.text);
            else
                source.TrySetException(new WebRequestException(request.error, request.result, request.responseCode));
        };
        return source.Task;
    }

    /// <summary>One GET without retry; any failure (connection, HTTP status, unreadable body) fails the task.</summary>
    public static async Task<string> FiberlyWebRequest(string url, WebLogPrivacy privacy = WebLogPrivacy.None)
    {
        LogFile.get.Log("[ForgeTool]  ForgeWebRequest.Get,url: " + LoggedUrl(url, privacy));
        using var request = ForgeWebRequest.Get(url);
        request.timeout = REQUEST_TIMEOUT_SECONDS;
        request.SendWebRequest();
        return await GetAwaiter(request);
    }

    /// <summary>
    /// A GET tried up to <paramref name="retryTimes"/> times in all (0 or less: until it succeeds). Connection
    /// errors and server errors (5xx) are retried 0.2 s of frame time apart; a refusal (4xx) or an unreadable
    /// body gives up at once. Gives "error" when it gives up.
    /// </summary>
    public static Task<string> FiberlyWebRequestGet(string url, int retryTimes, WebLogPrivacy privacy = WebLogPrivacy.None)
    {
        LogFile.get.Log("[ForgeTool]  FiberlyWebRequest.Get,url: " + LoggedUrl(url, privacy));
        return RequestWithRetry("FiberlyWebRequestGet", () =>
        {
            var request = ForgeWebRequest.Get(url);
            request.timeout = REQUEST_TIMEOUT_SECONDS;
            return request;
        }, retryTimes);
    }

    /// <summary>
    /// A JSON POST of the raw UTF-8 bytes of <paramref name="json"/>, retried as <see cref="FiberlyWebRequestGet"/>;
    /// <paramref name="onAttempt"/> is told the number of each attempt (from 1) as it is sent.
    /// </summary>
    public static Task<string> FiberlyWebRequestPost(string url, string json, int retryTimes, WebLogPrivacy privacy = WebLogPrivacy.None,
        Action<int>? onAttempt = null)
    {
        LogFile.get.Log("[ForgeTool]  FiberlyWebRequest.Post,url: " + LoggedUrl(url, privacy) + " json: " +
                        ((privacy & WebLogPrivacy.HideBody) != 0 ? Hidden : json));
        var body = Encoding.UTF8.GetBytes(json);
        return RequestWithRetry("FiberlyWebRequestPost", () =>
        {
            var request = ForgeWebRequest.Post(url);
            request.timeout = REQUEST_TIMEOUT_SECONDS;
            request.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
            request.uploadData = body;
            return request;
        }, retryTimes, onAttempt);
    }

    private static async Task<string> RequestWithRetry(string name, Func<ForgeWebRequest> create, int retryTimes, Action<int>? onAttempt = null)
    {
        var attempts = 0;
        while (true)
        {
            onAttempt?.Invoke(attempts + 1);
            using (var request = create())
            {
                request.SendWebRequest();
                await LoopTasks.WaitUntil(() => request.isDone);
                if (request.result == WebRequestResult.Success)
                    return request.text;
                LogFile.get.LogWarning(name + " failed. error: " + request.error);
                if (!IsWorthRetrying(request))
                    return GIVE_UP_RESULT;
            }
            attempts++;
            if (retryTimes >= 0 && attempts == retryTimes)
                return GIVE_UP_RESULT;
            await LoopTasks.Delay(RETRY_DELAY_SECONDS);
            LogFile.get.Log(name + " failed. retry");
        }
    }

    /// <summary>No answer or a server fault may clear up; a refusal or a garbled body will not.</summary>
    private static bool IsWorthRetrying(ForgeWebRequest request) =>
        request.result == WebRequestResult.ConnectionError ||
        (request.result == WebRequestResult.ProtocolError && request.responseCode >= 500);

    private static string LoggedUrl(string url, WebLogPrivacy privacy)
    {
        if ((privacy & WebLogPrivacy.HideQuery) == 0)
            return url;
        var query = url.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? url : url[..(query + 1)] + Hidden;
    }

    /// <summary>A byte count as text: "1023B", "2KB", "2.5MB", "1GB" (number in the current culture).</summary>
    public static string ByteConversion(double length)
    {
        var (divisor, decimals, unit) = length switch
        {
            < 1024 => (1d, 0, "B"),
            < 1048576 => (1024d, 0, "KB"),
            < 1073741824 => (1048576d, 2, "MB"),
            _ => (1073741824d, 2, "GB"),
        };
        var value = Math.Round(length / divisor, decimals, MidpointRounding.ToEven);
        return value.ToString(CultureInfo.CurrentCulture) + unit;
    }
}
