using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Editor.Console;

/// <summary>
/// The developer console: closed, the buttons "控制台" (opens it) and "加速" (fast-forward while held) at the top of
/// the screen; open, the window "测试工具" with the log, control, walk-map, save and language tabs. It exists only
/// when the developer setting puts it into the game (never in a player's build), so fast-forward and the console's
/// progress and save rewriting are out of a player's reach.
/// </summary>
public sealed partial class TestTool : Component, IDebugGuiPainter, IDeveloperConsole
{
    public const Key FastForwardKey = Key.LeftControl;
    public const string ConsoleButton = "控制台";
    public const string SpeedButton = "加速";
    public const string WindowTitle = "测试工具";
    public const string CloseButton = "关闭";

    private static TestTool? instance;

    /// <summary>The console's style set; made by <see cref="GUIUtil"/> when the console is created.</summary>
    public DebugGuiSkin guiSkin = new();

    /// <summary>Active while the window is open, so clicks do not reach the game below.</summary>
    public SceneObject? clickBlocker;

    public Rect btnStateRect;
    public Rect windowStateRect;
    public Rect btnGroupRect;
    public Rect contentGroupRect;

    public Vector2 btnGroupScrollPosition;
    public Vector2 ScrollPosition1;
    public Vector2 savePageScrollPosition;

    public bool isWindowOpen;

    /// <summary>The console's fast-forward button ("加速") is held.</summary>
    public bool isSpeedButtonHeld;

    /// <summary>The log tab.</summary>
    public readonly ConsoleLogTab log = new();

    /// <summary>The save tab.</summary>
    public readonly ConsoleSaveTab saves = new();

    public int gridIndex;
    public readonly string[] gridList = ["日志", "控制", "走图", "存档", "切换语言"];

    private FlowCtrl? flowCtrl;

    public static TestTool? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>
    /// Whether a developer hook bound in a template may run: only while the console is in the game (a developer
    /// build asked for it). A refused hook is logged.
    /// </summary>
    public static bool DeveloperHooksAllowed() => DeveloperConsole.HooksAllowed();

    /// <summary>True while the console exists and is active and its fast-forward button or the left Ctrl key is held.</summary>
    public static bool IsFastForward() =>
        ActiveConsole is { } console && (console.isSpeedButtonHeld || Input.GetKey(FastForwardKey));

    bool IDeveloperConsole.IsFastForwarding => IsFastForward();

    /// <summary>The control tab's story-skip switch: once clicked on it holds until clicked off.</summary>
    public bool storySkipOn;

    /// <summary>The control tab's speed-up switch: once clicked on it holds until clicked off.</summary>
    public bool speedUpOn;

    bool IDeveloperConsole.HoldsStorySkip => ActiveConsole == this && storySkipOn;

    bool IDeveloperConsole.HoldsSpeedUp => ActiveConsole == this && speedUpOn;

    private static TestTool? ActiveConsole =>
        Instance is { IsActiveAndEnabled: true } console && console.SceneObject.ActiveInHierarchy ? console : null;

    /// <summary>Adds the console to the scene object when the developer setting asks for it; none otherwise.</summary>
    public static TestTool? CreateIfEnabled(SceneObject owner, bool developerConsole) =>
        developerConsole ? owner.AddComponent<TestTool>() : null;

    protected override void Awake()
    {
        instance = this;
        DeveloperConsole.Attach(this);
        guiSkin = GUIUtil.CreateSkin();
        clickBlocker = ClickBlocker.Create();
        RefreshWindowSize();
        DebugGui.AddPainter(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        DeveloperConsole.Detach(this);
        DebugGui.RemovePainter(this);
        if (clickBlocker != null)
            SceneObject.Destroy(clickBlocker);
    }

    private static Vector2 ScreenSize => Canvas.ReferenceSize;

    /// <summary>Sizes the closed-state button, the window, the tab list and the tab content to the screen.</summary>
    public void RefreshWindowSize()
    {
        var (w, h) = (ScreenSize.X, ScreenSize.Y);
        var unit = Math.Min(w / 10f, h / 10f);
        btnStateRect = new Rect(unit * 2f, 0, unit * 2f, unit);
        windowStateRect = new Rect(0.025f * w, 0.025f * h, 0.95f * w, 0.95f * h);
        btnGroupRect = GetRect(windowStateRect, 0f, 0.1f, 0.2f, 0.9f);
        contentGroupRect = GetRect(windowStateRect, 0.2f, 0.1f, 0.8f, 0.9f);
    }

    /// <summary>A rect of the given fractions of another's size, ignoring its position.</summary>
    public static Rect GetRect(Rect rect, float xRatio, float yRatio, float widthRatio, float heightRatio) =>
        new(rect.Width * xRatio, rect.Height * yRatio, rect.Width * widthRatio, rect.Height * heightRatio);

    public void OnGUI()
    {
        GUIUtil.InitGUI(guiSkin);
        var previous = DebugGui.Skin;
        DebugGui.Skin = guiSkin;
        try
        {
            if (isWindowOpen)
            {
                windowStateRect = DebugGui.Window(0, windowStateRect, WindowStateWindowFunction, WindowTitle);
                return;
            }
            if (DebugGui.Button(btnStateRect, ConsoleButton))
                Open();
            var speed = new Rect(btnStateRect.X + btnStateRect.Width, btnStateRect.Y, btnStateRect.Width, btnStateRect.Height);
            isSpeedButtonHeld = DebugGui.RepeatButton(speed, SpeedButton);
        }
        finally
        {
            DebugGui.Skin = previous;
        }
    }

    private void Open()
    {
        RefreshWindowSize();
        isWindowOpen = true;
        clickBlocker?.SetActive(true);
    }

    private void Close()
    {
        Log.Info("Click");
        isWindowOpen = false;
        clickBlocker?.SetActive(false);
    }

    /// <summary>The window's content: the tab list, the selected tab, the close button.</summary>
    public void WindowStateWindowFunction(int windowId)
    {
        var rows = Math.Max(1f, gridList.Length * GUIUtil.componentHeight);
        btnGroupScrollPosition = DebugGui.BeginScrollView(btnGroupRect, btnGroupScrollPosition,
            new Rect(0, 0, btnGroupRect.Width - GUIUtil.ScrollbarWidth, rows));
        gridIndex = DebugGui.SelectionGrid(new Rect(0, 0, btnGroupRect.Width - GUIUtil.ScrollbarWidth, rows), gridIndex, gridList, 1);
        DebugGui.EndScrollView();

        DebugGui.BeginGroup(contentGroupRect);
        try
        {
            switch (gridIndex)
            {
                case 0:
                    log.Draw(contentGroupRect);
                    break;
                case 1:
                    WindowForCtrl();
                    break;
                case 2:
                    WindowForWalkGame();
                    break;
                case 3:
                    saves.Draw(contentGroupRect);
                    break;
                case 4:
                    WindowForLanguage();
                    break;
            }
        }
        finally
        {
            DebugGui.EndGroup();
        }

        if (DebugGui.Button(GetRect(windowStateRect, 0.9f, 0f, 0.1f, 0.1f), CloseButton))
            Close();
    }

    /// <summary>The run's flow state, taken from the main controller the first time a tab needs it.</summary>
    private FlowCtrl? Flow => flowCtrl ??= GameManager.inst?.GetFlowCtrl();

    /// <summary>Divides a rect's height (vertical) or width among parts by their weights and draws each in its slice.</summary>
    public static void Layout(Rect rect, bool isVertical, params (float Weight, Action<Rect> Draw)[] parts)
    {
        var total = parts.Sum(p => p.Weight);
        if (total <= 0)
            return;
        var at = 0f;
        foreach (var (weight, draw) in parts)
        {
            var share = weight / total;
            var slice = isVertical
                ? new Rect(rect.X, rect.Y + rect.Height * at, rect.Width, rect.Height * share)
                : new Rect(rect.X + rect.Width * at, rect.Y, rect.Width * share, rect.Height);
            draw(slice);
            at += share;
        }
    }

    /// <summary>The index-th of count equal slices of a rect along an axis.</summary>
    public static Rect DivRect(Rect parent, bool isVertical, int index, int count)
    {
        count = Math.Max(1, count);
        return isVertical
            ? new Rect(parent.X, parent.Y + parent.Height / count * index, parent.Width, parent.Height / count)
            : new Rect(parent.X + parent.Width / count * index, parent.Y, parent.Width / count, parent.Height);
    }
}
