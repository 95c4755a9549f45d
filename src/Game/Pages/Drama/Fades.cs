using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Pages.Drama;

/// <summary>Alpha tweens of the playback contents' masks and labels (game time), even over their length.</summary>
public static class Fades
{
    public static Tweener<float> FadeTo(Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, duration).WithEase(Ease.Linear);
}
