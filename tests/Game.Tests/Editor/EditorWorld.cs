using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Editor;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using MV.Avg;

namespace MistyHarbour.Tests.Editor;

/// <summary>
/// The story editor booted headless from the shipped content on a temporary copy of the small fixture project,
/// with the picker browsing the temporary folder (the copy and a folder of pictures outside it).
/// </summary>
internal sealed class EditorWorld : IDisposable
{
    public const string Root = "AvgMaker/";

    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Editor");
    private readonly ShippedContentBuild build = ShippedContentBuild.Take();
    private readonly string baseFolder = Path.Combine(Path.GetTempPath(), "editor-world-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// The editor on a copy of the small fixture project; or, with <paramref name="project"/>, on that folder as it
    /// stands (a test's own copy of a project inside a copy of the content).
    /// </summary>
    public EditorWorld(Action<string>? prepareProject = null, string? project = null)
    {
        Project = project ?? Path.Combine(baseFolder, "Projects", "SmallStory");
        Outside = Path.Combine(baseFolder, "Outside");
        if (project == null)
            Copy(Path.Combine(Fixtures, "SmallStory"), Project);
        Copy(Path.Combine(Fixtures, "Outside"), Outside);
        prepareProject?.Invoke(Project);
        Host = HeadlessHost.Create(build.Folder);
        Log.EchoToConsole = false;
        Application.DeviceLanguage = "zh-Hans";
        HistoryChatMgr.ResetForTests();
        Log.Written += Collect;
        MistyHarbour.Core.MGLogger.logger.logEnabled = true;
        Host.Boot(() => EditorScene.Start(BootContent.Open(), Project));
        Host.Step();
        Maker = AvgMaker.instance ?? throw new InvalidOperationException("no editor");
        Picker = new FileChooserPicker(Maker.SceneObject, baseFolder, Outside);
        AssetUtil.FilePicker = Picker;
        Driver = new TestDriver(Host);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public TestDriver Driver { get; }

    public AvgMaker Maker { get; }

    public FileChooserPicker Picker { get; }

    public string Project { get; }

    public string Outside { get; }

    public string StoryFile => Path.Combine(Project, AssetUtil.StoryFileName);

    public List<LogEntry> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public SceneObject Find(string path) => Driver.Find(Root + path);

    public void Click(string path) => Driver.Click(Driver.Find(Root + path));

    /// <summary>Clicks a field, types the text and leaves the field (Enter for one line, a click on the backdrop for many).</summary>
    public void Type(string path, string text) => Type(Find(path).GetComponent<InputField>()!, text);

    public void Type(InputField field, string text)
    {
        Driver.Click(field);
        field.SetTextWithoutNotify("");
        Driver.TypeText(text);
        if (field.LineType == InputLineType.SingleLine)
            Driver.PressKey(Key.Enter);
        else
            EventSystem.Current.SetSelected(null);
        Host.Step();
    }

    /// <summary>The chooser is open: walks from the temp folder root by the clicks given, then picks and confirms.</summary>
    public void Pick(params string[] clicks)
    {
        Host.Step();
        foreach (var text in clicks)
            Driver.Click(text);
        Driver.Click("Select");
        Host.Step();
    }

    public void Dispose()
    {
        Log.Written -= Collect;
        MistyHarbour.Core.MGLogger.logger.logEnabled = false;
        AssetUtil.FilePicker = null;
        AssetUtil.Init(AssetUtil.PlayerModeProjectPath, true);
        AvgPlayer.IsPlayerMode = true;
        HistoryChatMgr.ResetForTests();
        Host.Dispose();
        Directory.Delete(baseFolder, recursive: true);
        build.Verify();
    }

    private void Collect(LogEntry entry) => Lines.Add(entry);

    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
