using System.Collections;
using Loom;
using Loom.Content;
using Loom.Headless;
using Loom.Text;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Services;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Support;
using MV.Avg;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A headless world with the real page stack of the game's content: the page templates of content/ served from
/// bundles through the loader, the shared templates they nest read from the content folder, and test pages put
/// in place of registry entries whose pages are built elsewhere. Each world has a data folder of its own (saves,
/// preferences, logs), removed when it closes, and starts with no preference stored, whatever a test before it kept.
/// </summary>
internal sealed class PageWorld : IDisposable
{
    public const string Bundle = "pageview";

    private readonly ServiceWorld services;
    private readonly ContentFolderResolver content;

    public PageWorld(params (PageViewData Entry, string Json)[] testPages)
        : this(null, null, testPages)
    {
    }

    /// <summary>A world whose four language tables hold <paramref name="texts"/> (key to text), the simplified Chinese one current.</summary>
    public PageWorld(IReadOnlyDictionary<string, string?>? texts, params (PageViewData Entry, string Json)[] testPages)
        : this(texts, null, testPages)
    {
    }

    /// <summary>A world with further templates (page contents) in the bundle as well.</summary>
    public PageWorld(IReadOnlyDictionary<string, string?>? texts, (string Address, string Json)[]? templates,
        params (PageViewData Entry, string Json)[] testPages)
        : this(texts, templates, null, testPages)
    {
    }

    /// <summary>A world with further objects (films, sequences) in the bundle too, loaded by address.</summary>
    public PageWorld(IReadOnlyDictionary<string, string?>? texts, (string Address, string Json)[]? templates,
        (string Address, object Asset)[]? assets, params (PageViewData Entry, string Json)[] testPages)
    {
        DataFolder = TestRunFolder.NewFolder("page-world-data-");
        services = new ServiceWorld(DataFolder);
        // The host's reset has dropped what was kept in memory; a fresh folder has no file to read it back from.
        Loom.Storage.Prefs.DeleteAll();
        content = new ContentFolderResolver(ContentLocator.FindRoot() ?? throw new InvalidOperationException("content folder not found"));
        var sequences = (assets ?? []).Where(a => a.Asset is Loom.Media.Sequencer.SequenceAsset)
            .ToDictionary(a => a.Address, a => a.Asset, StringComparer.Ordinal);
        AssetResolver.Install(new WithClips(content, Clips, sequences));
        var latin = (FontAsset)content.Resolve(GameBoot.DefaultFontAddress, typeof(FontAsset))!;
        latin.AddFallback((FontAsset)content.Resolve(GameBoot.FallbackFontAddress, typeof(FontAsset))!);
        FontRegistry.Register(latin);
        FontRegistry.Default = latin;
        foreach (var file in Directory.GetFiles(Path.Combine(content.Root, PageViewData.FolderPath), "*" + PageViewData.TemplateExtension))
        {
            var address = PageViewData.FolderPath + "/" + Path.GetFileName(file);
            services.Put(Bundle, address, content.Resolve(address, typeof(Template))!);
        }
        foreach (var (entry, json) in testPages)
            services.Put(Bundle, entry.templatePath, Template.Parse(json, entry.templatePath));
        foreach (var (address, json) in templates ?? [])
            services.Put(Bundle, address, Template.Parse(json, address));
        foreach (var (address, asset) in assets ?? [])
            services.Put(Bundle, address, asset);
        if (texts != null)
        {
            foreach (var code in new[] { "zh-hans", "zh-hant", "en", "ja" })
                services.Put("language", "Language/" + code + ".txt", new TextAsset(code, ContentBuilder.Nrbf.NrbfStringDictionaryWriter.Write(texts.ToList())));
        }
        services.Start();
        if (texts != null)
        {
            LocalizationMgr.DeviceLanguage = () => Language.ChineseSimplified;
            LocalizationMgr.Init();
        }

        Canvas = SceneObject.CreateUI("Canvas");
        Canvas.AddComponent<Canvas>();
        var stack = ((Template)content.Resolve(PageContentCheck.PageStackAddress, typeof(Template))!).Instantiate(Canvas);
        Pages = stack.GetComponent<UIManager>()!;
        Runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        Driver = new TestDriver(services.Host);
        Flow = new FlowCtrl { playerData = new PlayerData() };
    }

    /// <summary>Music the test templates may name ("$asset"), made in memory.</summary>
    public static readonly Dictionary<string, Loom.Audio.AudioClip> Clips = new(StringComparer.Ordinal)
    {
        ["Music/test_theme.wav"] = Loom.Audio.AudioClip.Create("test_theme", 44100, 2, 44100),
        ["Music/test_night.wav"] = Loom.Audio.AudioClip.Create("test_night", 44100, 2, 44100),
        ["Walker/Sounds/player_fail.wav"] = Loom.Audio.AudioClip.Create("player_fail", 33075, 1, 22050),
        ["Walker/Sounds/heart_beat.wav"] = Loom.Audio.AudioClip.Create("heart_beat", 11025, 1, 22050),
        ["Walker/Sounds/knock.wav"] = Loom.Audio.AudioClip.Create("knock", 17640, 1, 22050),
        ["Walker/Sounds/heavy_knock.wav"] = Loom.Audio.AudioClip.Create("heavy_knock", 44100, 1, 22050),
        ["Walker/Sounds/monster_come.wav"] = Loom.Audio.AudioClip.Create("monster_come", 66150, 1, 22050),
        ["Walker/Sounds/bell_ring.wav"] = Loom.Audio.AudioClip.Create("bell_ring", 35280, 1, 22050),
    };

    /// <summary>This world's persistent data folder: where its saves, preferences and logs are written.</summary>
    public string DataFolder { get; }

    public SceneObject Canvas { get; }

    public UIManager Pages { get; }

    public RoutineHost Runner { get; }

    public TestDriver Driver { get; }

    public HeadlessHost Host => services.Host;

    public FlowCtrl Flow { get; }

    public ServiceWorld Services => services;

    /// <summary>The names of the entries on the stack, main page first.</summary>
    public List<string> Stack => Pages.PageStack.Select(e => e.PageName).ToList();

    public static IReadOnlyList<string> Errors => ServiceWorld.Lines(LogLevel.Error);

    public Routine Run(IEnumerator steps) => Runner.StartRoutine(steps);

    /// <summary>Takes a page's template out of the bundle, as if the content lacked it.</summary>
    public void Withhold(PageViewData page) => services.Contents[Bundle].Remove(ServiceWorld.Prefix + page.templatePath);

    /// <summary>Shows a main page and steps until it runs (the fade has gone and the page is watched).</summary>
    public Routine Show(PageViewData page)
    {
        var routine = Run(Pages.CorChangePageViewAndShow(page, Flow));
        Host.StepUntil(() => routine.IsDone || (page.IsLoaded && !Pages.clickBlocker!.ActiveSelf), "the page " + page.PageName + " to be shown");
        return routine;
    }

    /// <summary>Opens an overlay from a routine of its own and steps until it is on top.</summary>
    public Routine Open(PageViewData page, object?[]? args = null)
    {
        var routine = Run(Pages.CorAppendPageView(page, Flow, args ?? []));
        Host.Step();
        Host.StepUntil(() => routine.IsDone || IsOnTop(page), "the page " + page.PageName + " to be on top");
        return routine;
    }

    /// <summary>
    /// Steps until an overlay something else opened (a click, a key) is built and on top. What it builds is read
    /// ahead first, within a time budget per frame, so on a busy machine that takes more frames than on an idle one.
    /// </summary>
    public int WaitOnTop(PageViewData page) => Host.StepUntil(() => IsOnTop(page), "the page " + page.PageName + " to be on top");

    /// <summary>Whether the entry's page is built and the top of the stack.</summary>
    public bool IsOnTop(PageViewData page) => page.pageView != null && Stack.Count > 0 && Stack[^1] == page.PageName;

    public void Dispose()
    {
        PlayerFolderGuard.Verify();
        Pages.SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(Pages.SceneObject);
        Time.TimeScale = 1f;
        GameManager.SpeedUpModel = false;
        AssetResolver.Reset();
        services.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The content folder, with the in-memory music and the test's own sequences in front of it.</summary>
    private sealed class WithClips(IAssetResolver content, Dictionary<string, Loom.Audio.AudioClip> clips,
        Dictionary<string, object> sequences) : IAssetResolver
    {
        public object? Resolve(string address, Type expectedType) =>
            clips.TryGetValue(address, out var clip) ? clip
            : sequences.TryGetValue(address, out var sequence) ? sequence
            : content.Resolve(address, expectedType);
    }
}
