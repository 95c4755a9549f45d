using Morvell.Asset;
using Vesk.Debug;

namespace Vesk.Oss;

/// <summary>
/// The uploader's deployment settings, shipped as "OssUpload" in the settings folder. The hot-update screen
/// replaces the two addresses with the configuration service's at run time.
/// </summary>
public sealed class OssSettings
{
    public const string RESOURCE_NAME = "OssUpload";

    /// <summary>Nothing is uploaded unless this is on: the token service hands out write credentials to anyone.</summary>
    public bool enabled;

    /// <summary>Public address prefix of stored files, ending in "/".</summary>
    public string preHttpHeader = "http://127.0.0.1:8780/cdn/";

    /// <summary>The token service; its path is "/v1/config/sts".</summary>
    public string stsRequestUrl = "http://127.0.0.1:8780" + OssHandler.STS_PATH;

    public string bucket = "lantern-data";

    /// <summary>The object store's region endpoint: a bare host (https) or an absolute address.</summary>
    public string endpoint = "http://127.0.0.1:8780/oss";

    /// <summary>The shipped settings; a missing or broken file is logged and the defaults apply (upload off).</summary>
    public static OssSettings Load(string? folder = null)
    {
        try
        {
            return SettingsFile.Load<OssSettings>(RESOURCE_NAME, folder);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            LogFile.get.LogWarning("OssUpload 设置读取失败, 使用默认设置: " + e.Message);
            return new OssSettings();
        }
    }
}
