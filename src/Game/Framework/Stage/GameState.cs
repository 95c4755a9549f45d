using Loom;
using Vesk.Asset;
using Vesk.Debug;
using Vesk.IO;
using Vesk.Sound;
using Vesk.Threading;
using Vesk.Utility;

namespace Vesk.Stage;

/// <summary>
/// The framework's stage: once the hot-update screen hands over, it owns the asset manager, the four UI layers,
/// the 2D sound, the worker task pool and the main-loop timer, and ticks the timer every frame. It starts no
/// flow of its own; it keeps its services for whoever asks.
/// </summary>
public partial class GameState : Component
{
    public const string CANVAS_NAME = "Canvas";
    public const string BOTTOM_LAYER = "BottomLayer";
    public const string MIDDLE_LAYER = "MiddleLayer";
    public const string POPUP_LAYER = "PopupLayer";
    public const string TOP_LAYER = "TopLayer";
    public const int TASK_THREAD_COUNT = 3;

    private static GameState? current;
    private TimingGeneric? mainTimer;

    // A fresh engine has no stage, whether or not the old one was destroyed.
    static GameState() => EngineState.Register(typeof(GameState), () => current = null);

    /// <summary>
    /// Where the switches of the asset set-up come from: the game's bundle manager names its own when it is
    /// first used. Until then every switch is off but the editor's, as the bundle manager's own start with.
    /// </summary>
    public static Func<AssetSetupFlags> SetupFlagsSource { get; set; } = () => new(Application.IsEditor, false, false, false);

    /// <summary>
    /// The switches the asset set-up runs with, as they stand. Only the bundle manager's own start path sets
    /// them; on the framework's path they keep their defaults and the packaged manifest is read.
    /// </summary>
    public static AssetSetupFlags setupFlags => SetupFlagsSource();

    /// <summary>The stage, from the start of <see cref="ManualAwake"/> until it is destroyed.</summary>
    public static GameState? get => current;

    public GenericTaskThreadPool? genericTaskThreadPool;
    public Sound2D? sound2D;
    public Transform? uiBottom;
    public Transform? uiMiddle;
    public Transform? uiPopup;
    public Transform? uiTop;

    /// <summary>The main-loop timer (50 ms ticks), once the stage is set up.</summary>
    public TimingGeneric? eventloop => mainTimer;

    /// <summary>Every service is set up (after an asset set-up that failed, over the empty catalogue).</summary>
    public bool isSetUp { get; private set; }

    /// <summary>Raised once when the set-up has finished.</summary>
    public event Action<GameState>? setUp;

    /// <summary>Starts the stage without waiting for it; the two arguments are not used.</summary>
    public void ManualAwake(string serverIp, int serverPort) => _ = AwakeAsync();

    private async Task AwakeAsync()
    {
        current = this;
        await SetupAsset(setupFlags);
        // Destroyed while the manifest was read: nothing may start threads for a stage that is gone.
        if (IsDestroyed)
            return;
        SetupUILayout();
        SetupSoundSystem();
        SetupThreadPool();
        SetupEventLoop();
        SetupMisc();
        isSetUp = true;
        setUp?.Invoke(this);
    }

    public void SetupUILayout()
    {
        var canvas = SceneObject.FindChild(CANVAS_NAME);
        if (canvas == null)
        {
            LogFile.get.LogError("GameState 找不到 " + CANVAS_NAME);
            return;
        }
        uiBottom = Layer(canvas, BOTTOM_LAYER);
        uiMiddle = Layer(canvas, MIDDLE_LAYER);
        uiPopup = Layer(canvas, POPUP_LAYER);
        uiTop = Layer(canvas, TOP_LAYER);
    }

    private static Transform? Layer(SceneObject canvas, string name)
    {
        var layer = canvas.FindChild(name);
        if (layer == null)
            LogFile.get.LogError("GameState 找不到 " + CANVAS_NAME + "/" + name);
        return layer?.Transform;
    }

    public void SetupSoundSystem()
    {
        sound2D = SceneObject.AddComponent<Sound2D>();
        sound2D.audioClipLoaderProxy = new CustomSound2DAudioClipLoader(assetManager, this);
    }

    public void SetupThreadPool() => genericTaskThreadPool = new GenericTaskThreadPool(TASK_THREAD_COUNT);

    public void SetupEventLoop()
    {
        mainTimer = new TimingGeneric();
        mainTimer.Begin();
    }

    public void SetupMisc() => FileIO.Init();

    protected override void Update() => mainTimer?.Tick(Time.DeltaTime);

    protected override void OnDestroy()
    {
        genericTaskThreadPool?.MarkDone();
        mainTimer?.End();
        mainTimer = null;
        if (current == this)
            current = null;
    }
}
