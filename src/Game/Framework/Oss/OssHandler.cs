using System.Text.Json;
using Loom;
using Loom.Net;
using Vesk.Debug;
using Vesk.Forge;

namespace Vesk.Oss;

/// <summary>
/// Uploads a local file to the object store with temporary credentials from the token service and reports the
/// stored file's address, or "error", on the main thread. Every upload asks for its own credentials, which live
/// for that upload only and never reach the log.
/// </summary>
public static class OssHandler
{
    public const string GAME_DATA_DIR = "GameData/";
    public const string STS_PATH = "/v1/config/sts";
    public const string ERROR_RESULT = "error";

    private static OssSettings? settings;
    private static string? preHttpHeaderValue;
    private static string? stsRequestUrlValue;

    static OssHandler() => EngineState.Register(typeof(OssHandler), Reset);

    /// <summary>The settings in force: the shipped ones unless <see cref="Configure"/> installed others.</summary>
    public static OssSettings Settings => settings ??= OssSettings.Load();

    /// <summary>Public address prefix of stored files: the setting until the configuration service's "cdnUrl" replaces it.</summary>
    public static string preHttpHeader
    {
        get => preHttpHeaderValue ?? Settings.preHttpHeader;
        set => preHttpHeaderValue = value;
    }

    /// <summary>Address of the token service: the setting until the configuration service's "ossTokenUrl" replaces it.</summary>
    public static string sts_request_url
    {
        get => stsRequestUrlValue ?? Settings.stsRequestUrl;
        set => stsRequestUrlValue = value;
    }

    public static string BUCKET => Settings.bucket;

    public static string ENDPOINT => Settings.endpoint;

    /// <summary>Installs settings (and their two addresses) in place of the shipped ones.</summary>
    public static void Configure(OssSettings value)
    {
        settings = value;
        preHttpHeaderValue = null;
        stsRequestUrlValue = null;
    }

    /// <summary>Uploads under "GameData/" + <paramref name="destRelativeFilePath"/> and reports the public address.</summary>
    public static void UploadFile(string filePath, string destRelativeFilePath, Action<string>? onUpload) =>
        OssUploadFile(filePath, GAME_DATA_DIR + destRelativeFilePath, true, onUpload);

    /// <summary>Starts the upload and returns at once; <paramref name="onUpload"/> later gets the result on the main thread.</summary>
    public static void OssUploadFile(string filePath, string desOssUrl, bool returnHttpPath, Action<string>? onUpload) =>
        _ = Upload(filePath, desOssUrl, returnHttpPath, onUpload);

    /// <summary>
    /// The upload itself; never raises, always ends with the callback. Nobody awaits it, so a callback that
    /// throws is logged here, or it would be lost with the task.
    /// </summary>
    internal static async Task<string> Upload(string filePath, string desOssUrl, bool returnHttpPath, Action<string>? onUpload)
    {
        var result = ERROR_RESULT;
        try
        {
            result = await UploadOrFail(filePath, desOssUrl, returnHttpPath);
        }
        catch (Exception e)
        {
            LogFile.get.LogError("上传文件到OSS有异常: " + e.Message);
        }
        try
        {
            onUpload?.Invoke(result);
        }
        catch (Exception e)
        {
            LogFile.get.LogError("上传结果回调有异常: " + e.GetType().Name + ": " + e.Message);
        }
        return result;
    }

    private static async Task<string> UploadOrFail(string filePath, string desOssUrl, bool returnHttpPath)
    {
        if (!Settings.enabled)
        {
            LogFile.get.LogWarning("[OssHandler] 上传未开启 (OssUpload.enabled)");
            return ERROR_RESULT;
        }
        if (!File.Exists(filePath))
        {
            LogFile.get.LogError("上传文件不存在: " + filePath);
            return ERROR_RESULT;
        }
        using var client = await GetOssClient();
        if (client == null)
            return ERROR_RESULT;
        var bucket = BUCKET;
        var address = returnHttpPath ? preHttpHeader + desOssUrl : desOssUrl;
        return await LoopTasks.RunOnWorker(() =>
        {
            try
            {
                client.PutObject(bucket, desOssUrl, filePath);
                LogFile.get.Log("上传文件成功,返回地址: " + address);
                return address;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or UnauthorizedAccessException)
            {
                LogFile.get.Log("上传文件到OSS有异常: " + e.Message);
                return ERROR_RESULT;
            }
        });
    }

    /// <summary>A client with fresh temporary credentials, or none when the token reply cannot be used.</summary>
    public static async Task<IObjectStorageClient?> GetOssClient()
    {
        var tokenUrl = sts_request_url;
        if (!ServiceAddress.IsAllowed(tokenUrl) || !ServiceAddress.IsAllowed(EndpointAddress(ENDPOINT)))
        {
            LogFile.get.LogError("[OssHandler] 拒绝非 https 地址: " + tokenUrl + " / " + ENDPOINT);
            return null;
        }
        var reply = await ForgeTool.FiberlyWebRequestGet(tokenUrl, -1, WebLogPrivacy.HideAll);
        // The reply carries the credentials: only its length is logged, whatever its shape.
        LogFile.get.Log("[OssHandler] ,http请求临时token, result: " + reply.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " chars");
        if (!TryReadCredentials(reply, out var credentials, out var problem))
        {
            LogFile.get.LogError("[OssHandler],http请求临时token数据异常: " + problem);
            return null;
        }
        return new HttpObjectStorageClient(ENDPOINT, credentials.Id, credentials.Secret, credentials.Token);
    }

    private readonly record struct Credentials(string Id, string Secret, string Token);

    /// <summary>Reads the three strings under "data"; the problem text never holds any part of the reply.</summary>
    private static bool TryReadCredentials(string reply, out Credentials credentials, out string problem)
    {
        credentials = default;
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
            {
                problem = "no \"data\" object";
                return false;
            }
            string? Read(string name) =>
                data.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.String ? member.GetString() : null;
            var id = Read("accessKeyId");
            var secret = Read("accessKeySecret");
            var token = Read("token");
            if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(secret) || string.IsNullOrEmpty(token))
            {
                problem = "\"accessKeyId\", \"accessKeySecret\" or \"token\" missing or not a string";
                return false;
            }
            credentials = new Credentials(id, secret, token);
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            // The reader's message names a line and a byte position, never the text itself.
            problem = "not JSON (" + e.LineNumber?.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" +
                      e.BytePositionInLine?.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
            return false;
        }
    }

    private static string EndpointAddress(string endpoint) =>
        endpoint.Contains("://", StringComparison.Ordinal) ? endpoint : "https://" + endpoint;

    /// <summary>Back to the shipped settings on next use (a fresh run).</summary>
    public static void Reset()
    {
        settings = null;
        preHttpHeaderValue = null;
        stsRequestUrlValue = null;
    }
}
