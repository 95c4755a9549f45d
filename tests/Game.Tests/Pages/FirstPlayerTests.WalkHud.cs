using Loom;
using Loom.UI;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The walk's first key hint stands clear of the health bar, whatever the window's shape.</summary>
public sealed partial class FirstPlayerTests
{
    /// <summary>The room the hint keeps from the health bar and the name above it.</summary>
    private const float HudGap = 12f;

    private static float Gap(Rect a, Rect b)
    {
        var dx = MathF.Max(b.XMin - a.XMax, a.XMin - b.XMax);
        var dy = MathF.Max(b.YMin - a.YMax, a.YMin - b.YMax);
        return MathF.Max(dx, dy);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_walks_key_hint_keeps_clear_of_the_health_bar_at_every_window_shape(int width, int height)
    {
        using var game = ContinueAtTheLighthouse();
        Screen.ReportWindowSize(width, height);
        game.Host.Step(2);
        var walk = ShippedGame.Page;
        var hint = walk.keysHint!;
        Assert.True(hint.ActiveInHierarchy, "the first walk shows its key hint");
        LayoutRebuilder.RebuildDirty();
        var hintRect = hint.RectTransform!.WorldRect;
        var state = walk.playerStateDisplayer!;
        var picture = new Rect(0, 0, 1920, 1080);
        foreach (var part in new Component?[] { state.sanSlider, state.roleName })
        {
            var rect = part!.SceneObject.RectTransform!.WorldRect;
            Assert.True(Gap(hintRect, rect) >= HudGap, "the hint at " + hintRect + " comes within " + Gap(hintRect, rect) + " of " + part.SceneObject.Name + " at " + rect);
        }
        Assert.True(hintRect.XMin >= picture.XMin && hintRect.XMax <= picture.XMax && hintRect.YMin >= picture.YMin && hintRect.YMax <= picture.YMax,
            "the hint at " + hintRect + " leaves the picture");
        // Its words fit its box in every language.
        var label = hint.GetComponentInChildren<Label>()!;
        foreach (var language in new[] { MV.Avg.Language.ChineseSimplified, MV.Avg.Language.ChineseTraditional, MV.Avg.Language.English, MV.Avg.Language.Japanese })
        {
            MV.Avg.LocalizationMgr.SetCurrentLanguage(language);
            game.Host.Step();
            // Two lines at most: the keys, then what a click does.
            Assert.InRange(label.LineCount, 1, 2);
            Assert.True(ScreenRects.InsideWithMargin(ScreenRects.Words(label), hint.RectTransform!.WorldRect), label.Text + " leaves its box");
        }
    }
}
