using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Loom.Desktop;

/// <summary>
/// The MonoGame window: forwards frames to the platform loop, turns keyboard and mouse into platform input,
/// reports focus and minimising, applies the window requests of <see cref="Screen"/> and draws the logical
/// 1920x1080 picture letterboxed into a resizable window.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private readonly DesktopOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowStateProbe windowState = new();
    private readonly KeyEvents keyEvents = new();
    private readonly PointerEvents pointerEvents = new();
    private SdlMouseWatch? mouseWatch;
    private readonly TextInputCollector textInput = new();
    private RenderTarget2D? frame;
    private SpriteBatch? batch;
    private SceneRenderer? renderer;
    private int framesDrawn;
    private bool firstFramePresented;
    private int lastWheel;
    private Task? fatalNotice;
    private FrameLog? frameLog;
    private PlayLog? playLog;

    public DesktopGame(DesktopOptions options)
    {
        this.options = options;
        if (options.FrameLogPath != null)
            frameLog = FrameLog.Open(options.FrameLogPath);
        if (options.PlayLogPath != null)
            playLog = PlayLog.Open(options.PlayLogPath);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Screen.DefaultWindow.Width,
            PreferredBackBufferHeight = Screen.DefaultWindow.Height,
            SupportedOrientations = DisplayOrientation.LandscapeLeft | DisplayOrientation.LandscapeRight,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.AllowUserResizing = true;
        Window.Title = "雾港灯影 Lanterns of the Misty Harbour";
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        // After a stall the loop catches up at most a tenth of a second of steps unseen; beyond that the game
        // slows rather than jumps, so a busy machine never shortens what the player sees of a timed danger.
        MaxElapsedTime = TimeSpan.FromSeconds(0.1);
        keyEvents.Attach(Window);
        Window.TextInput += (_, e) => textInput.Add(e.Character);
        Activated += (_, _) => Application.ReportFocus(true);
        Deactivated += (_, _) => Application.ReportFocus(false);
        Window.ClientSizeChanged += (_, _) =>
        {
            if (!graphics.IsFullScreen)
                Screen.ReportWindowSize(Window.ClientBounds.Width, Window.ClientBounds.Height);
        };
    }

    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        var content = DesktopBoot.TakeContent();
        // The same fresh start the headless host makes, before the window's own settings go in.
        Engine.Reset();
        Application.IsHeadless = false;
        Application.ScreenSize = (Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        Application.SafeArea = (0, 0, Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        Screen.SetDisplayQuery(() =>
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return (display.Width, display.Height);
        });
        Screen.Changed += ApplyWindow;
        if (options.FullScreen)
            Screen.SetBorderlessFullScreen();
        Engine.BindToCurrentThread();
        if (options.Developer)
            MV.Avg.DeveloperSettings.RequestConsoleForThisRun();
        Audio.DesktopAudio.TryStart();
        mouseWatch = SdlMouseWatch.TryStart(pointerEvents);
        if (mouseWatch == null)
            Log.Warning("找不到鼠标事件监听，只按每帧的鼠标状态读取点击");
        if (SdlClipboard.TryCreate() is { } clipboard)
            Clipboard.Backend = clipboard;
        else
            Log.Warning("system clipboard not found; copies stay inside the game");
        // A start-up that fails leaves nothing to play: say so and quit instead of keeping a dead window.
        MistyHarbour.Story.Segments.GameManager.StartFailed += _ =>
        {
            ExitCode = 1;
            fatalNotice ??= FatalNotice.Show(FatalNotice.StartFailed);
        };
        if (options.Editor)
        {
            if (!MistyHarbour.Editor.EditorScene.Start(content, options.EditorProject))
            {
                ExitCode = 1;
                fatalNotice = FatalNotice.Show(FatalNotice.NoFont);
            }
        }
        else if (!DesktopBoot.Start(content, options.FrameworkStart))
        {
            ExitCode = 1;
            fatalNotice = FatalNotice.Show(FatalNotice.NoFont);
        }
        else if (options.Demo is { } demo)
        {
            demo.ShowWith(options.DemoView!, options.Settings ?? []);
        }
        // The first frame's text is drawn in the default font: its files are read meanwhile.
        if (Text.FontRegistry.Default is { } font)
            renderer?.PrepareFont(font);
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        frame = new RenderTarget2D(GraphicsDevice, Letterbox.LogicalWidth, Letterbox.LogicalHeight, false,
            SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        renderer = new SceneRenderer(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        frameLog?.UpdateStarts();
        if (Application.QuitRequested || fatalNotice is { IsCompleted: true })
        {
            Exit();
            return;
        }
        if (fatalNotice != null)
            return;
        ReportWindowState();
        ReadInput();
        Engine.Step(gameTime.ElapsedGameTime.TotalSeconds);
        playLog?.Updated();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (frame == null || batch == null || renderer == null)
            return;
        GraphicsDevice.SetRenderTarget(frame);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        renderer.DrawScene();
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        var box = Letterbox.For(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(frame, box.Target, Microsoft.Xna.Framework.Color.White);
        batch.End();
        base.Draw(gameTime);
        frameLog?.FrameDrawn(TopPageName());

        framesDrawn++;
        if (options.Frames is { } limit && framesDrawn >= limit)
        {
            if (options.ScreenshotPath != null)
                SaveScreenshot(options.ScreenshotPath);
            Exit();
        }
    }

    /// <summary>With a frame limit (a scripted run), says when the first frame is on the screen.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        if (framesDrawn == 1 && !firstFramePresented && options.Frames != null)
        {
            firstFramePresented = true;
            Console.WriteLine("first frame presented");
        }
    }

    /// <summary>The page on top of the game's page stack; none in the editor or before the game has started.</summary>
    private static string TopPageName() =>
        (MistyHarbour.Story.Segments.GameManager.inst?.uiManager as MistyHarbour.Pages.UIManager)?.GetTopPageViewData()?.PageName ?? "-";

    private void SaveScreenshot(string path)
    {
        var data = new byte[Letterbox.LogicalWidth * Letterbox.LogicalHeight * 4];
        frame!.GetData(data);
        ScreenshotPixels.MakeOpaque(data);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Graphics.PngEncoder.Encode(data, Letterbox.LogicalWidth, Letterbox.LogicalHeight));
        Console.WriteLine("screenshot: " + path);
    }

    private void ReadInput()
    {
        var keyboard = Keyboard.GetState();
        keyEvents.Flush(keyboard);

        var mouse = Mouse.GetState();
        var box = Letterbox.For(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        // A click the window was told of counts even in the frame its window takes the focus.
        pointerEvents.Flush(mouse, box.ToLogical, IsActive);
        if (!IsActive)
            return;
        var wheel = mouse.ScrollWheelValue;
        if (wheel != lastWheel)
            Input.AddScroll(new System.Numerics.Vector2(0, (wheel - lastWheel) / 120f));
        lastWheel = wheel;
    }

    /// <summary>Minimised means paused (and unfocused); a restored window resumes and takes focus when active.</summary>
    private void ReportWindowState()
    {
        var minimised = windowState.IsMinimised(Window.Handle);
        Application.ReportPaused(minimised);
        if (!minimised)
            Application.ReportFocus(IsActive);
    }

    /// <summary>Full screen is borderless over the display (no mode switch); a window gets the asked size.</summary>
    private void ApplyWindow(WindowSettings settings)
    {
        var fullScreen = settings.Mode == WindowMode.FullScreen;
        graphics.HardwareModeSwitch = false;
        graphics.IsFullScreen = fullScreen;
        graphics.PreferredBackBufferWidth = settings.Width;
        graphics.PreferredBackBufferHeight = settings.Height;
        graphics.ApplyChanges();
        if (!fullScreen)
        {
            // Keep the window's frame on the display: centred, or at its corner when it is as large as the display.
            var (displayWidth, displayHeight) = Screen.DisplayResolution;
            Window.Position = new Point(Math.Max(0, (displayWidth - settings.Width) / 2), Math.Max(0, (displayHeight - settings.Height) / 2));
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Application.Quit();
        // Tear the world down so every component's OnDestroy runs (the file logger flushes and closes).
        Engine.Reset();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            frameLog?.Dispose();
            playLog?.Dispose();
            frame?.Dispose();
            batch?.Dispose();
        }
        base.Dispose(disposing);
    }
}
