using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.TweenOwnership;

namespace MistyHarbour.Pages.Popups;

/// <summary>
/// A hover button whose mask slides over its label: the content moves against the mask, so it stays in place on
/// screen while the mask wipes over it. Pressing it calls <see cref="onClick"/> with the button.
/// </summary>
public sealed class MaskButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public RectTransform? mask;
    public RectTransform? maskContent;
    public Label? whiteText;
    public Label? blackText;
    public float tweenTime = 0.2f;
    public Ease ease = Ease.OutQuad;

    public Action<MaskButton>? onClick;

    protected override void Start() => HideImmediately();

    public void OnPointerEnter(PointerEventData e) => Show();

    public void OnPointerExit(PointerEventData e) => Hide();

    public void OnPointerDown(PointerEventData e) => onClick?.Invoke(this);

    /// <summary>The mask one width to the right, its content one width to the left, at once.</summary>
    public void HideImmediately()
    {
        if (mask != null)
            ElementPlacement.MoveAside(mask, 1f, 0f);
        if (maskContent != null)
            ElementPlacement.MoveAside(maskContent, -1f, 0f);
    }

    public void Show()
    {
        mask?.SceneObject.SetActive(true);
        Slide(0f, 0f);
    }

    public void Hide() => Slide(1f, -1f);

    private void Slide(float maskTo, float contentTo)
    {
        TweenerDestroyHelper.KillTween(SceneObject);
        if (mask != null && ElementPlacement.MoveAside(mask, maskTo, 0f, tweenTime, ease) is { } maskTween)
            TweenerDestroyHelper.Record(SceneObject, maskTween);
        if (maskContent != null && ElementPlacement.MoveAside(maskContent, contentTo, 0f, tweenTime, ease) is { } contentTween)
            TweenerDestroyHelper.Record(SceneObject, contentTween);
    }
}
