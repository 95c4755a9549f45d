using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit.Text;

/// <summary>
/// The sanity-loss effect: copies of a label holding fragments of a fixed message, scattered over the rect,
/// fade in and out one after another.
/// </summary>
public sealed class FadeTextGroupEffect : Component
{
    public const string Message = "San值降低了San值降低了San值降低了San值降低了San值降低了San值降低了San值降低了San值降低了San值降低了";

    public Label? textTemplate;
    public List<Label>? textList = new();
    public int textCount = 10;
    public Color originColor = Color.Clear;
    public Color targetColor = Color.White;

    /// <summary>The text the fragments are cut from (the fixed message unless the owner gives its translation).</summary>
    public string message = Message;

    /// <summary>The random source of fragment lengths, positions and jitter.</summary>
    public Random random = Random.Shared;

    private RectTransform? ownRect;

    private RectTransform OwnRect => ownRect ??= RectTransform;

    public void Show()
    {
        CreateAndRandomPos();
        ShowText(3f, 0.2f, Ease.InExpo, 1f, Ease.Linear, 1f);
    }

    public void CreateAndRandomPos()
    {
        if (textTemplate == null)
            return;
        var size = OwnRect.Rect.Size;
        MiniGameUtil.RefreshRendererList(textCount, textTemplate, ref textList, copyParent: false, copyTransform: false);
        foreach (var label in textList!)
        {
            label.SceneObject.SetParent(SceneObject);
            label.Transform.LocalPosition = Vector3.Zero;
            label.Transform.LocalScale = Vector3.One;
            label.SceneObject.SetActive(true);
            label.Text = message[..Math.Min(random.Next(3, 20), message.Length)];
            label.ForceMeshUpdate();
            var own = label.RectTransform.Rect.Size;
            var x = (size.X - own.X) / 2f;
            var y = (size.Y - own.Y) / 2f;
            label.RectTransform.AnchoredPosition = new Vector2(Between(-x, x), Between(-y, y));
        }
    }

    public void ShowText(float totalDuration, float showDuration, Ease showEase, float hideDuration, Ease hideEase, float stayDuration)
    {
        var labels = textList;
        if (labels == null || labels.Count == 0)
            return;
        var step = totalDuration / labels.Count;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            label.Color = originColor;
            var jitter = Between(0f, step * 0.5f);
            label.KillTweens(complete: true);
            label.ColorTo(targetColor, showDuration).WithEase(showEase).WithDelay(step * i + jitter);
            label.ColorTo(originColor, hideDuration).WithEase(hideEase).WithDelay(step * i + jitter + showDuration + stayDuration);
        }
    }

    public void ResetTextColor()
    {
        foreach (var label in textList ?? [])
        {
            label.Color = originColor;
            label.KillTweens();
        }
    }

    private float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);
}
