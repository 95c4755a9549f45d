using System.Numerics;
using ContentBuilder;
using ContentServer;
using Loom;
using Loom.Content;
using Loom.Headless;
using Loom.Net;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using Morvell.Asset;
using MV.Avg;
using Vesk.Oss;
using Vesk.Stage;

namespace MistyHarbour.Tests.Services;

/// <summary>
/// Two versions of a small content folder: A packaged in the streaming folder and already in the sandbox (an
/// earlier update), B served by the local content server with one bundle changed. The real hot-update screen
/// from the shipped template sits on "Game/Canvas/BottomLayer"; every frame's bar value and status line are
/// recorded.
/// </summary>
internal sealed class HotUpdateWorld : IDisposable
{
    public const string ChangedAsset = "Alpha/note.txt";
    public const string KeptAsset = "Beta/info.txt";
    public const string OldText = "the harbour sleeps";
    public const string NewText = "the lantern is lit again";
    private const string Version = "1.01";
    private const string NextVersion = "1.02";

    private readonly TempFolder root = new();
    private readonly List<(float Bar, string Status)> frames = [];

    public HotUpdateWorld(bool seedSandbox = true, Action<HotUpdateSettings>? settings = null, bool openScreen = true, bool hotUpdate = true)
    {
        var contentA = WriteContent("content-a", Version, OldText);
        var contentB = WriteContent("content-b", NextVersion, NewText);
        Streaming = Path.Combine(root.Path, "streaming");
        Served = Path.Combine(root.Path, "served");
        ContentBuild.Build(contentA, Streaming);
        ContentBuild.Build(contentB, Served, forServer: true);
        Server = new LocalContentServer(Served, Path.Combine(root.Path, "uploads"));

        var screenSettings = new HotUpdateSettings { configUrl = Server.ConfigUrl, appId = 77 };
        settings?.Invoke(screenSettings);
        var settingsFolder = Path.Combine(Streaming, SettingsFile.FolderName);
        File.WriteAllText(Path.Combine(settingsFolder, HotUpdateSettings.RESOURCE_NAME + ".json"),
            System.Text.Json.JsonSerializer.Serialize(screenSettings, SettingsFile.JsonOptions));
        File.WriteAllText(Path.Combine(settingsFolder, "BundleConfig.json"),
            """{ "bundleChannel": "Official", "resVersion": "1.01", "useHotShiftMode": """ + (hotUpdate ? "true" : "false") + " }");

        Host = HeadlessHost.Create(Streaming);
        Log.EchoToConsole = false;
        Log.ClearEntries();
        NetworkReachability.Override = true;
        // The tip and the status line are Chinese: the shipped fallback font draws them.
        var font = (Loom.Text.FontAsset)ContentLocator.Resolver().Resolve(GameBoot.FallbackFontAddress, typeof(Loom.Text.FontAsset))!;
        Loom.Text.FontRegistry.Register(font);
        Loom.Text.FontRegistry.Default = font;
        Driver = new TestDriver(Host);
        if (seedSandbox)
            SeedSandbox(contentA);

        var game = SceneObject.CreateUI(ResUpdate.GAME_OBJECT_NAME);
        var canvas = SceneObject.CreateUI(GameState.CANVAS_NAME, game);
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.SizeDelta = new Vector2(1920, 1080);
        foreach (var name in new[] { GameState.BOTTOM_LAYER, GameState.MIDDLE_LAYER, GameState.POPUP_LAYER, GameState.TOP_LAYER })
            SceneObject.CreateUI(name, canvas).RectTransform!.StretchToParent();
        if (!openScreen)
            return;
        var template = Template.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Prefabs", "ResUpdate.json")), "Prefabs/ResUpdate.json");
        screen = template.Instantiate(World.Find("Game/Canvas/BottomLayer")!, ContentLocator.Resolver()).GetComponent<ResUpdate>()!;
    }

    private ResUpdate? screen;

    public HeadlessHost Host { get; }

    public TestDriver Driver { get; }

    public LocalContentServer Server { get; }

    /// <summary>The screen this world opened, else the one the game's start opened.</summary>
    public ResUpdate Screen => screen ?? World.FindFirst<ResUpdate>(includeInactive: true) ?? throw new InvalidOperationException("no hot-update screen");

    public string SettingsFolder => Path.Combine(Streaming, SettingsFile.FolderName);

    public string Streaming { get; }

    public string Served { get; }

    public string Sandbox => Path.Combine(Host.PersistentFolder, "Bundles");

    public string SandboxManifest => Path.Combine(Sandbox, Manifest.FileName);

    /// <summary>Bar value and status line after each stepped frame.</summary>
    public IReadOnlyList<(float Bar, string Status)> Frames => frames;

    public Manifest ServedManifest => Manifest.Parse(File.ReadAllText(Path.Combine(Served, Manifest.FileName)));

    /// <summary>The served row that differs from the packaged one.</summary>
    public ManifestBundle ChangedRow => ServedManifest.bundles.Single(b => b.name == "alpha");

    public IReadOnlyList<ServedRequest> BundleRequests => Server.Requests.Where(r => r.Kind == ServedKind.Bundle).ToList();

    /// <summary>One frame; the screen's state is recorded.</summary>
    public void Step()
    {
        Host.Step();
        var shown = screen ?? World.FindFirst<ResUpdate>();
        if (shown is { IsDestroyed: false })
            frames.Add((shown.bar!.FillAmount, shown.progress!.Text));
    }

    /// <summary>Steps frames while the downloads run on their threads, until the condition holds (bounded).</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var held = Pump.Until(condition, Step);
        if (!held)
            throw new Xunit.Sdk.XunitException("never happened: " + what);
    }

    /// <summary>Steps a number of seconds of frame time, pumping the threads in between.</summary>
    public void StepSeconds(double seconds)
    {
        for (var i = 0; i < HeadlessHost.FramesFor(seconds); i++)
            Step();
    }

    public bool TipShown => Screen.tipGroup!.SceneObject.ActiveInHierarchy;

    /// <summary>Replaces the served manifest by an edited copy.</summary>
    public void EditServedManifest(Action<Manifest> edit)
    {
        var manifest = ServedManifest;
        edit(manifest);
        File.WriteAllText(Path.Combine(Served, Manifest.FileName), manifest.ToJson());
    }

    private string WriteContent(string name, string version, string changedText)
    {
        var folder = Path.Combine(root.Path, name);
        var settings = Path.Combine(folder, "Settings");
        Directory.CreateDirectory(settings);
        foreach (var file in new[] { "AssetPaths.json", "BundleKey.json" })
            File.Copy(Path.Combine(ContentLocator.FindRoot()!, "Settings", file), Path.Combine(settings, file));
        File.WriteAllText(Path.Combine(folder, "bundles.json"), $$"""
            { "version": "{{version}}", "format": "loom-bundle-1", "encrypted": false, "defaultPrefix": "stage",
              "settingsFolder": "Settings", "bundles": [], "types": { ".txt": "text" }, "exclude": ["*.md"] }
            """);
        Write(folder, ChangedAsset, changedText);
        Write(folder, KeptAsset, "four lanterns on the quay " + new string('~', 40000));
        return folder;
    }

    private static void Write(string folder, string address, string text)
    {
        var path = Path.Combine(folder, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>An earlier, complete update to version A: its server copy in the sandbox.</summary>
    private void SeedSandbox(string contentA)
    {
        var earlier = Path.Combine(root.Path, "earlier");
        ContentBuild.Build(contentA, earlier, forServer: true);
        Directory.CreateDirectory(Sandbox);
        File.Copy(Path.Combine(earlier, Manifest.FileName), SandboxManifest);
        foreach (var bundle in Directory.GetFiles(Path.Combine(earlier, "Bundles")))
            File.Copy(bundle, Path.Combine(Sandbox, Path.GetFileName(bundle)));
    }

    public void Dispose()
    {
        if (GameState.get is { } stage)
            Component.Destroy(stage);
        if (screen is { IsDestroyed: false })
            SceneObject.Destroy(screen.SceneObject);
        Host.Step();
        Host.Dispose();
        Server.Dispose();
        OssHandler.Reset();
        Log.EchoToConsole = true;
        root.Dispose();
    }
}
