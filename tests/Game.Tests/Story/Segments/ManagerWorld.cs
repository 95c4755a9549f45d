using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Story.Flow;
using MistyHarbour.Tests.Support;
using MV.Avg;

namespace MistyHarbour.Tests.Story.Segments;

/// <summary>Analytics that keeps what it is told, for the tests to read.</summary>
internal sealed class RecordingAnalytics : IAnalyticsClient
{
    public readonly List<(string Event, IReadOnlyDictionary<string, object?> Properties)> Events = new();
    public readonly Dictionary<string, string> Super = new(StringComparer.Ordinal);
    public readonly List<string> Timed = new();
    public string? Token;

    public string DistinctId => "test-install";

    public IEnumerable<string> EventNames => Events.Select(e => e.Event);

    public void SetToken(string token) => Token = token;

    public void Identify(string distinctId)
    {
    }

    public void Register(string name, string value) => Super[name] = value;

    public void RegisterOnce(string name, string value) => Super.TryAdd(name, value);

    public void StartTimeEvent(string eventName) => Timed.Add(eventName);

    public void Track(string eventName, IReadOnlyDictionary<string, object?> properties) => Events.Add((eventName, properties));

    public void Increment(string name, long value)
    {
    }

    public void Flush()
    {
    }
}

/// <summary>
/// The main controller in a headless world: settings in a folder of the test, a scripted page stack whose title
/// leaves the next scripted command, recording analytics and the local store SDK. No bundles: the story is the
/// one the test gives, or none.
/// </summary>
internal sealed class ManagerWorld : IDisposable
{
    public const string Token = "0123456789abcdef0123456789abcdef";

    private readonly Queue<TitleChoice> titleCommands = new();

    public ManagerWorld(DataDefine content, StoryData? story = null)
    {
        Host = new StoryHost();
        BuildSettings.Folder = Settings.Path;
        WriteSettings(developerConsole: false);
        File.Copy(System.IO.Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Settings", StartUpServices.SaveUpgradeSettingsName + ".json"),
            Settings.File(StartUpServices.SaveUpgradeSettingsName + ".json"));
        TrackingDataSystem.Client = Analytics;
        TokkoSDKHelper.Sdk = Store;
        Pages.On(PageViewData.StartPage, Title);
        ManagerObject = new SceneObject("GameManager");
        Manager = ManagerObject.AddComponent<GameManager>();
        Manager.Enabled = false;
        Manager.uiManager = Pages;
        Manager.dataDefine = content;
        Manager.storyData = story;
    }

    public StoryHost Host { get; }

    public TempFolder Settings { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public LocalStoreSdk Store { get; } = new();

    public ScriptedPages Pages { get; } = new();

    public SceneObject ManagerObject { get; }

    public GameManager Manager { get; }

    public FlowCtrl? Flow => Manager.GetFlowCtrl();

    /// <summary>How many times the title was shown.</summary>
    public int TitlesShown => Pages.Shown.Count(p => p == PageViewData.StartPage.PageName);

    public ManagerWorld TitleCommands(params TitleChoice[] commands)
    {
        foreach (var command in commands)
            titleCommands.Enqueue(command);
        return this;
    }

    public void WriteSettings(bool developerConsole, string token = Token)
    {
        File.WriteAllText(Settings.File(AnalyticsSettings.SettingsName + ".json"),
            "{\"projectToken\":\"" + token + "\",\"userApplication\":\"Velmora\",\"gamePlatform\":\"tokko\"}");
        File.WriteAllText(Settings.File(StoreSettings.SettingsName + ".json"),
            "{\"clientId\":\"kq7mz2wd5hx93np4tc\",\"clientToken\":\"Qw7rZp2XkLm9VbN4tYh6GdS3aEf8JuC1oRi5WxTn\",\"channelId\":\"Tokko\"}");
        File.WriteAllText(Settings.File(DeveloperSettings.SettingsName + ".json"), "{\"developerConsole\":" + (developerConsole ? "true" : "false") + "}");
    }

    /// <summary>Starts the controller and steps until its main loop runs (or its start task has failed).</summary>
    public ManagerWorld Start(int maxFrames = 600)
    {
        Manager.Enabled = true;
        Host.StepUntil(() => Manager.StartTask is { IsCompleted: true }, "the start task to end", maxFrames);
        return this;
    }

    /// <summary>Steps until the title has been shown that many times.</summary>
    public ManagerWorld StepUntilTitle(int times, int maxFrames = 2000)
    {
        Host.StepUntil(() => TitlesShown >= times && Pages.OpenPage == PageViewData.StartPage.PageName, "title number " + times, maxFrames);
        return this;
    }

    /// <summary>The title: waits for the next scripted command (none: it stays up).</summary>
    private IEnumerator Title(FlowCtrl flow, CancellationToken token)
    {
        while (titleCommands.Count == 0)
            yield return null;
        yield return null;
        Pages.TitleChoice = titleCommands.Dequeue();
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(ManagerObject);
        Host.Dispose();
        Settings.Dispose();
        MGLogger.logger.logEnabled = false;
        Log.EchoToConsole = false;
    }
}
