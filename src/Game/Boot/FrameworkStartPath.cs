using Loom;
using Loom.UI;
using Vesk.Game.Splash;
using Vesk.Gallery;
using Vesk.Stage;
using MistyHarbour.Toolkit.Gallery;

namespace MistyHarbour.Boot;

/// <summary>
/// The framework's own start path, for developers (the desktop's "--framework-start"; players never take it): the
/// start scene with its layers, the splash, the hot-update screen when there is one, then the framework stage; once
/// the stage is set up, the developer gallery opens on its popup layer (with the log-upload row when the uploader is on). While there is no hot-update screen, this
/// host starts the stage itself when the splash has gone.
/// </summary>
public sealed class FrameworkStartPath : Component
{
    public const string OptionName = "--framework-start";
    public const string SplashName = "FrameworkSplash";
    public const string LogoText = "雾港灯影 · 框架";

    private SplashWindow? splash;
    private GameState? stage;

    /// <summary>The gallery once it has opened.</summary>
    public DevGallery? gallery { get; private set; }

    /// <summary>The toolkit's rows of the gallery (input widgets, placing board, layout tools).</summary>
    public ToolkitGalleryRows? toolkitRows { get; private set; }

    /// <summary>The stroke-board row of the gallery.</summary>
    public StrokeBoardDemoRow? strokeBoardRow { get; private set; }

    public static FrameworkStartPath Attach(SceneObject root) => root.AddComponent<FrameworkStartPath>();

    protected override void Start()
    {
        var top = SceneObject.Find("Canvas/TopLayer");
        if (top == null)
        {
            Log.Error("framework start path: the start scene has no Canvas/TopLayer");
            return;
        }
        var holder = SceneObject.CreateUI(SplashName, top);
        holder.RectTransform!.StretchToParent();
        holder.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 1);
        var logo = SceneObject.CreateUI("Logo", holder).AddComponent<Label>();
        logo.RectTransform.StretchToParent();
        logo.Text = LogoText;
        logo.FontSize = 72;
        logo.Alignment = TextAnchor.MiddleCenter;
        logo.Color = new Color(0.95f, 0.88f, 0.7f, 1);
        logo.Alpha = 0;
        logo.RaycastTarget = false;
        splash = holder.AddComponent<SplashWindow>();
        splash.image_logo = logo;
    }

    protected override void Update()
    {
        if (gallery != null || splash == null || !splash.IsDestroyed)
            return;
        if (stage == null)
        {
            // The hot-update screen adds the stage when it is done; without one, the stage starts now.
            stage = GameState.get;
            if (stage == null && splash.OpenedScreen == null)
            {
                stage = SceneObject.AddComponent<GameState>();
                stage.ManualAwake("", 0);
            }
        }
        if (stage is { isSetUp: true })
            OpenGallery(stage);
    }

    private void OpenGallery(GameState setUp)
    {
        var layer = setUp.uiPopup ?? setUp.uiTop;
        if (layer == null)
            return;
        gallery = DevGallery.Open(layer.SceneObject);
        SoundDemoRow.Add(gallery);
        strokeBoardRow = StrokeBoardDemoRow.Add(gallery, setUp.assetManager);
        toolkitRows = ToolkitGalleryRows.Add(gallery);
        LogUploadDemoRow.Add(gallery);
    }
}
