using Loom;
using Loom.Content;
using Loom.Text;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.WalkMap;
using MV.Avg;

namespace MistyHarbour.Boot;

/// <summary>The game's start-up, shared by the desktop window and the headless host.</summary>
public static class GameBoot
{
    public const string StartScene = "Start";
    public const string StartSceneAddress = "Scenes/Start.json";
    public const string DefaultFontAddress = "Fonts/DejaVuSans.ttf";
    public const string FallbackFontAddress = "Fonts/DroidSansFallbackFull.ttf";
    public const string GameContentAddress = "Stages/GameContent.asset";

    /// <summary>How long the start screen's text takes to fade in.</summary>
    public const float StartFadeSeconds = 1.2f;

    /// <summary>
    /// Installs the content resolver, the fonts and the start scene, and loads it. Damaged content is logged and
    /// left out; false when no font at all could be loaded, so no text can be shown (the desktop then says so and
    /// quits).
    /// The developer's <paramref name="frameworkStart"/> takes the framework's own start path on the same scene.
    /// </summary>
    public static bool Start(IAssetResolver resolver, bool frameworkStart = false)
    {
        SweepUnfinishedWrites();
        Vesk.Misc.PersistentRoot.Create();
        AssetResolver.Install(resolver);
        BootContent.Share(resolver);
        var hasFont = RegisterFonts(resolver);
        AppServices.Start();
        // The value tweens' code is compiled on a worker while the title comes up, so that the first tween of each
        // kind on the road (a line revealed, a panel moved) compiles nothing in its frame.
        _ = CodeWarmUp.Begin([.. Tweens.ValueTweenTypes]);
        // The pages that build content of their own as they open say which, so that it is read ahead with them.
        PageViewData.ContainerView.ComingContent = ContainerView.ComingContent;
        PageViewData.WalkGame.ComingContent = WalkMap.WalkGame.ComingRoom;
        PageViewData.DramaView.ComingContent = Pages.Drama.DramaView.ComingDrama;
        World.RegisterScene(StartScene, () => BuildStartScene(resolver, frameworkStart));
        World.LoadScene(StartScene);
        _ = NoteStartAsync();
        return hasFont;
    }

    /// <summary>
    /// The same start-up for a tool that runs instead of the game (the story editor): content, fonts and services,
    /// then the tool's own scene, built by <paramref name="build"/>. False when no font could be loaded.
    /// </summary>
    public static bool StartTool(IAssetResolver resolver, string sceneName, Action<IAssetResolver> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        SweepUnfinishedWrites();
        Vesk.Misc.PersistentRoot.Create();
        AssetResolver.Install(resolver);
        BootContent.Share(resolver);
        var hasFont = RegisterFonts(resolver);
        AppServices.Start();
        World.RegisterScene(sceneName, () => build(resolver));
        World.LoadScene(sceneName);
        return hasFont;
    }

    /// <summary>A write killed before its replace leaves its temporary file in the folders written atomically (preferences, saves).</summary>
    private static void SweepUnfinishedWrites()
    {
        foreach (var folder in new[] { Application.PersistentDataPath, SaveLoadManager.SaveFileFolderPath })
            Loom.Storage.AtomicFile.SweepTemporaries(folder, DateTime.UtcNow);
    }

    // The boot root opens its log file when it starts, in the first frame; the note waits for it.
    private static async Task NoteStartAsync()
    {
        await LoopTasks.NextFrame();
        Vesk.Debug.LogFile.get.Log("游戏启动：" + World.ActiveSceneName + "，数据目录 " + Application.PersistentDataPath);
    }

    /// <summary>The main controller on the start scene's root, with its content, page stack and privacy notice.</summary>
    private static void AttachGameManager(SceneObject root, IAssetResolver resolver)
    {
        var store = BuildSettings.LoadOrDefaults<StoreSettings>(StoreSettings.SettingsName);
        var manager = root.AddComponent<GameManager>();
        manager.addTokkoForAndroid = store.storeLogin;
        manager.showPrivacyNotice = store.showPrivacyNotice;
        manager.bundleManager = AppServices.CreateBundleManager();
        if (manager.bundleManager != null)
            manager.bundlePathPrefix = AppServices.GamePathPrefix();
        manager.dataDefine = resolver.Resolve(GameContentAddress, typeof(DataDefine)) as DataDefine;
        if (manager.dataDefine == null)
            Log.Error("game content missing: " + GameContentAddress);
        manager.mapConfigData = resolver.Resolve(MapConfigData.AssetPath, typeof(MapConfigData)) as MapConfigData;
        if (manager.mapConfigData == null)
            Log.Error("map configuration missing: " + MapConfigData.AssetPath);
        var canvas = root.Find("Canvas") ?? root;
        var top = canvas.Find("TopLayer") ?? canvas;
        manager.privacyNotice = PrivacyNotice.Build(canvas.Find("PopupLayer") ?? canvas);
        // The page stack's templates come from the bundles; running from the source tree there are none, and the
        // start scene's own stand-in shows the start screen as the title.
        var pages = canvas.GetComponentInChildren<UIManager>();
        manager.uiManager = pages != null && manager.bundleManager != null ? pages : new StartScenePages(top);
        manager.avgPlayer = MistyHarbour.Story.Screen.StoryScreenSetup.Build(resolver);
    }

    private static bool RegisterFonts(IAssetResolver resolver)
    {
        var latin = resolver.Resolve(DefaultFontAddress, typeof(FontAsset)) as FontAsset;
        var cjk = resolver.Resolve(FallbackFontAddress, typeof(FontAsset)) as FontAsset;
        if (latin == null && cjk == null)
        {
            Log.Error("no font found in the content: " + DefaultFontAddress);
            return false;
        }
        if (latin != null && cjk != null)
            latin.AddFallback(cjk);
        var main = latin ?? cjk!;
        FontRegistry.Register(main);
        if (cjk != null && cjk != main)
            FontRegistry.Register(cjk);
        FontRegistry.Default = main;
        return true;
    }

    private static void BuildStartScene(IAssetResolver resolver, bool frameworkStart)
    {
        if (resolver.Resolve(StartSceneAddress, typeof(Template)) is not Template template)
        {
            Log.Error("start scene missing: " + StartSceneAddress);
            return;
        }
        var root = template.Instantiate(null, resolver);
        root.KeepAcrossScenes();
        if (frameworkStart)
        {
            FrameworkStartPath.Attach(root);
        }
        else
        {
            StartScreen.Attach(root);
            AttachGameManager(root, resolver);
        }
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            var colour = label.Color;
            label.Alpha = 0;
            label.FadeTo(colour.A, StartFadeSeconds);
        }
    }
}
