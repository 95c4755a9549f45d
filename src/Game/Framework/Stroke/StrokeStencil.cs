using System.Numerics;
using System.Text.Json.Nodes;
using Loom;
using Loom.Content;
using Loom.Graphics;
using Loom.Media.Figures;
using Loom.Rendering.Effects;
using Loom.Tweening;
using Loom.UI;

namespace Vesk.Stroke;

/// <summary>
/// The stroke tracing board: teaches a drawing stroke by stroke. The player first traces every stroke with a
/// brush that snaps to it, then colours the same strokes again with a free rainbow brush. Each mode's end raises
/// <see cref="onStepCompleted"/>; the end of the colouring raises <see cref="onFinished"/> after a closing shake.
/// Board units are stencil pixels with the origin at the picture's centre and y up.
/// </summary>
public sealed class StrokeStencil : Component
{
    public enum Mode
    {
        stroke = 0,
        write = 1,
    }

    public enum State
    {
        idle = 0,
        start = 1,
        hint = 2,
        play = 3,
        finish = 4,
    }

    public const string OBJECT_NAME = "__StrokeStencil";
    public const string PATH_ROOT_NAME = "__PathRootNode";

    /// <summary>How far from the stroke the brush may stray, in board units.</summary>
    public const float minDragError = 120f;

    /// <summary>A next stroke starting closer than this to where the last one ended goes on without lifting.</summary>
    public const float ADJACENT_DISTANCE = 8f;

    public const float TRACE_DRAW_SIZE = 128f;
    public const float PAINT_DRAW_SIZE = 64f;

    private readonly List<StrokePath> strokePaths = new();
    private readonly LiteFSM liteFSM = new();
    private State requested;
    private int paintHue;
    private int strokeIndex;
    private Mode mode;
    private StrokeBrush? brush;
    private StrokeCanvas? canvas;
    private SceneObject? pathRootNode;
    private Texture2D? stencilTexture;
    private bool listening;

    /// <summary>Raised each time a mode is done: once after the tracing, once after the colouring.</summary>
    public Action? onStepCompleted;

    /// <summary>Raised when the colouring is done and the closing shake has played.</summary>
    public Action? onFinished;

    public static StrokeStencil Create(SceneObject parent) => StrokeUtils.CreateNode<StrokeStencil>(OBJECT_NAME, parent);

    /// <summary>The last state asked for; writing another asks the machine to go there on its next update.</summary>
    public State state
    {
        get => requested;
        set
        {
            if (value == requested)
                return;
            requested = value;
            liteFSM.nextState = value.ToString();
        }
    }

    /// <summary>The state the machine is in now (it follows <see cref="state"/> on the next frame).</summary>
    public string? activeStateName => liteFSM.activeState?.Name;

    public Mode currentMode => mode;

    public int currentStrokeIndex => strokeIndex;

    public IReadOnlyList<StrokePath> paths => strokePaths;

    public StrokeBrush brushComponent => brush!;

    public StrokeCanvas canvasComponent => canvas!;

    public Texture2D? stencil => stencilTexture;

    public T CreateNode<T>(string name) where T : Component, new() => StrokeUtils.CreateNode<T>(name, SceneObject);

    protected override void Awake()
    {
        canvas = StrokeCanvas.Create(SceneObject);
        pathRootNode = SceneObject.CreateUI(PATH_ROOT_NAME, SceneObject);
        StrokeUtils.AddChild(pathRootNode, SceneObject);
        brush = StrokeBrush.Create(SceneObject);
        liteFSM.Add(nameof(State.idle));
        liteFSM.Add(nameof(State.start), _ => EnterStart(), null, null);
        liteFSM.Add(nameof(State.hint), _ => EnterHint(), null, null);
        liteFSM.Add(nameof(State.play), _ => EnterPlay(), null, _ => ExitPlay());
        liteFSM.Add(nameof(State.finish), _ => EnterFinish(), null, null);
        liteFSM.nextState = nameof(State.idle);
    }

    protected override void Update() => liteFSM.Update(Time.DeltaTime);

    // ---------------------------------------------------------------- loading

    /// <summary>Parses the stencil text and loads it; bad data raises <see cref="InvalidDataException"/>.</summary>
    public void LoadFromJsonString(string json, Texture2D? pathNodeIcon, Texture2D? pathEndIcon, Texture2D? paintBrushIcon,
        Texture2D? paintBrushStamp, UIFigure? rigelBrush, Template? decoration) =>
        Apply(StrokeStencilData.Parse(json), pathNodeIcon, pathEndIcon, paintBrushIcon, paintBrushStamp, rigelBrush, decoration);

    /// <summary>
    /// Loads a parsed stencil and starts the board over. Data the board could never finish raises
    /// <see cref="InvalidDataException"/> and leaves the board as it was.
    /// </summary>
    public void Load(JsonNode json, Texture2D? pathNodeIcon, Texture2D? pathEndIcon, Texture2D? paintBrushIcon,
        Texture2D? paintBrushStamp, UIFigure? rigelBrush, Template? decoration) =>
        Apply(StrokeStencilData.Parse(json), pathNodeIcon, pathEndIcon, paintBrushIcon, paintBrushStamp, rigelBrush, decoration);

    private void Apply(StrokeStencilData data, Texture2D? pathNodeIcon, Texture2D? pathEndIcon, Texture2D? paintBrushIcon,
        Texture2D? paintBrushStamp, UIFigure? rigelBrush, Template? decoration)
    {
        stencilTexture = null;
        foreach (var path in strokePaths)
            SceneObject.DestroyImmediate(path.SceneObject);
        strokePaths.Clear();
        foreach (var stroke in data.Strokes)
        {
            var path = StrokePath.Create(pathRootNode!);
            path.Load(stroke, pathNodeIcon, pathEndIcon, decoration);
            strokePaths.Add(path);
        }
        // A shake or fade of the board before cannot hand its end (the switch to colouring) to the new one.
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        canvas!.KillFades();
        brush!.Load(paintBrushIcon, rigelBrush);
        brush.SetMode(Mode.stroke);
        stencilTexture = data.Stencil;
        canvas!.Init(paintBrushStamp, stencilTexture.Width, stencilTexture.Height);
        canvas.SetBlendMode(stencilTexture, null, strokePaths[0].pathTexture);
        mode = Mode.stroke;
        state = State.start;
    }

    // ---------------------------------------------------------------- states

    private void EnterStart()
    {
        strokeIndex = 0;
        DoShake(() => state = State.hint);
    }

    private void EnterHint()
    {
        if (strokeIndex >= strokePaths.Count)
            return;
        strokePaths[strokeIndex].Redisplay(first =>
        {
            brush!.Show(first);
            state = State.play;
        });
    }

    private void EnterPlay()
    {
        if (listening)
            return;
        brush!.onDrag += OnBrushDrag;
        listening = true;
    }

    private void ExitPlay()
    {
        if (!listening)
            return;
        brush!.onDrag -= OnBrushDrag;
        listening = false;
    }

    private void EnterFinish()
    {
        onStepCompleted?.Invoke();
        if (mode == Mode.stroke)
        {
            DoShake(() =>
            {
                foreach (var path in strokePaths)
                    path.FadeoutDecoration();
                canvas!.BlendModeFadeout(StartColouring);
            });
            return;
        }
        canvas!.PaintColorful();
        DoShake(() => onFinished?.Invoke());
    }

    private void StartColouring()
    {
        canvas!.SetPaintMode(stencilTexture);
        brush!.SetMode(Mode.write);
        mode = Mode.write;
        state = State.hint;
        strokeIndex = 0;
    }

    // ---------------------------------------------------------------- tracing and colouring

    private void OnBrushDrag(PointerEventData e)
    {
        if (strokeIndex >= strokePaths.Count)
            return;
        var touch = brush!.CalcTouchPoint(e);
        var touchPoint = new Vector2(touch.X, touch.Y);
        var path = strokePaths[strokeIndex];
        if (!path.Drag(touchPoint, out var result, out var pathPoints))
        {
            Rejected();
            return;
        }
        if (mode == Mode.write)
        {
            paintHue += 1;
            var colour = ColorMath.FromHsv(paintHue % 360, 1, 1);
            var from = brush.Transform.LocalPosition;
            canvas!.DrawLine(new Vector2(from.X, from.Y), touchPoint, PAINT_DRAW_SIZE, colour);
            brush.Transform.LocalPosition = new Vector3(touchPoint, 0);
        }
        else
        {
            brush.Transform.LocalPosition = new Vector3(result, 0);
            canvas!.DrawPoints(pathPoints, TRACE_DRAW_SIZE);
        }
        if (path.hasCompleted)
            Completed(path, result);
    }

    private void Completed(StrokePath path, Vector2 result)
    {
        var next = strokeIndex + 1 < strokePaths.Count ? strokePaths[strokeIndex + 1] : null;
        if (mode == Mode.write)
            canvas!.BlitCanvas2Target();
        else
            canvas!.SetBlendMode(stencilTexture, path.pathTexture, next?.pathTexture);
        strokeIndex += 1;
        if (next != null && Vector2.Distance(next.firstPoint, result) < ADJACENT_DISTANCE)
        {
            next.Redisplay(null);
            return;
        }
        brush!.Hide();
        state = next != null ? State.hint : State.finish;
    }

    private void Rejected()
    {
        if (mode == Mode.write)
        {
            brush!.Hide();
            state = State.hint;
            canvas!.BlitTarget2Canvas();
            return;
        }
        brush!.LostFocus();
    }

    /// <summary>Squashes and stretches the board, then bounces it back; the callback runs at the end.</summary>
    public void DoShake(Action? callback)
    {
        Tweens.Kill(Transform);
        Transform.ScaleTo(new Vector3(0.5f, 1.75f, 1), 0.25f).WithEase(Ease.InOutSine);
        Transform.ScaleTo(Vector3.One, 0.6f).WithEase(Ease.OutBounce).WithDelay(0.25f).WhenCompleted(callback);
    }

    protected override void OnDestroy()
    {
        ExitPlay();
        stencilTexture = null;
    }
}
