using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// A press-feedback button: pressing shrinks it (scale mode) or darkens it (graphic mode); dragging off it
/// restores the look and cancels the click, dragging back arms it again; releasing while pressed clicks.
/// It keeps drags to itself, so a scroll view behind it does not move.
/// </summary>
public class CustomButton : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum AnimateType
    {
        graphic = 0,
        scale = 1,
    }

    public const float PRESSED_SCALE = 0.95f;
    public const float PRESSED_GROUP_ALPHA = 0.3f;
    public const float DISABLED_GROUP_ALPHA = 0.6f;
    public const float FEEDBACK_SECONDS = 0.1f;
    public static readonly Color PressedColour = new(0.5f, 0.5f, 0.5f, 1);

    public Action? onClick;
    public Action<CustomButton>? onClickWithSender;
    public AnimateType animateType;
    public Transform? scaleObject;
    public Graphic? graphic;
    public CanvasGroup? mCanvasGroup;
    public bool mTouched;

    private Tween? alphaTween;

    public Transform safeScaleObject => scaleObject != null && !scaleObject.IsDestroyed ? scaleObject : Transform;

    protected override void Awake() => mCanvasGroup = SceneObject.GetComponent<CanvasGroup>();

    public void Touch()
    {
        if (mTouched)
            return;
        Show(PRESSED_SCALE, PressedColour, PRESSED_GROUP_ALPHA, FEEDBACK_SECONDS);
        mTouched = true;
    }

    public void Untouch()
    {
        if (!mTouched)
            return;
        Show(1, Color.White, 1, FEEDBACK_SECONDS);
        mTouched = false;
    }

    protected override void OnEnable()
    {
        Show(1, Color.White, 1, 0);
        mTouched = false;
    }

    protected override void OnDisable()
    {
        Show(1, PressedColour, DISABLED_GROUP_ALPHA, 0);
        mTouched = false;
    }

    /// <summary>Tweens (or, with no time, sets) the animated part: the scale, else the graphic, else the group.</summary>
    private void Show(float scale, Color colour, float alpha, float seconds)
    {
        if (animateType == AnimateType.scale)
        {
            var target = safeScaleObject;
            Tweens.Kill(target);
            if (seconds > 0)
                target.ScaleTo(scale, seconds).WithEase(Ease.InOutSine).Unscaled();
            else
                target.LocalScale = new Vector3(scale, scale, scale);
        }
        else if (graphic != null)
        {
            Tweens.Kill(graphic);
            if (seconds > 0)
                graphic.ColorTo(colour, seconds).WithEase(Ease.InOutSine).Unscaled();
            else
                graphic.Color = colour;
        }
        else if (mCanvasGroup != null)
        {
            alphaTween?.Kill();
            alphaTween = null;
            if (seconds > 0)
                alphaTween = mCanvasGroup.FadeTo(alpha, seconds).WithEase(Ease.Linear).Unscaled();
            else
                mCanvasGroup.Alpha = alpha;
        }
    }

    public virtual void OnPointerDown(PointerEventData e) => Touch();

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (mTouched)
        {
            onClick?.Invoke();
            onClickWithSender?.Invoke(this);
        }
        Untouch();
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsInButton(e))
            Touch();
        else
            Untouch();
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
    }

    /// <summary>Whether the object under the pointer is the pressed object or below it.</summary>
    public bool IsInButton(PointerEventData e)
    {
        var pressed = e.PointerPress ?? SceneObject;
        for (var o = e.CurrentRaycast.SceneObject; o != null; o = o.Parent)
        {
            if (o == pressed)
                return true;
        }
        return false;
    }
}
