/*
 * Runs the gallery's log upload from button click to stored file, with a local server acting as
 * both token service and store. The constructor opens a real log file, attaches it as the current
 * log, starts the server and opens the gallery on a canvas. Each test then calls `Configure`
 * before `LogUploadDemoRow.Add`, because a row is only added when the uploader is enabled.
 */
using System.Numerics;
using ContentServer;
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Tests.Support;
using Vesk.Debug;
using Vesk.Gallery;
using Vesk.Oss;
using Xunit;

namespace MistyHarbour.Tests.Framework.Gallery;

/// <summary>The developer gallery's log upload against the local stand-in.</summary>
[Collection(WorldCollection.Name)]
public sealed class LogUploadDemoRowTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly EaseLogger logger;
    private readonly LocalContentServer server;
    private readonly DevGallery gallery;

    public LogUploadDemoRowTests()
    {
        Log.EchoToConsole = false;
        Log.ClearEntries();
        logger = new EaseLogger(folder.File("logs"), () => DateTime.Now, DiskLogFolderView.Instance);
        logger.Begin();
        LogFile.Attach(logger);
        Directory.CreateDirectory(folder.File("served"));
        server = new LocalContentServer(folder.File("served"), folder.File("uploads"));
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.SizeDelta = new Vector2(1920, 1080);
        gallery = DevGallery.Open(canvas);
    }

    /// <summary>
    /// The upload settings and the attached log are static state, so they are undone first; the
    /// temp folder goes last because the log and the server's folders lie in it.
    /// </summary>
    public void Dispose()
    {
        OssHandler.Reset();
        LogFile.Detach(logger);
        logger.End();
        server.Dispose();
        host.Dispose();
        Log.EchoToConsole = true;
        folder.Dispose();
    }

    /// <summary>
    /// Token and upload requests go to the local server; `preHttpHeader` only supplies the front of
    /// the address that is reported.
    /// </summary>
    private void Configure(bool enabled) => OssHandler.Configure(new OssSettings
    {
        enabled = enabled,
        preHttpHeader = "https://cdn.example/",
        stsRequestUrl = server.TokenUrl,
        bucket = "b",
        endpoint = server.StoreEndpoint,
    });

    [Fact]
    public void The_upload_button_puts_the_current_log_into_the_store_and_logs_the_reported_address()
    {
        Configure(enabled: true);
        var result = LogUploadDemoRow.Add(gallery)!;
        var name = Path.GetFileName(logger.FilePath!);

        // The row just added is the last one in the gallery.
        new TestDriver(host).Click(gallery.Rows[^1].GetComponentInChildren<Button>()!);
        // Wait for the upload's end whatever it reports, so a failed upload shows its result and its log lines.
        Assert.True(Pump.Until(() => result.Text != "…", host.Step), "the upload never reported");

        Assert.True(result.Text == "https://cdn.example/GameData/logs/" + name,
            result.Text + " | " + string.Join(" | ", Log.Entries.Select(e => e.Message).Where(m => m.Contains("OSS", StringComparison.Ordinal) || m.Contains("Oss", StringComparison.Ordinal))));
        // The server stores the file under the bucket name followed by the object's path: `b`,
        // then `GameData/logs/` and the log's file name.
        Assert.True(File.Exists(Path.Combine(server.UploadFolder, "b", "GameData", "logs", name)));
        Assert.Contains(Log.Entries, e => e.Message == LogUploadDemoRow.REPORT_LINE + result.Text);
    }

    [Fact]
    public void With_the_uploader_off_the_gallery_has_no_upload_row()
    {
        Configure(enabled: false);
        var rows = gallery.Rows.Count;

        Assert.Null(LogUploadDemoRow.Add(gallery));
        Assert.Equal(rows, gallery.Rows.Count);
    }
}
