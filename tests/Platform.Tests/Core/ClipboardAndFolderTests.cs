/*
 * Checks the clipboard and the opening of folders without touching the desktop. The headless host
 * supplies a recording clipboard, while single tests put in a failing backend or their own folder
 * opener. Every test gets a real temporary folder, which is deleted again before the host is
 * closed.
 */
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class ClipboardAndFolderTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    /// <summary>
    /// The name holds spaces, quotes and command characters so that any splitting or expansion of
    /// the path would show. Eight characters of a new GUID keep runs from sharing a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lantern-open $(rm -rf x); `a` & b " + Guid.NewGuid().ToString("N")[..8]);

    public ClipboardAndFolderTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        Directory.Delete(folder, true);
        host.Dispose();
    }

    [Fact]
    public void Headless_the_clipboard_keeps_the_last_text_and_records_every_write()
    {
        var recorder = Assert.IsType<RecordingClipboard>(Clipboard.Backend);
        Assert.Equal("", Clipboard.GetText());

        Assert.True(Clipboard.SetText("以下资源缺失:\r\nsea.png"));
        Assert.True(Clipboard.SetText(null));
        Assert.True(Clipboard.SetText("灯塔"));

        Assert.Equal("灯塔", Clipboard.GetText());
        // Writing null is recorded as an empty string and still counts as a write, so three calls
        // leave three entries.
        Assert.Equal(["以下资源缺失:\r\nsea.png", "", "灯塔"], recorder.Writes);
    }

    [Fact]
    public void A_failing_system_clipboard_is_logged_and_reads_as_empty()
    {
        Clipboard.Backend = new BrokenClipboard();
        var errors = new List<string>();
        void Collect(LogEntry e)
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Message);
        }
        // A named local function is used so that the same handler can be removed again below.
        Log.Written += Collect;

        Assert.False(Clipboard.SetText("x"));
        Assert.Equal("", Clipboard.GetText());
        Log.Written -= Collect;
        // One error comes from the failed write and one from the failed read; neither exception
        // reaches the caller.
        Assert.Equal(2, errors.Count(e => e.StartsWith("clipboard could not be", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_with_shell_characters_reaches_the_opener_whole_as_one_full_path()
    {
        var handed = new List<string>();
        Application.FolderOpener = path =>
        {
            handed.Add(path);
            return true;
        };

        // The trailing separator and dot must be resolved away, since the opener is expected to
        // get the plain full path.
        Assert.True(Application.OpenFolder(folder + Path.DirectorySeparatorChar + "."));

        Assert.Equal([Path.GetFullPath(folder)], handed);
        Assert.Equal(Path.GetFullPath(folder), Application.LastOpenedFolder);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/no/such/folder/anywhere")]
    public void A_blank_or_missing_folder_is_refused_and_never_handed_on(string path)
    {
        var handed = 0;
        // This opener counts the call and would report success, so false together with a count of
        // zero shows that the path was refused before it.
        Application.FolderOpener = _ => ++handed > 0;

        Assert.False(Application.OpenFolder(path));

        Assert.Equal(0, handed);
        Assert.Null(Application.LastOpenedFolder);
    }

    /// <summary>
    /// No opener is put in here, and the call still succeeds and remembers the full path.
    /// </summary>
    [Fact]
    public void Headless_an_existing_folder_is_only_recorded()
    {
        Assert.True(Application.OpenFolder(folder));
        Assert.Equal(Path.GetFullPath(folder), Application.LastOpenedFolder);
    }

    private sealed class BrokenClipboard : IClipboardBackend
    {
        public string GetText() => throw new InvalidOperationException("no display");

        public void SetText(string text) => throw new InvalidOperationException("no display");
    }
}
