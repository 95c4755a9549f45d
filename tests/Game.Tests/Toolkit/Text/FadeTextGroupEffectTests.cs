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
            // Each as wide as its words, wholly inside the area.
            Assert.Equal(MathF.Ceiling(label.PreferredWidth), label.RectTransform.Rect.Width, 1f);
            var at = label.RectTransform.WorldRect;
            var area = effect.RectTransform.WorldRect;
            Assert.True(ScreenRects.Inside(at, area), "\"" + label.Text + "\" at " + at + " is not inside " + area);
        }
    }

    /// <summary>
    /// A message with spaces is cut at a word's end, one made of a phrase said over and over at a phrase's end (a
    /// bare "Sanity" reads unfinished); one without spaces (Chinese, Japanese) by its characters.
    /// </summary>
    [Theory]
    [InlineData("Sanity dropped Sanity dropped", 3, "Sanity dropped")]
    [InlineData("Sanity dropped Sanity dropped", 8, "Sanity dropped")]
    [InlineData("Sanity dropped Sanity dropped", 14, "Sanity dropped")]
    [InlineData("Sanity dropped Sanity dropped", 15, "Sanity dropped")]
    [InlineData("Sanity dropped Sanity dropped", 19, "Sanity dropped")]
    [InlineData("Sanity dropped Sanity dropped Sanity dropped", 29, "Sanity dropped Sanity dropped")]
    [InlineData("Sanity dropped", 19, "Sanity dropped")]
    [InlineData("Mind the shade", 8, "Mind the")]
    [InlineData("Mind the shade", 3, "Mind")]
    [InlineData("San值降低了San值降低了", 5, "San值降")]
    [InlineData("正気度が下がった", 3, "正気度")]
    public void A_fragment_never_breaks_a_word_off(string message, int length, string fragment) =>
        Assert.Equal(fragment, FadeTextGroupEffect.Fragment(message, length));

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

    /// <summary>A part of the area in world space, by fractions of its width and height from its bottom left.</summary>
    private Rect Part(float x0, float y0, float x1, float y1)
    {
        var area = effect.RectTransform.WorldRect;
        return Rect.FromMinMax(new Vector2(area.X + x0 * area.Width, area.Y + y0 * area.Height),
            new Vector2(area.X + x1 * area.Width, area.Y + y1 * area.Height));
    }

    public static TheoryData<string, float[][], bool> KeptClear => new()
    {
        // The dialogue box along the bottom and a window's button in the middle of what is left.
        { "dialogue and button", [[0f, 0f, 1f, 0.45f], [0.4f, 0.55f, 0.6f, 0.75f]], true },
        // A full-height panel on the left half: the words go to the right.
        { "left panel", [[0f, 0f, 0.5f, 1f]], true },
        // Everything is to be read: no word is drawn at all.
        { "all of it", [[-0.1f, -0.1f, 1.1f, 1.1f]], false },
    };

    [Theory]
    [MemberData(nameof(KeptClear))]
    public void No_word_stands_over_a_text_or_a_button_it_is_told_to_keep_clear_of(string name, float[][] parts, bool allShown)
    {
        var kept = parts.Select(p => Part(p[0], p[1], p[2], p[3])).ToArray();
        effect.keepClear = () => kept;

        effect.CreateAndRandomPos();

        var shown = effect.textList!.Where(l => l.SceneObject.ActiveSelf).ToList();
        // Where there is room every word finds a place; where there is none, none is drawn over the text.
        Assert.Equal(allShown ? effect.textCount : 0, shown.Count);
        var area = effect.RectTransform.WorldRect;
        foreach (var label in shown)
        {
            var at = label.RectTransform.WorldRect;
            Assert.True(FadeTextGroupEffect.IsClear(label, kept), name + ": a word at " + at + " covers a kept rectangle");
            Assert.True(at.XMin >= area.XMin - 0.5f && at.XMax <= area.XMax + 0.5f && at.YMin >= area.YMin - 0.5f && at.YMax <= area.YMax + 0.5f,
                name + ": a word at " + at + " left the area " + area);
        }
    }

    [Fact]
    public void Without_anything_to_keep_clear_every_word_is_shown_somewhere_random()
    {
        effect.CreateAndRandomPos();
        var first = effect.textList!.Select(l => l.RectTransform.AnchoredPosition).ToList();
        effect.CreateAndRandomPos();

        Assert.All(effect.textList!, l => Assert.True(l.SceneObject.ActiveSelf));
        Assert.NotEqual(first, effect.textList!.Select(l => l.RectTransform.AnchoredPosition).ToList());
    }

    /// <summary>Each loss's words read one by one: however many there are, and whatever is kept clear, none lies on another.</summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(16, false)]
    [InlineData(10, true)]
    public void No_word_is_drawn_over_another(int count, bool withAPanel)
    {
        effect.textCount = count;
        var panel = Part(0f, 0f, 0.5f, 1f);
        if (withAPanel)
            effect.keepClear = () => [panel];

        for (var show = 0; show < 5; show++)
        {
            effect.CreateAndRandomPos();

            var shown = effect.textList!.Where(l => l.SceneObject.ActiveSelf).ToList();
            Assert.NotEmpty(shown);
            foreach (var label in shown)
            {
                var others = shown.Where(o => o != label).Select(o => o.RectTransform.WorldRect).ToArray();
                Assert.True(FadeTextGroupEffect.IsClear(label, others), "show " + show + ": \"" + label.Text + "\" at " + label.RectTransform.WorldRect + " lies on another word");
            }
        }
    }

    [Fact]
    public void Showing_an_empty_list_does_nothing()
    {
        effect.ShowText(3f, 0.2f, Loom.Tweening.Ease.Linear, 1f, Loom.Tweening.Ease.Linear, 1f);

        Assert.Empty(effect.textList!);
    }

    /// <summary>
    /// The words are placed in the frame that shows them, on the loop: what placing them runs (the kept rectangles
    /// gathered and tried) is all in the release build's precompiled code, nothing left to be compiled then.
    /// </summary>
    [Fact]
    public void Placing_the_words_runs_only_code_the_release_build_precompiles()
    {
        Assert.Empty(FirstUseCompiles.In(typeof(FadeTextGroupEffect)));
        foreach (var method in new[] { nameof(MistyHarbour.WalkMap.LowSanDisplayer.ShownTextsAndButtons), nameof(MistyHarbour.WalkMap.LowSanDisplayer.WalkBand), "SceneryWords", "Copied" })
            Assert.Empty(FirstUseCompiles.InMethod(typeof(MistyHarbour.WalkMap.LowSanDisplayer), method));
        Assert.Empty(FirstUseCompiles.InMethod(typeof(MistyHarbour.Story.Screen.RoomLinePlacement), nameof(MistyHarbour.Story.Screen.RoomLinePlacement.RaisedBox)));
    }
}
