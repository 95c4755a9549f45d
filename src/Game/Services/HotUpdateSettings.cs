using Vesk.Debug;

namespace MV.Avg;

/// <summary>
/// The hot-update screen's per-build settings, shipped as "HotUpdate" in the settings folder: where the
/// configuration service is and who we are to it. The defaults point at the local content server.
/// </summary>
public sealed class HotUpdateSettings
{
    public const string RESOURCE_NAME = "HotUpdate";
    public const string CONFIG_PATH = "/ns/client/latest";

    /// <summary>The configuration service (path "/ns/client/latest"); https, or http to 127.0.0.1 only.</summary>
    public string configUrl = "http://127.0.0.1:8780" + CONFIG_PATH;

    /// <summary>The application's identifier at the configuration service.</summary>
    public int appId = 1001;

    public static HotUpdateSettings Load(string? folder = null)
    {
        try
        {
            return ServiceSettingsFile.Load<HotUpdateSettings>(RESOURCE_NAME, folder);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            LogFile.get.LogWarning("HotUpdate 设置读取失败, 使用默认设置: " + e.Message);
            return new HotUpdateSettings();
        }
    }
}
