using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.MiniGames.Drawing;

/// <summary>
/// One-stroke drawing: every segment of a level's point graph must be traced in one continuous stroke without
/// using a segment twice. Each mended level is handed to the room's web; after the last the game hides its
/// window. The level to start at comes from the stored web state, so progress survives a save.
/// </summary>
/// <remarks>
/// A stroke is drawn by dragging from point to point, or by clicking the points one after the other: letting go
/// keeps the stroke where it stands, and a press on the last point carries on dragging. The keyboard reaches the
/// points as pieces of its cursor; Enter or Space on a point starts the stroke there or draws on to it. A move
/// along no thread, or back over a traced one, breaks the stroke: the level starts again and a line says why.
/// </remarks>
public sealed class OneStrokeDrawGame : GameContent
{
    public const string key_SpiderWebFix = "WMC5S1R1SpiderWebFix";
    public const string DefaultWindowName = "Window_Spiderweb";

    /// <summary>A traced or untraced link between two points; (a, b) and (b, a) are the same segment.</summary>
    public sealed class Segment
    {
        public OneStrokePoint? point1;
        public OneStrokePoint? point2;
        public Image? line;
        public bool isPass;

        public bool Joins(OneStrokePoint a, OneStrokePoint b) => (point1 == a && point2 == b) || (point1 == b && point2 == a);
    }

    public enum DrawState
    {
        Idle = 0,
        Drawing = 1,
        Success = 2,
    }

    private static readonly Color TracedTint = new(1f, 0f, 0f, 1f);
    private static readonly Color UntracedTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The room's keeper of the web state, found above the game; without one the game stores the state itself.</summary>
    public IWebStateKeeper? forestGamePlay;
    public IGameRoom? walkMap;
    public List<SceneObject?> levels = new();
    public SceneObject? btnClose;

    /// <summary>The line shown for a while after a broken stroke; optional.</summary>
    public SceneObject? brokenTip;

    /// <summary>Played as the last thread joins, while <see cref="GameContent.solvedMark"/> says the web is mended.</summary>
    public AudioClip? finishClip;

    /// <summary>Seconds the mended web and its word stay before the window goes.</summary>
    public const float MendedSeconds = 1.2f;

    /// <summary>Seconds the broken stroke's line stays.</summary>
    public float brokenTipSeconds = 2.5f;

    /// <summary>The player-data key of the web state without a keeper; with one, the keeper's key is read.</summary>
    public string webStateKey = key_SpiderWebFix;

    /// <summary>The window the game hides when the last level is mended.</summary>
    public string windowName = DefaultWindowName;

    public bool isInited;
    public int curLevel = -1;
    public int passNumber;
    public int lineNumber;
    public Image? tmpLine;
    public Image? connectLine;
    public RectTransform? linesRoot;
    public readonly List<Segment> segments = new();
    public RectTransform? canvasRect;
    public DrawState drawState;
    public Vector3 _startWritingPos;
    public SceneObject? lastPoint;
    public TouchItem? _touchItem;

    /// <summary>Whether the stroke follows the held pointer now (false: it waits at its last point for a press or a key).</summary>
    public bool isHolding;

    private Vector2 lastPointer;
    private float brokenTipLeft;

    public override string GameName => GameNames.OneStrokeDrawGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        btnClose?.SetActive(false);
        drawState = DrawState.Idle;
        _touchItem = null;
        lastPoint = null;
        isHolding = false;
        // A stroke left half drawn when the window closed starts again.
        OnFail();
        HideBrokenTip();
        canvasRect = FindCanvasRect();
        // A game laid out in a room finds the room, and the room's keeper of the web, above it.
        walkMap ??= SceneObject.GetComponentInParent<IGameRoom>(true);
        forestGamePlay ??= SceneObject.GetComponentInParent<IWebStateKeeper>(true);
        CorPlay();
    }

    /// <summary>The stored web state as a count of mended levels: negative reads as none.</summary>
    public int StoredLevelCount() => Math.Max(0, (int)(_playerData?.GetFloat(WebStateKey) ?? 0f));

    /// <summary>The key the web state lives under: the room's, shared with its scenery, or the game's own.</summary>
    public string WebStateKey => forestGamePlay?.WebStateKey ?? webStateKey;

    private void CorPlay()
    {
        var stored = StoredLevelCount();
        if (stored >= levels.Count)
        {
            // Everything is mended already: nothing to draw, the window goes at once.
            Log.Info("OneStrokeDrawGame: all " + levels.Count + " levels mended; the window closes");
            HideOwnWindow();
            _onFinish?.Invoke(null);
            return;
        }
        if (!isInited)
        {
            curLevel = stored - 1;
            isInited = true;
            LoadNextLevel();
        }
        btnClose?.SetActive(true);
    }

    protected override void Update()
    {
        if (brokenTipLeft > 0f)
        {
            brokenTipLeft -= Time.DeltaTime;
            if (brokenTipLeft <= 0f)
                brokenTip?.SetActive(false);
        }
        switch (drawState)
        {
            case DrawState.Idle:
                WritingStart();
                break;
            case DrawState.Drawing:
                Writing();
                break;
        }
    }

    public void LoadNextLevel()
    {
        drawState = DrawState.Idle;
        ResetLines();
        if (curLevel >= 0 && curLevel < levels.Count)
            levels[curLevel]?.SetActive(false);
        curLevel++;
        if (curLevel >= levels.Count || levels[curLevel] is not { } level)
        {
            Log.Error("OneStrokeDrawGame: no level " + curLevel);
            return;
        }
        level.SetActive(true);
        KeyCursor.Clear();
        foreach (var point in level.GetComponentsInChildren<OneStrokePoint>(true))
        {
            var reached = point;
            KeyCursor.Add(point.SceneObject, () => OnKeyPoint(reached));
        }
        KeyCursor.Offer();
        foreach (var item in level.GetComponentsInChildren<TouchItem>(true))
        {
            item.onPointerEnter += OnPointerEnter;
            item.onPointerExit += OnPointerExit;
        }
        foreach (var a in level.GetComponentsInChildren<OneStrokePoint>(true))
        {
            a.Reset();
            foreach (var b in a.GetConnectPoint())
            {
                if (b == null)
                    continue;
                if (IsExistSegment(a, b))
                {
                    Log.Info("已经存在线段 " + a.SceneObject.Name + " - " + b.SceneObject.Name);
                    continue;
                }
                AddSegment(a, b);
            }
        }
        passNumber = 0;
        lineNumber = segments.Count;
    }

    public void ResetLines()
    {
        foreach (var segment in segments)
        {
            if (segment.line != null)
                SceneObject.DestroyImmediate(segment.line.SceneObject);
        }
        segments.Clear();
    }

    public Segment? GetSegment(OneStrokePoint a, OneStrokePoint b) => segments.FirstOrDefault(s => s.Joins(a, b));

    public bool IsExistSegment(OneStrokePoint a, OneStrokePoint b) => GetSegment(a, b) != null;

    public void WritingStart()
    {
        var pointer = Input.PointerPosition;
        lastPointer = pointer;
        if (!Input.GetPointerButtonDown(PointerButton.Left) || PointAt(pointer) is not { } point)
            return;
        BeginStroke(point);
        isHolding = true;
    }

    public void Writing()
    {
        var pointer = Input.PointerPosition;
        var from = lastPointer;
        lastPointer = pointer;
        if (Input.GetPointerButtonUp(PointerButton.Left))
        {
            // Let go: the stroke waits at its last point for the next press or key.
            isHolding = false;
            CollapseBand();
            return;
        }
        if (!isHolding)
        {
            if (!Input.GetPointerButtonDown(PointerButton.Left) || PointAt(pointer) is not { } pressed)
                return;
            isHolding = true;
            if (pressed.SceneObject != lastPoint)
                StepTo(pressed);
            return;
        }
        // The band lives beside the segment lines, so the finger is read in their space (the canvas's without them).
        var space = linesRoot ?? canvasRect;
        if (space != null && connectLine?.RectTransform is { } band && space.ScreenPointToLocal(pointer, out var local))
        {
            OneStrokeLines.DrawLine(band, new Vector2(_startWritingPos.X, _startWritingPos.Y), local);
            connectLine.SceneObject.SetActive(true);
        }
        WritingPointCheck(from, pointer);
    }

    /// <summary>The points the held pointer passed over since the last frame, in the order it met them, each drawn on to.</summary>
    public void WritingPointCheck(Vector2 from, Vector2 to)
    {
        foreach (var point in OneStrokeLines.PointsAlong(LevelPoints(), from, to))
        {
            if (drawState != DrawState.Drawing)
                return;
            if (point.SceneObject != lastPoint)
                StepTo(point);
        }
    }

    /// <summary>Enter or Space on a point: the stroke starts there, or is drawn on to it.</summary>
    public void OnKeyPoint(OneStrokePoint point)
    {
        switch (drawState)
        {
            case DrawState.Idle:
                BeginStroke(point);
                isHolding = false;
                break;
            case DrawState.Drawing when point.SceneObject != lastPoint:
                StepTo(point);
                break;
        }
    }

    private void BeginStroke(OneStrokePoint point)
    {
        if (point.rectTransform == null)
            return;
        drawState = DrawState.Drawing;
        HideBrokenTip();
        var at = point.rectTransform.AnchoredPosition;
        _startWritingPos = new Vector3(at, 0f);
        if (connectLine?.RectTransform is { } band)
        {
            OneStrokeLines.DrawLine(band, at, at);
            connectLine.SceneObject.SetActive(true);
        }
        lastPoint = point.SceneObject;
        point.SetStyle(false);
    }

    /// <summary>Draws the stroke on from its last point to <paramref name="to"/>, or breaks it when no free thread joins them.</summary>
    private void StepTo(OneStrokePoint to)
    {
        var from = lastPoint?.GetComponent<OneStrokePoint>();
        if (from == null)
            return;
        var segment = GetSegment(from, to);
        if (segment == null || segment.isPass)
        {
            BreakStroke();
            return;
        }
        segment.isPass = true;
        lastPoint = to.SceneObject;
        from.SetStyle(false);
        to.SetStyle(false);
        if (segment.line != null)
            segment.line.Color = TracedTint;
        var at = to.rectTransform!.AnchoredPosition;
        _startWritingPos = new Vector3(at, 0f);
        if (connectLine?.RectTransform is { } band)
            OneStrokeLines.DrawLine(band, at, at);
        if (FinishCheck())
            OnLevelSuccess();
    }

    private void BreakStroke()
    {
        drawState = DrawState.Idle;
        isHolding = false;
        lastPoint = null;
        OnFail();
        if (brokenTip != null)
        {
            brokenTip.SetActive(true);
            brokenTipLeft = brokenTipSeconds;
        }
    }

    private void HideBrokenTip()
    {
        brokenTipLeft = 0f;
        brokenTip?.SetActive(false);
    }

    private void CollapseBand()
    {
        if (connectLine?.RectTransform is { } band)
        {
            var at = new Vector2(_startWritingPos.X, _startWritingPos.Y);
            OneStrokeLines.DrawLine(band, at, at);
        }
    }

    /// <summary>The shown level's point under a screen point: the one the pointer entered, else the one whose rect holds it.</summary>
    private OneStrokePoint? PointAt(Vector2 screen)
    {
        if (_touchItem != null && !_touchItem.IsDestroyed && _touchItem.SceneObject.GetComponent<OneStrokePoint>() is { } entered
            && entered.rectTransform != null && entered.rectTransform.ContainsScreenPoint(screen))
            return entered;
        return LevelPoints().FirstOrDefault(p => p.rectTransform != null && p.rectTransform.ContainsScreenPoint(screen));
    }

    private List<OneStrokePoint> LevelPoints() =>
        curLevel >= 0 && curLevel < levels.Count && levels[curLevel] is { } level
            ? level.GetComponentsInChildren<OneStrokePoint>().ToList()
            : [];

    public void OnFail()
    {
        foreach (var segment in segments)
        {
            segment.point1?.SetStyle(true);
            segment.point2?.SetStyle(true);
            if (segment.line != null)
                segment.line.Color = UntracedTint;
            segment.isPass = false;
        }
        connectLine?.SceneObject.SetActive(false);
        passNumber = 0;
    }

    /// <summary>Counts one more traced segment; whether every segment is traced now.</summary>
    public bool FinishCheck()
    {
        passNumber++;
        return passNumber == lineNumber;
    }

    public void OnLevelSuccess()
    {
        drawState = DrawState.Success;
        if (curLevel + 1 >= levels.Count)
            _ = OnSuccess();
        else
            _ = OnStepSuccess();
    }

    /// <summary>Shows the mended step in the room for a moment, then the next level; stops quietly when the game goes.</summary>
    public async Task OnStepSuccess()
    {
        var gone = DestroyCancellationToken;
        try
        {
            btnClose?.SetActive(false);
            await LoopTasks.Delay(1f, cancellation: gone);
            var holder = SceneObject.Parent;
            holder?.SetActive(false);
            StoreWebState(curLevel + 1);
            await LoopTasks.Delay(2f, cancellation: gone);
            btnClose?.SetActive(true);
            holder?.SetActive(true);
            walkMap?.EndAnimationHold();
            LoadNextLevel();
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The whole web is mended: the room takes the last step and the window closes.</summary>
    public async Task OnSuccess()
    {
        var gone = DestroyCancellationToken;
        try
        {
            drawState = DrawState.Idle;
            ResetLines();
            passNumber = 0;
            btnClose?.SetActive(false);
            if (curLevel >= 0 && curLevel < levels.Count)
                levels[curLevel]?.SetActive(false);
            StoreWebState(curLevel + 1);
            ShowSolved(finishClip);
            await LoopTasks.Delay(MendedSeconds, cancellation: gone);
            HideOwnWindow();
            _onFinish?.Invoke(null);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public void OnPointerEnter(TouchItem item, PointerEventData e) => _touchItem = item;

    public void OnPointerExit(TouchItem item, PointerEventData e)
    {
        if (!Input.GetPointerButtonDown(PointerButton.Left))
            _touchItem = null;
    }

    private void StoreWebState(int webState)
    {
        if (forestGamePlay != null)
            forestGamePlay.SetWebState(webState);
        else
            _playerData?.SetFloat(WebStateKey, webState);
    }

    private void HideOwnWindow()
    {
        if (walkMap != null)
            walkMap.HideWindow(windowName);
        else
            Log.Error("OneStrokeDrawGame on " + SceneObject.Path + ": no room to close " + windowName + " in");
    }

    private void AddSegment(OneStrokePoint a, OneStrokePoint b)
    {
        Image? line = null;
        if (tmpLine != null && linesRoot != null)
        {
            var copy = SceneCloner.Clone(tmpLine.SceneObject, linesRoot.SceneObject);
            copy.Transform.LocalScale = Vector3.One;
            copy.SetActive(true);
            line = copy.GetComponent<Image>();
            if (line?.RectTransform != null && a.rectTransform != null && b.rectTransform != null)
                OneStrokeLines.DrawLine(line.RectTransform, a.rectTransform.AnchoredPosition, b.rectTransform.AnchoredPosition);
        }
        segments.Add(new Segment { point1 = a, point2 = b, line = line, isPass = false });
    }

    private RectTransform? FindCanvasRect()
    {
        for (var node = SceneObject; node != null; node = node.Parent)
        {
            if (node.Name == "Canvas")
                return node.RectTransform;
            if (node.FindDescendant("Canvas") is { } found)
                return found.RectTransform;
        }
        return null;
    }
}
