/*
 * Tests the helpers that place, resize, fade and rewind interface elements, against a live scene
 * with one parent of 1920 by 1080. Time moves only when a test steps the scene's host, so a test
 * can read a value before a tween runs, step past its end and read it again. Expected positions
 * and sizes are plain numbers worked out from the parent's and element's sizes. Expected fade
 * texts are built by a small tag helper that spells out the alpha of each character.
 */
using System.Numerics;
using System.Text;
using Loom;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit;
using Xunit;
using MistyHarbour.Toolkit.Motion;

namespace MistyHarbour.Tests.Toolkit.Motion;

/// <summary>
/// xUnit builds a new instance for each test case, so each one gets its own scene and parent.
/// Sharing a collection keeps these classes from running in parallel with each other.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class MoveAsideTests : IDisposable
{
    private readonly ToolkitScene scene = new();
    private readonly RectTransform parent;

    public MoveAsideTests()
    {
        parent = SceneObject.CreateUI("Parent", scene.Canvas).RectTransform!;
        // With both anchors on one point, SizeDelta is the parent's full size. Stretched anchors
        // would add the canvas size to it and spoil the expected numbers for moves by parent size.
        parent.AnchorMin = parent.AnchorMax = Vector2.Zero;
        parent.SizeDelta = new Vector2(1920, 1080);
    }

    public void Dispose() => scene.Dispose();

    private RectTransform Element(Vector2 anchor, Vector2 size)
    {
        var rect = SceneObject.CreateUI("Element", parent.SceneObject).RectTransform!;
        // Point anchors again make SizeDelta the real size, here for the element itself.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// By own size, the fractions multiply 300 by 200: -1 gives x = -300. By parent size, the
    /// result is the fraction minus the anchor, times the parent's size: 0.25 with anchor 1 gives
    /// (0.25 - 1) * 1920 = -1440, and 1 with anchor 0 gives 1080.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, false, 0.5f, 0.5f, -300f, 0f)]
    [InlineData(0f, 1f, false, 0.5f, 0.5f, 0f, 200f)]
    [InlineData(0.5f, 0.5f, true, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, true, 0f, 0f, 960f, 540f)]
    [InlineData(0.25f, 1f, true, 1f, 0f, -1440f, 1080f)]
    public void Move_aside_places_at_once_by_own_or_parent_size(float x, float y, bool byParent, float anchorX, float anchorY,
        float expectedX, float expectedY)
    {
        var rect = Element(new Vector2(anchorX, anchorY), new Vector2(300, 200));
        rect.AnchoredPosition = new Vector2(7, 9);
        // A move already under way must be killed by the placement, or it would go on pulling the
        // element towards (500, 500).
        var running = rect.MoveAnchored(new Vector2(500, 500), 1);

        Assert.Null(ElementPlacement.MoveAside(rect, new Vector2(x, y), 0, Ease.Linear, byParent));
        Assert.Equal(new Vector2(expectedX, expectedY), rect.AnchoredPosition);
        Assert.True(running.IsKilled);
        // Only a move by parent size can be read back this way. For the last row, -1440 / 1920 + 1
        // returns 0.25.
        if (byParent)
            Assert.Equal(new Vector2(x, y), ElementPlacement.GetMoveAsidePosInParent(rect));
    }

    [Fact]
    public void An_absent_fraction_keeps_its_axis_and_a_positive_time_tweens_there()
    {
        var rect = Element(new Vector2(0.5f, 0.5f), new Vector2(300, 200));
        rect.AnchoredPosition = new Vector2(42, 5);
        // The null x keeps 42, while y goes to 1 * 200. The position is still (42, 5) before the
        // first step, and 0.6 seconds then carries the 0.5 second tween past its end.
        var tween = ElementPlacement.MoveAside(rect, null, 1f, 0.5f, Ease.Linear);
        Assert.NotNull(tween);
        Assert.Equal(new Vector2(42, 5), rect.AnchoredPosition);
        scene.Host.StepSeconds(0.6);
        Assert.Equal(42f, rect.AnchoredPosition.X);
        Assert.Equal(200f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Size_tween_and_bubble_punch_write_the_rect_and_the_reciprocal_height()
    {
        var rect = Element(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        ElementTweens.DOSize(rect, new Vector2(300, 50), 0.5f);
        scene.Host.StepSeconds(0.6);
        Assert.Equal(new Vector2(300, 50), rect.Rect.Size);

        // Widths are gathered on each update because the punch is a passing swing. Height must
        // stay the reciprocal throughout, so a width of 1.2 goes with a height of about 0.833. If
        // no update ran, Max would throw on the empty list and fail the test.
        var widths = new List<float>();
        ElementTweens.DOPunchBubbleScale(rect, new Vector3(0.2f, 0, 0), 0.5f, 10, 1)
            .WhenUpdated(() =>
            {
                widths.Add(rect.LocalScale.X);
                Assert.Equal(1 / rect.LocalScale.X, rect.LocalScale.Y, 5);
            });
        scene.Host.StepSeconds(0.6);
        Assert.True(widths.Max() > 1.15f);
    }

    internal static Image SpriteImage(RectTransform parent, float width, float height)
    {
        var image = SceneObject.CreateUI("Picture", parent.SceneObject).AddComponent<Image>();
        image.Sprite = new Sprite(new Texture2D(256, 256), new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
        return image;
    }

    /// <summary>
    /// One factor serves both axes, the smaller of the two ratios: 100 by 50 in a 400 box gives
    /// min(4, 8) = 4, hence 400 by 200. The box also shrinks: 800 by 200 gives min(0.5, 2) = 0.5.
    /// With a zero side no ratio exists, and the sprite's own size is kept.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 400f, 400f, 400f, 200f)]
    [InlineData(800f, 200f, 400f, 400f, 400f, 100f)]
    [InlineData(0f, 50f, 400f, 400f, 0f, 50f)]
    [InlineData(100f, 0f, 400f, 400f, 100f, 0f)]
    public void Native_size_fit_scales_evenly_into_the_box_and_skips_a_sprite_of_no_size(float width, float height,
        float maxWidth, float maxHeight, float expectedWidth, float expectedHeight)
    {
        var image = SpriteImage(parent, width, height);
        ElementPlacement.AutoSetNativeSize(image, maxWidth, maxHeight);
        Assert.Equal(new Vector2(expectedWidth, expectedHeight), image.RectTransform.SizeDelta);
    }

    /// <summary>
    /// The two colours differ only in alpha, which lets Tag describe each expected state by one
    /// number.
    /// </summary>
    private static readonly Color From = new(1, 1, 1, 0);
    private static readonly Color To = new(1, 1, 1, 1);

    private static string Fade(string text, float progress, float duration, float fadeTime, bool forward) =>
        TextFades.FadeText(new StringBuilder(), text, progress, duration, fadeTime, From, To, From.ToHtml(), To.ToHtml(), forward);

    private static string Tag(float alpha, string text) => "<color=" + (From with { A = alpha }).ToHtml() + ">" + text + "</color>";

    [Fact]
    public void A_forward_fade_starts_each_character_in_turn_and_ends_all_in_the_end_colour()
    {
        // Character i starts at i * duration / length, so at 0.5 the alphas are 0.5, 0.5 - 0.25 =
        // 0.25, 0, and for d, which starts at 0.75, a clamped 0. Progress runs to duration plus
        // fade time, here 2, by which even d is done.
        Assert.Equal(Tag(0.5f, "a") + Tag(0.25f, "b") + Tag(0, "c") + Tag(0, "d"), Fade("abcd", 0.5f, 1, 1, true));
        Assert.Equal(Tag(1, "a") + Tag(1, "b") + Tag(1, "c") + Tag(1, "d"), Fade("abcd", 2, 1, 1, true));
        // Backwards the letters keep their order; the second one starts first.
        Assert.Equal(Tag(0, "a") + Tag(0.5f, "b"), Fade("ab", 0.25f, 1, 0.5f, false));
        Assert.Equal("", Fade("", 1, 1, 1, true));
    }

    [Theory]
    [InlineData("灯😀塔", true)]
    [InlineData("灯😀塔", false)]
    [InlineData("𠀀", true)]
    public void Fading_keeps_a_character_outside_the_basic_plane_whole_in_one_tag(string text, bool forward)
    {
        // Steps of 0.125 are exact in a float, so the loop reaches 2, the end of the fade. At each
        // step the tag contents joined together must give back the text, and no tag may hold more
        // than one text element.
        for (var p = 0f; p <= 2f; p += 0.125f)
        {
            var parts = System.Text.RegularExpressions.Regex.Matches(Fade(text, p, 1, 1, forward), "<color=#[0-9A-F]{8}>(.*?)</color>")
                .Select(m => m.Groups[1].Value).ToList();
            Assert.Equal(text, string.Concat(parts));
            Assert.All(parts, part => Assert.Equal(1, new System.Globalization.StringInfo(part).LengthInTextElements));
        }
    }

    [Fact]
    public void A_fade_time_of_zero_switches_each_character_at_its_start()
    {
        // A character switches exactly when progress reaches its start: a at 0, b at 0.5.
        Assert.Equal(Tag(1, "a") + Tag(0, "b"), Fade("ab", 0, 1, 0, true));
        Assert.Equal(Tag(1, "a") + Tag(1, "b"), Fade("ab", 0.5f, 1, 0, true));
    }

    [Fact]
    public void The_fade_tween_writes_the_label_and_completing_it_shows_the_end_colour()
    {
        var label = SceneObject.CreateUI("Line", parent.SceneObject).AddComponent<Label>();
        var tween = TextFades.DOTextAlphaFade(label, "ab", 1, 1, From, To);
        scene.Host.Step(2);
        // Only the colour part is compared here, as the alpha after two frames depends on the
        // frame length.
        Assert.StartsWith("<color=#FFFFFF", label.Text);
        tween.Complete();
        Assert.Equal(Tag(1, "a") + Tag(1, "b"), label.Text);
        Assert.Equal("ab", label.PlainText);
    }

    [Fact]
    public void Rewinding_copies_the_start_layout_onto_the_target()
    {
        var target = Element(new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        // The start layout differs from the target in each property compared below, so one left
        // uncopied would show.
        var start = Element(new Vector2(0, 1), new Vector2(320, 90));
        start.AnchoredPosition = new Vector2(30, -40);
        start.LocalScale = new Vector3(2, 2, 1);
        var helper = parent.SceneObject.AddComponent<PaneTweenHelper>();
        helper.target = target;
        helper.startPos = start;
        helper.Rewind();
        Assert.Equal((start.AnchorMin, start.AnchorMax, start.SizeDelta, start.AnchoredPosition, start.LocalScale),
            (target.AnchorMin, target.AnchorMax, target.SizeDelta, target.AnchoredPosition, target.LocalScale));
    }
}
