using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Rendering;
using Loom.Rendering.Effects;
using Loom.Tweening;
using Loom.UI;
using Vesk.Debug;

namespace Vesk.Stroke;

/// <summary>
/// The stroke board's picture: three layers of the stencil's size painted on the CPU — the main layer (the base
/// picture and finished work), the canvas layer the player draws into, and the target that the drawing reveals
/// (blend look) or the committed colouring (paint look). The raw image shows one texture composed from them by
/// the current look, at most once a frame and only after a layer or a look value changed.
/// </summary>
public sealed class StrokeCanvas : Component
{
    /// <summary>The brush passes.</summary>
    public static class DrawType
    {
        /// <summary>Stamps a brush texture whose colour is premultiplied by its alpha.</summary>
        public const int BlendPreMultiply = 0;

        /// <summary>Clears to transparent black.</summary>
        public const int Clear = 1;

        /// <summary>Replaces the destination with the source.</summary>
        public const int Cover = 2;

        /// <summary>Blends a straight-alpha picture over the destination.</summary>
        public const int BlendCover = 3;

        /// <summary>Defined for the brush material; blends like <see cref="BlendCover"/>.</summary>
        public const int BlendWithDistort = 4;
    }

    public const string OBJECT_NAME = "__Canvas";
    public const string BRUSH_SHADER = "Stroke/Brush";
    public const string BLEND_SHADER = "Stroke/UI/Blend";
    public const string PAINT_SHADER = "Stroke/UI/Paint";
    public const string BLEND_TO_TARGET = "_Blend2Target";
    public const string BLEND_TO_COLORFUL = "_Blend2Colorful";
    public const string CANVAS_TEX = "_CanvasTex";
    public const string TARGET_TEX = "_TargetTex";
    public const string BRUSH_COLOR = "_Color";
    public const float FADE_SECONDS = 0.3f;

    private readonly List<Vector2> points = new();
    private readonly Material brushMat = new(BRUSH_SHADER);
    private readonly Material blendMat = new(BLEND_SHADER);
    private readonly Material paintMat = new(PAINT_SHADER);
    private Texture2D? mainRT;
    private Texture2D? canvasRT;
    private Texture2D? targetRT;
    private Texture2D? shown;
    private Texture2D? brushTexture;
    private Texture2D? drawTarget;
    private RawImage? rawImage;
    private Material? look;
    private ComposedState composedFrom;

    private readonly record struct ComposedState(Material? Look, int Main, int Canvas, int Target, float Value);

    public static StrokeCanvas Create(SceneObject parent)
    {
        var obj = SceneObject.CreateUI(OBJECT_NAME, parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return obj.AddComponent<StrokeCanvas>();
    }

    /// <summary>What the player sees: the base picture and the finished work.</summary>
    public Texture2D? mainTexture => mainRT;

    /// <summary>The layer the player draws into (premultiplied colour).</summary>
    public Texture2D? canvasTexture => canvasRT;

    public Texture2D? targetTexture => targetRT;

    /// <summary>The texture the raw image shows, composed from the layers by the current look.</summary>
    public Texture2D? shownTexture => shown;

    public Material brushMaterial => brushMat;

    public Material blendMaterial => blendMat;

    public Material paintMaterial => paintMat;

    /// <summary>The look in use: the blend or the paint material, or none before the first mode.</summary>
    public Material? currentLook => look;

    /// <summary>The stamp positions (top-left corners in pixels) of the last line or polyline drawn.</summary>
    public IReadOnlyList<Vector2> stampPositions => points;

    public RawImage rawImageComponent => rawImage ??= TakeRawImage();

    protected override void Awake() => rawImage = TakeRawImage();

    private RawImage TakeRawImage()
    {
        var image = SceneObject.GetComponent<RawImage>() ?? SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        return image;
    }

    // ---------------------------------------------------------------- set-up and modes

    /// <summary>Takes three new layers of the given size (the old ones go) and keeps the stamp.</summary>
    public void Init(Texture2D? paintBrushStamp, int width, int height)
    {
        ReleaseAllRT();
        mainRT = GetTemporaryRT(width, height);
        canvasRT = GetTemporaryRT(width, height);
        targetRT = GetTemporaryRT(width, height);
        shown = GetTemporaryRT(width, height);
        blendMat.SetFloat(BLEND_TO_TARGET, 0).SetTexture(CANVAS_TEX, canvasRT).SetTexture(TARGET_TEX, targetRT);
        paintMat.SetFloat(BLEND_TO_COLORFUL, 0).SetTexture(CANVAS_TEX, canvasRT);
        var image = rawImageComponent;
        image.Texture = shown;
        image.SetNativeSize();
        brushTexture = paintBrushStamp;
        composedFrom = default;
    }

    /// <summary>A new layer, transparent black.</summary>
    public Texture2D GetTemporaryRT(int width, int height) => new(width, height, "StrokeCanvasLayer");

    /// <summary>Drops the layers; missing ones are fine.</summary>
    public void ReleaseAllRT()
    {
        mainRT = null;
        canvasRT = null;
        targetRT = null;
        shown = null;
        if (rawImage != null)
            rawImage.Texture = null;
    }

    /// <summary>Main and target start from the base; the main layer takes <paramref name="main2"/> and the target <paramref name="target"/> over it.</summary>
    public void SetBlendMode(Texture2D? baseMap, Texture2D? main2, Texture2D? target)
    {
        if (!HasLayers("SetBlendMode"))
            return;
        Clear(mainRT);
        Clear(targetRT);
        Clear(canvasRT);
        Blend(baseMap, mainRT);
        Blend(baseMap, targetRT);
        if (main2 != null)
            Blend(main2, mainRT);
        if (target != null)
            Blend(target, targetRT);
        look = blendMat;
    }

    public void SetPaintMode(Texture2D? baseMap)
    {
        if (!HasLayers("SetPaintMode"))
            return;
        Clear(mainRT);
        Clear(targetRT);
        Clear(canvasRT);
        Blend(baseMap, mainRT);
        look = paintMat;
    }

    /// <summary>Reveals the whole target over 0.3 s; the callback runs when it is done.</summary>
    public void BlendModeFadeout(Action? callback)
    {
        Tweens.Kill(blendMat);
        blendMat.FloatTo(BLEND_TO_TARGET, 1, FADE_SECONDS).WhenCompleted(callback);
    }

    /// <summary>Stops the fades without running what waits on their end (a board loaded anew starts over).</summary>
    public void KillFades()
    {
        Tweens.Kill(blendMat);
        Tweens.Kill(paintMat);
    }

    /// <summary>Brings the painting from grey to its colours over 0.3 s.</summary>
    public void PaintColorful()
    {
        Tweens.Kill(paintMat);
        paintMat.FloatTo(BLEND_TO_COLORFUL, 1, FADE_SECONDS);
    }

    private bool HasLayers(string what)
    {
        if (mainRT != null && canvasRT != null && targetRT != null)
            return true;
        LogFile.get.LogError("StrokeCanvas." + what + " 在 Init 之前调用");
        return false;
    }

    // ---------------------------------------------------------------- whole-layer operations

    public void Clear(Texture2D? dest)
    {
        if (dest == null)
            return;
        CpuPainter.Clear(dest);
        dest.Apply();
    }

    /// <summary>Replaces <paramref name="dest"/> with <paramref name="source"/> (stretched to its size).</summary>
    public void Cover(Texture2D? source, Texture2D? dest) => Whole(source, dest, DrawType.Cover);

    /// <summary>Blends <paramref name="source"/> over <paramref name="dest"/> (stretched to its size).</summary>
    public void Blend(Texture2D? source, Texture2D? dest) => Whole(source, dest, DrawType.BlendCover);

    private void Whole(Texture2D? source, Texture2D? dest, int drawType)
    {
        if (source == null || dest == null)
            return;
        BeginDraw(dest);
        DrawTexture(source, 0, 0, dest.Width, dest.Height, drawType, Color.White);
        EndDraw();
    }

    /// <summary>The drawn layer becomes the committed work.</summary>
    public void BlitCanvas2Target() => Cover(canvasRT, targetRT);

    /// <summary>The drawn layer goes back to the committed work.</summary>
    public void BlitTarget2Canvas() => Cover(targetRT, canvasRT);

    // ---------------------------------------------------------------- stamping

    /// <summary>
    /// Stamps a line into the canvas layer: at most half a draw size apart, the last stamp on <paramref name="p2"/>,
    /// none on <paramref name="p1"/> (a zero-length line stamps once, on p1).
    /// </summary>
    public void DrawLine(Vector2 p1, Vector2 p2, float drawSize, Color color)
    {
        if (canvasRT == null || !ValidSize(drawSize))
            return;
        BeginDraw(canvasRT);
        brushMat.SetColor(BRUSH_COLOR, color);
        points.Clear();
        AddLineStamps(p1, p2, drawSize);
        Stamp(drawSize, color);
        EndDraw();
    }

    /// <summary>Stamps the polyline in white; fewer than two points stamp nothing.</summary>
    public void DrawPoints(IReadOnlyList<Vector2> pathPoints, float drawSize)
    {
        if (canvasRT == null || !ValidSize(drawSize))
            return;
        BeginDraw(canvasRT);
        brushMat.SetColor(BRUSH_COLOR, Color.White);
        points.Clear();
        for (var i = 1; i < pathPoints.Count; i++)
            AddLineStamps(pathPoints[i - 1], pathPoints[i], drawSize);
        Stamp(drawSize, Color.White);
        EndDraw();
    }

    private static bool ValidSize(float drawSize)
    {
        if (drawSize > 0 && float.IsFinite(drawSize))
            return true;
        LogFile.get.LogError("StrokeCanvas 笔刷尺寸无效：" + drawSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }

    private void AddLineStamps(Vector2 p1, Vector2 p2, float drawSize)
    {
        var distance = Vector2.Distance(p1, p2);
        if (!float.IsFinite(distance))
            return;
        var count = (int)(2 * distance / drawSize) + 1;
        var direction = distance > 0.00001f ? (p2 - p1) / distance : Vector2.Zero;
        var step = distance / count;
        for (var k = 1; k <= count; k++)
            points.Add(Local2PixelPos(p1 + direction * (step * k), drawSize));
    }

    private void Stamp(float drawSize, Color color)
    {
        foreach (var p in points)
            DrawTexture(brushTexture, p.X, p.Y, drawSize, drawSize, DrawType.BlendPreMultiply, color);
    }

    /// <summary>
    /// A board point (origin at the picture's centre, y up) to the top-left corner, in layer pixels (origin top
    /// left, y down), of a square of <paramref name="drawSize"/> centred on it.
    /// </summary>
    public Vector2 Local2PixelPos(Vector2 localPosition, float drawSize)
    {
        var w = canvasRT?.Width ?? 0;
        var h = canvasRT?.Height ?? 0;
        return new Vector2(localPosition.X + w / 2f - drawSize / 2f, h - (localPosition.Y + h / 2f) - drawSize / 2f);
    }

    // ---------------------------------------------------------------- drawing scope

    /// <summary>Makes <paramref name="target"/> the layer that <see cref="DrawTexture(Texture2D, float, float, float, float, int)"/> paints into.</summary>
    public void BeginDraw(Texture2D target) => drawTarget = target;

    /// <summary>Ends the scope; the layer's new pixels become visible.</summary>
    public void EndDraw()
    {
        drawTarget?.Apply();
        drawTarget = null;
    }

    /// <summary>Draws into the rectangle (x, y from the layer's top left, y down) of the current layer with a brush pass.</summary>
    public void DrawTexture(Texture2D? srcTexture, float x, float y, float w, float h, int drawType) =>
        DrawTexture(srcTexture, x, y, w, h, drawType, brushMat.GetColor(BRUSH_COLOR, Color.White));

    private void DrawTexture(Texture2D? srcTexture, float x, float y, float w, float h, int drawType, Color tint)
    {
        if (drawTarget == null)
        {
            LogFile.get.LogWarning("StrokeCanvas.DrawTexture 不在绘制范围内");
            return;
        }
        var rect = new Rect(x, y, w, h);
        switch (drawType)
        {
            case DrawType.Clear:
                CpuPainter.DrawTexture(drawTarget, null, rect, Color.Clear, BlendMode.Replace);
                break;
            case DrawType.Cover:
                CpuPainter.DrawTexture(drawTarget, srcTexture, rect, Color.White, BlendMode.Replace);
                break;
            case DrawType.BlendPreMultiply:
                CpuPainter.DrawTexture(drawTarget, srcTexture, rect, tint, BlendMode.Premultiplied);
                break;
            default:
                CpuPainter.DrawTexture(drawTarget, srcTexture, rect, tint, BlendMode.Alpha);
                break;
        }
    }

    // ---------------------------------------------------------------- the looks

    protected override void LateUpdate() => ComposeIfChanged();

    /// <summary>Composes the shown texture when a layer or the look's value changed since the last time; true when it did.</summary>
    public bool ComposeIfChanged()
    {
        if (shown == null || mainRT == null || canvasRT == null || targetRT == null || look == null)
            return false;
        var value = look == blendMat ? blendMat.GetFloat(BLEND_TO_TARGET) : paintMat.GetFloat(BLEND_TO_COLORFUL);
        var state = new ComposedState(look, mainRT.Version, canvasRT.Version, targetRT.Version, value);
        if (state == composedFrom)
            return false;
        if (look == blendMat)
            StrokeLooks.ComposeBlend(mainRT, canvasRT, targetRT, value, shown);
        else
            StrokeLooks.ComposePaint(mainRT, canvasRT, value, shown);
        shown.Apply();
        composedFrom = state;
        return true;
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(blendMat);
        Tweens.Kill(paintMat);
        ReleaseAllRT();
    }
}
