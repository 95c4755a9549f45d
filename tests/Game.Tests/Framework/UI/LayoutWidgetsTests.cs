/*
 * Tests widgets that derive layout from a rect or the screen size, and the view map that lists a
 * window's named components. Screen-dependent tests set Application.ScreenSize before the call or
 * event that makes the widget read it, since recordings and refreshes use the value of that
 * moment. Rects come from ToolkitScene and the expected numbers are worked out from their sizes.
 * The view map tests instead check object identity after a template is instantiated and cloned.
 */
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Tests.Toolkit;
using Vesk.UI;
using Xunit;

namespace MistyHarbour.Tests.Framework.UI;

[Collection(WorldCollection.Name)]
public sealed class LayoutWidgetsTests : IDisposable
{
    private readonly ToolkitScene scene = new();

    public void Dispose()
    {
        // The screen size is static, so it is put back for the tests that follow.
        Application.ScreenSize = (1920, 1080);
        scene.Dispose();
    }

    /// <summary>
    /// Padding is cut to whole units: 1000 * 0.0125 = 12.5 becomes 12, and 99.9 becomes 99 rather
    /// than 100. Cell size and spacing keep their fractions. An empty rect gives zero everywhere.
    /// </summary>
    [Theory]
    [InlineData(1000f, 500f, 0.0125f, 12f, 6f)]
    [InlineData(1000f, 500f, 0.0999f, 99f, 49f)]
    [InlineData(0f, 0f, 0.5f, 0f, 0f)]
    public void The_grid_takes_its_padding_cells_and_spacing_as_fractions_of_its_rect(float w, float h, float fraction, float left, float top)
    {
        var o = ToolkitScene.Rect("Grid", scene.Canvas, Vector2.Zero, new Vector2(w, h));
        var grid = o.AddComponent<GridLayoutGroup>();
        var anchored = o.AddComponent<AnchoredGridLayout>();
        anchored.padding = new AnchoredGridLayout.Padding { Left = fraction, Right = fraction, Top = fraction, Bottom = fraction };
        anchored.cellSize = new Vector2(0.3f, 0.4f);
        anchored.spacing = new Vector2(0.02f, 0.05f);
        anchored.RefreshData();
        Assert.Equal(new RectOffset(left, left, top, top), grid.Padding);
        Assert.Equal(new Vector2(w * 0.3f, h * 0.4f), grid.CellSize);
        Assert.Equal(new Vector2(w * 0.02f, h * 0.05f), grid.Spacing);
    }

    [Fact]
    public void The_grid_follows_its_rect_when_it_is_resized()
    {
        var o = ToolkitScene.Rect("Grid", scene.Canvas, Vector2.Zero, new Vector2(600, 300));
        var grid = o.AddComponent<GridLayoutGroup>();
        var anchored = o.AddComponent<AnchoredGridLayout>();
        anchored.cellSize = new Vector2(0.5f, 0.5f);
        scene.Host.Step();
        Assert.Equal(new Vector2(300, 150), grid.CellSize);
        o.RectTransform!.SizeDelta = new Vector2(800, 200);
        // No step runs after the resize, so the grid has to react to the size change itself and
        // not on the next frame.
        Assert.Equal(new Vector2(400, 100), grid.CellSize);
    }

    /// <summary>
    /// The blend is (ratio - 1.333) / (2.0 - 1.333), clamped to 0 and 1. For 1.6667 that is 0.3337
    /// / 0.667, about 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.6667f, 0.5f)]
    [InlineData(1.2f, 0f)]
    [InlineData(2.4f, 1f)]
    [InlineData(2.0f, 1f)]
    public void The_blend_follows_the_screen_ratio_between_the_recordings(float ratio, float t) =>
        Assert.Equal(t, LerpUILayout.BlendFor(ratio, 1.333f, 2.0f), 2);

    /// <summary>
    /// Equal recordings would make the divisor zero; the result is 0 even for a ratio well above
    /// both.
    /// </summary>
    [Fact]
    public void Equal_recorded_ratios_blend_nothing() => Assert.Equal(0, LerpUILayout.BlendFor(3, 1.5f, 1.5f));

    [Theory]
    [InlineData(1000, 750, 0f)]
    [InlineData(2000, 1000, 1f)]
    [InlineData(3000, 1800, 0.5f)]
    [InlineData(4000, 1000, 1f)]
    public void A_lerp_layout_applies_the_blend_of_its_two_recordings_for_the_screen(int width, int height, float t)
    {
        var panel = ToolkitScene.Rect("Panel", scene.Canvas, Vector2.Zero, new Vector2(100, 100)).RectTransform!;
        var layout = scene.Canvas.AddComponent<LerpUILayout>();
        layout.targetList.Add(panel);
        // The ratio is stored along with the layout, so the screen must be set before recording:
        // 1.333 for A and 2 for B.
        Application.ScreenSize = (1333, 1000);
        panel.AnchoredPosition = new Vector2(0, 0);
        panel.SizeDelta = new Vector2(100, 100);
        layout.RecordALayout();
        Application.ScreenSize = (2000, 1000);
        panel.AnchoredPosition = new Vector2(200, 40);
        panel.SizeDelta = new Vector2(300, 100);
        panel.Pivot = new Vector2(1, 1);
        layout.RecordBLayout();
        Application.ScreenSize = (width, height);
        // The panel still holds layout B here, so the rows with a blend below 1 prove that the
        // refresh writes the values back.
        layout.RefreshView();
        var expected = t == 0.5f ? 0.5f : t;
        // 3000 x 1800 is the ratio 1.6667, half-way between 1.333 and 2.
        Assert.Equal(200 * expected, panel.AnchoredPosition.X, 0);
        // Compared to whole units, because 1000 x 750 is 1.3333 and not exactly the recorded
        // 1.333, which leaves a tiny blend.
        Assert.Equal(100 + 200 * expected, panel.SizeDelta.X, 0);
        Assert.Equal(0 + expected, panel.Pivot.X, 2);
    }

    [Fact]
    public void Recording_after_a_target_was_removed_drops_its_entry()
    {
        var layout = scene.Canvas.AddComponent<LerpUILayout>();
        var a = ToolkitScene.Rect("A", scene.Canvas, Vector2.Zero, Vector2.One).RectTransform!;
        var b = ToolkitScene.Rect("B", scene.Canvas, Vector2.Zero, Vector2.One).RectTransform!;
        layout.targetList.AddRange([a, b]);
        layout.RecordALayout();
        Assert.Equal(2, layout.layoutDataList!.Count);
        layout.targetList.Remove(a);
        // Recording either layout brings the entries in line with targetList, so the entry for the
        // removed target goes although it was made by the A recording.
        layout.RecordBLayout();
        Assert.Single(layout.layoutDataList);
        Assert.Same(b, layout.layoutDataList[0].target);
    }

    /// <summary>
    /// Values of t outside 0 to 1 stop at the nearer end instead of extrapolating.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Rect_infos_blend_clamped_and_apply_every_field(float t, float clamped)
    {
        var from = ToolkitScene.Rect("From", scene.Canvas, Vector2.Zero, new Vector2(100, 50)).RectTransform!;
        var to = ToolkitScene.Rect("To", scene.Canvas, new Vector2(200, 100), new Vector2(300, 150)).RectTransform!;
        to.AnchorMin = new Vector2(0.5f, 0.5f);
        to.AnchorMax = Vector2.One;
        to.Pivot = Vector2.One;
        var blended = RectTransformInfo.Lerp(RectTransformInfo.GetRectTransformInfo(from), RectTransformInfo.GetRectTransformInfo(to), t);
        // A third rect receives the result, so the checked values come from ApplyTo and not from
        // either source.
        var target = ToolkitScene.Rect("Target", scene.Canvas, Vector2.Zero, Vector2.One).RectTransform!;
        blended.ApplyTo(target);
        Assert.Equal(new Vector2(200, 100) * clamped, target.AnchoredPosition);
        Assert.Equal(new Vector2(100, 50) + new Vector2(200, 100) * clamped, target.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f) * clamped, target.AnchorMin);
        Assert.Equal(Vector2.One * clamped, target.AnchorMax);
        Assert.Equal(Vector2.One * clamped, target.Pivot);
    }

    [Fact]
    public void The_background_strip_takes_its_share_of_the_screen_and_again_when_the_window_comes_back()
    {
        var o = ToolkitScene.Rect("Strip", scene.Canvas, Vector2.Zero, new Vector2(10, 10));
        var element = o.AddComponent<LayoutElement>();
        o.AddComponent<BgAutoMatchScreen>();
        scene.Host.Step();
        // A third of the screen width, 1920 / 3 = 640, and the full height.
        Assert.Equal(640, element.PreferredWidth);
        Assert.Equal(1080, element.PreferredHeight);
        Application.ScreenSize = (2400, 1200);
        scene.Host.SetFocus(false);
        scene.Host.Step();
        // The new screen size is not picked up while the window is out of focus; regaining focus
        // brings 2400 / 3 = 800.
        Assert.Equal(640, element.PreferredWidth);
        scene.Host.SetFocus(true);
        scene.Host.Step();
        Assert.Equal(800, element.PreferredWidth);
        Application.ScreenSize = (3000, 1500);
        scene.Host.SetMinimised(true);
        scene.Host.Step();
        // Restoring a minimised window triggers the same update: 3000 / 3 = 1000.
        scene.Host.SetMinimised(false);
        scene.Host.Step();
        Assert.Equal(1000, element.PreferredWidth);
        Assert.Equal(1500, element.PreferredHeight);
    }

    [Fact]
    public void A_background_strip_without_a_layout_element_switches_itself_off()
    {
        var o = ToolkitScene.Rect("Strip", scene.Canvas, Vector2.Zero, new Vector2(10, 10));
        // The check in the component runs as it is added, so no step is needed.
        Assert.False(o.AddComponent<BgAutoMatchScreen>().Enabled);
    }

    [Fact]
    public void A_template_fills_the_view_map_with_its_named_components()
    {
        var template = Loom.Content.Template.Parse(MistyHarbour.Tests.Story.Fixture.Read("UI/NoticeWindow.prefab"), "UI/NoticeWindow.prefab");

        var window = template.Instantiate(scene.Canvas);
        var map = window.GetComponent<Vesk.Game.UI.ViewMapUtil>()!;

        Assert.Equal(2, map.WindowType);
        Assert.Equal(["title", "close", "frame"], map.getAllDatas().Select(d => d.componentName));
        // Entries must point at the components of this instance, found here by object name. The
        // frame entry refers to the Image on the window's root.
        Assert.Same(window.Find("Title")!.GetComponent<Label>(), map.getAllDatas()[0].componentObj);
        Assert.Same(window.Find("Close")!.GetComponent<Button>(), map.getAllDatas()[1].componentObj);
        Assert.Same(window.GetComponent<Image>(), map.getAllDatas()[2].componentObj);
        Assert.Equal("雾港", ((Label)map.getAllDatas()[0].componentObj!).Text);
        // A clone needs its own list, and its references must lead to its own children. Otherwise
        // code using the copy would act on the first window's close button.
        var copy = Loom.Content.SceneCloner.Clone(window, scene.Canvas).GetComponent<Vesk.Game.UI.ViewMapUtil>()!;
        Assert.NotSame(map.getAllDatas(), copy.getAllDatas());
        Assert.Same(copy.SceneObject.Find("Close")!.GetComponent<Button>(), copy.getAllDatas()[1].componentObj);
    }

    [Fact]
    public void The_view_map_keeps_its_named_components_in_order()
    {
        var map = scene.Canvas.AddComponent<Vesk.Game.UI.ViewMapUtil>();
        // -1 is the window type as long as nothing has set one, and the list starts empty rather
        // than null.
        Assert.Equal(-1, map.WindowType);
        Assert.Empty(map.getAllDatas());
        map.AddComponents(new Vesk.Game.UI.ViewMapUtil.DataBean("canvas", scene.Canvas.GetComponent<Canvas>()));
        map.AddComponents(new Vesk.Game.UI.ViewMapUtil.DataBean("map", map));
        Assert.Equal(["canvas", "map"], map.getAllDatas().Select(d => d.componentName));
    }
}
