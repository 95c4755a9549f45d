using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit.Text;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Text;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class FadeTextGroupEffectTests : CanvasWorld
{
    private readonly FadeTextGroupEffect effect;

    public FadeTextGroupEffectTests()
    {
        var area = SceneObject.CreateUI("Area", canvas);
        area.RectTransform!.SizeDelta = new Vector2(800, 400);
        effect = area.AddComponent<FadeTextGroupEffect>();
        var template = SceneObject.CreateUI("Template", canvas);
        template.RectTransform!.SizeDelta = new Vector2(200, 40);
        effect.textTemplate = template.AddComponent<Label>();
        effect.textTemplate.Font = TextTrimTests.Font;
        effect.random = new Random(7);
        effect.originColor = Color.White.WithAlpha(0);
        effect.targetColor = Color.White;
    }

    [Fact]
    public void The_copies_hold_fragments_of_the_message_inside_the_rect()
    {
        effect.CreateAndRandomPos();

        Assert.Equal(10, effect.textList!.Count);
        foreach (var label in effect.textList)
        {
            Assert.Same(effect.SceneObject, label.SceneObject.Parent);
            Assert.InRange(label.Text.Length, 3, 19);
            Assert.StartsWith(label.Text, FadeTextGroupEffect.Message, StringComparison.Ordinal);
            var at = label.RectTransform.AnchoredPosition;
            Assert.InRange(MathF.Abs(at.X), 0, 300);
            Assert.InRange(MathF.Abs(at.Y), 0, 180);
        }
    }

    [Fact]
    public void Each_copy_fades_in_in_its_turn_stays_and_fades_out()
    {
        effect.CreateAndRandomPos();
        effect.ShowText(3f, 0.2f, Loom.Tweening.Ease.Linear, 1f, Loom.Tweening.Ease.Linear, 1f);
        var first = effect.textList![0];
        var last = effect.textList[^1];

        host.StepSeconds(0.4);
        Assert.Equal(1f, first.Color.A, 3);
        Assert.Equal(0f, last.Color.A, 3);

        host.StepSeconds(5);
        Assert.All(effect.textList, l => Assert.Equal(0f, l.Color.A, 3));
    }

    [Fact]
    public void Showing_an_empty_list_does_nothing()
    {
        effect.ShowText(3f, 0.2f, Loom.Tweening.Ease.Linear, 1f, Loom.Tweening.Ease.Linear, 1f);

        Assert.Empty(effect.textList!);
    }
}
