using Vesk.Debug;
using Vesk.Oss;

namespace Vesk.Gallery;

/// <summary>
/// The gallery's upload row, for developers: puts the framework log being written into the object store under
/// "GameData/logs/" and shows and logs the address reported. Only there when the uploader's setting is on.
/// </summary>
public static class LogUploadDemoRow
{
    public const string UPLOAD_BUTTON = "上传日志";
    public const string KEY_FOLDER = "logs/";
    public const string REPORT_LINE = "[OssHandler] 日志上传结果: ";

    /// <summary>The row's result label, none when the uploader is off.</summary>
    public static Loom.UI.Label? Add(DevGallery gallery)
    {
        if (!OssHandler.Settings.enabled)
            return null;
        var row = gallery.AddRow("对象存储 · 上传当前日志");
        Loom.UI.Label? result = null;
        gallery.AddButton(row, UPLOAD_BUTTON, () =>
        {
            var path = LogFile.get.FilePath;
            if (string.IsNullOrEmpty(path))
            {
                LogFile.get.LogError(REPORT_LINE + "没有日志文件");
                return;
            }
            result!.Text = "…";
            OssHandler.UploadFile(path, KEY_FOLDER + Path.GetFileName(path), address =>
            {
                LogFile.get.Log(REPORT_LINE + address);
                result.Text = address;
            });
        }, 150);
        result = gallery.AddLabel(row, "", 560);
        return result;
    }
}
