using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Media.Figures;
using Loom.Tweening;
using Loom.UI;

namespace Vesk.Stroke;

/// <summary>
/// The brush the player grabs on the stroke board: a skeletal figure while tracing, a picture while colouring.
/// It pulses to invite a press, plays a touch effect while held, and reports the press and every drag through
/// <see cref="onDrag"/>. A tracing brush keeps the grab offset, so it does not jump under the finger.
/// </summary>
public sealed class StrokeBrush : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const string OBJECT_NAME = "__Brush";
    public const string COVER_NAME = "__IconEventCover";
    public const string ICON_NAME = "__Icon";
    public const float COVER_SIZE = 169.68f;
    public const string TOUCH_ANIMATION = "idle";
    public const float FADE_SECONDS = 0.1f;
    public const float TILT_DEGREES = 12f;

    private StrokeStencil.Mode mode;
    private Vector3 dragOffset;
    private UIFigure? rigelBrush;
    private Image? brushEventCover;
    private RawImage? brushIcon;
    private bool isDragging;

    /// <summary>Raised on the press and on every drag while pressed.</summary>
    public Action<PointerEventData>? onDrag;

    public static StrokeBrush Create(SceneObject parent)
    {
        var obj = SceneObject.CreateUI(OBJECT_NAME, parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return obj.AddComponent<StrokeBrush>();
    }

    public StrokeStencil.Mode brushMode => mode;

    public bool dragging => isDragging;

    public Vector3 grabOffset => dragOffset;

    public UIFigure? rigel => rigelBrush;

    public RawImage icon => brushIcon ??= MakeIcon();

    public Image eventCover => brushEventCover ??= MakeCover();

    protected override void Awake()
    {
        brushEventCover ??= MakeCover();
        brushIcon ??= MakeIcon();
    }

    private Image MakeCover()
    {
        var cover = SceneObject.CreateUI(COVER_NAME, SceneObject).AddComponent<Image>();
        cover.Color = new Color(0, 0, 0, 0);
        cover.RaycastTarget = false;
        cover.RectTransform.SizeDelta = new Vector2(COVER_SIZE, COVER_SIZE);
        return cover;
    }

    private RawImage MakeIcon()
    {
        var image = SceneObject.CreateUI(ICON_NAME, SceneObject).AddComponent<RawImage>();
        image.RectTransform.Pivot = new Vector2(0.25f, 0);
        image.Color = new Color(1, 1, 1, 0);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Shows the colouring picture and adopts the tracing figure (the previous one is destroyed).</summary>
    public void Load(Texture2D? paintBrushIcon, UIFigure? rigel)
    {
        icon.Texture = paintBrushIcon;
        icon.SetNativeSize();
        if (rigelBrush != null && rigelBrush != rigel)
            SceneObject.Destroy(rigelBrush.SceneObject);
        rigelBrush = rigel;
        if (rigel == null)
            return;
        rigel.Color = new Color(1, 1, 1, 0);
        rigel.RaycastTarget = false;
        rigel.SceneObject.SetParent(SceneObject, keepWorld: false);
        rigel.Transform.LocalPosition = Vector3.Zero;
        rigel.Transform.LocalRotation = Quaternion.Identity;
        rigel.Transform.LocalScale = Vector3.One;
        rigel.SceneObject.SetAsLastSibling();
        SetMode(mode);
    }

    public void SetMode(StrokeStencil.Mode value)
    {
        mode = value;
        rigelBrush?.SceneObject.SetActive(mode == StrokeStencil.Mode.stroke);
        icon.SceneObject.SetActive(mode == StrokeStencil.Mode.write);
    }

    /// <summary>Fades the brush in or out; only a visible brush catches the pointer.</summary>
    public void FadeBrush(bool visible)
    {
        var alpha = visible ? 1f : 0f;
        Tweens.Kill(icon);
        icon.FadeTo(alpha, FADE_SECONDS);
        if (rigelBrush != null)
        {
            Tweens.Kill(rigelBrush);
            rigelBrush.FadeTo(alpha, FADE_SECONDS);
            rigelBrush.RaycastTarget = visible;
        }
        icon.RaycastTarget = visible;
        eventCover.RaycastTarget = visible;
    }

    /// <summary>Pops the brush in at a board point; the hint pulse follows.</summary>
    public void Show(Vector2 localPosition)
    {
        FadeBrush(true);
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Transform.LocalPosition = new Vector3(localPosition, 0);
        Transform.ScaleTo(1, 0.3f).WithEase(Ease.OutBack).WhenCompleted(ShowHint);
    }

    public void Hide()
    {
        FadeBrush(false);
        StopTouchEffect();
        isDragging = false;
    }

    /// <summary>An endless pulse: a second's pause, then a second's punch of the scale.</summary>
    public void ShowHint()
    {
        if (IsDestroyed)
            return;
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        var pulse = Tweens.Sequence();
        pulse.AppendInterval(1f);
        pulse.Append(Transform.PunchScale(new Vector3(0.15f, 0.15f, 0.15f), 1f, 10, 1f));
        pulse.WithLoops(-1).WithTarget(Transform);
    }

    public void StartTouchEffect()
    {
        if (mode == StrokeStencil.Mode.stroke)
        {
            rigelBrush?.Figure.SetAnimation(0, TOUCH_ANIMATION, true);
            return;
        }
        var iconTransform = icon.Transform;
        Tweens.Kill(iconTransform);
        iconTransform.RotateLocalZ(TILT_DEGREES, 0.15f).WhenCompleted(() =>
            iconTransform.RotateLocalZ(-TILT_DEGREES, 0.3f).WithEase(Ease.InOutSine).WithLoops(-1, LoopMode.Yoyo));
    }

    public void StopTouchEffect()
    {
        var iconTransform = icon.Transform;
        Tweens.Kill(iconTransform);
        iconTransform.RotateLocalZ(0, 0.1f);
        rigelBrush?.Figure.SetEmptyAnimation(0, 0);
    }

    // ---------------------------------------------------------------- pointer

    public void OnPointerDown(PointerEventData e)
    {
        if (isDragging)
            return;
        StartTouchEffect();
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        dragOffset = Transform.LocalPosition - ConvertToLocalPosition(e);
        isDragging = true;
        onDrag?.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (isDragging)
            onDrag?.Invoke(e);
    }

    public void OnPointerUp(PointerEventData e) => LostFocus();

    /// <summary>As if the pointer were released: the pulse comes back and the touch effect stops.</summary>
    public void LostFocus()
    {
        if (!isDragging)
            return;
        ShowHint();
        StopTouchEffect();
        isDragging = false;
    }

    /// <summary>The pointer in board space (the space of the brush's parent).</summary>
    public Vector3 ConvertToLocalPosition(PointerEventData e)
    {
        var parent = SceneObject.Parent?.RectTransform;
        if (parent == null || !parent.ScreenPointToLocal(e.Position, out var local))
            return Vector3.Zero;
        return new Vector3(local, 0);
    }

    /// <summary>Where the brush should go: the pointer, plus the grab offset while tracing.</summary>
    public Vector3 CalcTouchPoint(PointerEventData e)
    {
        var local = ConvertToLocalPosition(e);
        return mode == StrokeStencil.Mode.write ? local : local + dragOffset;
    }
}
