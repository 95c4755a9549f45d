/*
 * Checks the components that fit UI to its surroundings: a panel to the screen's safe area, a font
 * size to its rect's height, and a pane to its content or to the bounds of a drawn figure. The
 * tests set sizes by hand, call the component's method or let a size change trigger it, and
 * compare the outcome with worked numbers. For the figure cases, Lantern makes minimal figure data
 * and FitterOver builds the pane, target and figure around it with the mesh already generated.
 * Screen size and safe area are static, so Dispose puts them back for later tests.
 */
using System.Numerics;
using Loom;
using Loom.Media.Figures;
using Loom.UI;
using MV.MiniGame;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.MiniGame;

[Collection(WorldCollection.Name)]
public sealed class FittersTests : IDisposable
{
    private readonly ToolkitScene scene = new();

    public void Dispose()
    {
        // These values outlive the scene, and other tests count on a 1920 by 1080 screen.
        Application.ScreenSize = (1920, 1080);
        Application.SafeArea = (0, 0, 1920, 1080);
        scene.Dispose();
    }

    /// <summary>
    /// The safe area runs from 100 to 100 + 2200 = 2300 on a screen 2400 wide, so the fitted
    /// anchors are 100/2400 and 2300/2400. A side that is not fitted keeps the screen edge, 0 or 1.
    /// The area has full height, so Y stays 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 100f / 2400, 0f, 2300f / 2400, 1f)]
    [InlineData(false, true, 0f, 0f, 2300f / 2400, 1f)]
    [InlineData(true, false, 100f / 2400, 0f, 1f, 1f)]
    public void The_safe_area_panel_takes_the_fitted_sides_of_the_safe_area(bool fitLeft, bool fitRight,
        float minX, float minY, float maxX, float maxY)
    {
        Application.ScreenSize = (2400, 1080);
        Application.SafeArea = (100, 0, 2200, 1080);
        var rect = ToolkitScene.Rect("Panel", scene.Canvas, new Vector2(3, 3), new Vector2(50, 50)).RectTransform!;
        var area = rect.SceneObject.AddComponent<SafeArea>();
        area.fitLeft = fitLeft;
        area.fitRight = fitRight;
        area.ApplySafeArea();
        Assert.Equal(minX, rect.AnchorMin.X, 5);
        Assert.Equal(minY, rect.AnchorMin.Y, 5);
        Assert.Equal(maxX, rect.AnchorMax.X, 5);
        Assert.Equal(maxY, rect.AnchorMax.Y, 5);
        // Offsets are cleared too, so nothing of the initial position and 50 by 50 size remains
        // and the anchors alone decide the rect.
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
    }

    [Fact]
    public void The_safe_area_panel_fits_once_when_created()
    {
        Application.ScreenSize = (2000, 1000);
        Application.SafeArea = (0, 100, 2000, 800);
        var rect = ToolkitScene.Rect("Panel", scene.Canvas, Vector2.Zero, new Vector2(50, 50)).RectTransform!;
        // Adding the component is enough to fit it: the area starts 100 up on a height of 1000,
        // hence 0.1.
        rect.SceneObject.AddComponent<SafeArea>();
        Assert.Equal(new Vector2(0, 0.1f), rect.AnchorMin);
        // A later change of the safe area is not picked up by the next frame; a new fit would need
        // a call to ApplySafeArea.
        Application.SafeArea = (0, 0, 2000, 1000);
        scene.Host.Step();
        Assert.Equal(new Vector2(0, 0.1f), rect.AnchorMin);
    }

    /// <summary>
    /// The size is font * height / recorded, cut to a whole number: 30 * 75 / 100 = 22.5 gives 22.
    /// Null stands for no usable result, as with a recorded height of zero or below, a height of
    /// zero, or 1e30 / 1e-30, which overflows a float.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 30, 15)]
    [InlineData(75f, 100f, 30, 22)]
    [InlineData(100f, 100f, 30, 30)]
    [InlineData(50f, 0f, 30, null)]
    [InlineData(0f, 0f, 30, null)]
    [InlineData(1e30f, 1e-30f, 30, null)]
    [InlineData(50f, -5f, 40, null)]
    [InlineData(0f, 100f, 40, null)]
    [InlineData(205f, 100f, 40, 82)]
    [InlineData(100f, 100f, 33, 33)]
    public void Font_sizes_follow_the_height_and_an_unrecorded_height_changes_nothing(float height, float recorded, int font, int? expected)
    {
        Assert.Equal(expected, TextFontSizeResizer.FontSizeFor(height, recorded, font));
        var rect = ToolkitScene.Rect("Text", scene.Canvas, Vector2.Zero, new Vector2(300, height)).RectTransform!;
        var label = rect.SceneObject.AddComponent<Label>();
        // 44 is none of the expected sizes, so a label that was left alone can be told from one
        // that was set.
        label.FontSize = 44;
        var resizer = rect.SceneObject.AddComponent<TextFontSizeResizer>();
        resizer.target = label;
        resizer.defaultRectSize = new Vector2(300, recorded);
        resizer.defaultFontSize = font;
        resizer.RefreshFontSize();
        Assert.Equal(expected ?? 44, label.FontSize);
    }

    [Fact]
    public void Record_current_takes_the_label_on_the_object_and_resizing_follows()
    {
        var rect = ToolkitScene.Rect("Text", scene.Canvas, Vector2.Zero, new Vector2(300, 100)).RectTransform!;
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = 30;
        var resizer = rect.SceneObject.AddComponent<TextFontSizeResizer>();
        // No target is assigned beforehand; RecordCurrent finds the label on its own object and
        // stores the present rect size and font size as the reference.
        resizer.RecordCurrent();
        Assert.Same(label, resizer.target);
        Assert.Equal(new Vector2(300, 100), resizer.defaultRectSize);
        scene.Host.Step();
        // The size change alone triggers the refresh: half the recorded height of 100 turns 30
        // into 15.
        rect.SizeDelta = new Vector2(300, 50);
        Assert.Equal(15, label.FontSize);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios, so the target fits both ways: for 50 by 20 in
    /// 200 by 100 it is min(4, 5) = 4. A zero width or height gives no ratio, and the target keeps
    /// its 0.7.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 100f, 100f, 1f)]
    [InlineData(200f, 100f, 50f, 20f, 4f)]
    [InlineData(200f, 100f, 0f, 100f, 0.7f)]
    [InlineData(200f, 100f, 100f, 0f, 0.7f)]
    public void The_fitter_scales_the_target_into_its_rect_and_a_flat_target_keeps_its_scale(float w, float h, float tw, float th, float scale)
    {
        var own = ToolkitScene.Rect("Pane", scene.Canvas, Vector2.Zero, new Vector2(w, h));
        var target = ToolkitScene.Rect("Target", own, Vector2.Zero, new Vector2(tw, th)).RectTransform!;
        target.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var pane = own.AddComponent<RigelAutoFitPane>();
        pane.scaleTarget = target;
        pane.UpdateRect();
        Assert.Equal(new Vector3(scale, scale, 1), target.LocalScale);
    }

    [Fact]
    public void Matching_a_figure_that_has_drawn_nothing_says_so_and_changes_nothing()
    {
        // The figure gets no data and no mesh is built, so there are no bounds to match. That is
        // reported at info level and the 30 by 40 size stays.
        var own = ToolkitScene.Rect("Pane", scene.Canvas, Vector2.Zero, new Vector2(200, 100));
        var figureObject = ToolkitScene.Rect("Figure", own, Vector2.Zero, new Vector2(30, 40));
        var figure = figureObject.AddComponent<UIFigure>();
        var pane = own.AddComponent<RigelAutoFitPane>();
        pane.rigelGraphic = figure;
        pane.MatchRectTransformWithMeshBounds();
        Assert.Equal(new Vector2(30, 40), figureObject.RectTransform!.SizeDelta);
        Assert.Contains(ToolkitScene.Messages(LogLevel.Info), m => m == "Mesh was not previously generated.");
    }

    /// <summary>One bone and one slot; with a size, the slot shows a picture of it centred at (x, y), without, nothing.</summary>
    private static FigureData Lantern(string name, Vector2? size = null, float x = 0, float y = 0)
    {
        var data = new FigureData(name);
        data.Bones.Add(new BoneData("root", 0, -1, 0, 0, 0, 1, 1));
        data.Slots.Add(new SlotData("glass", 0, 0, "glass", Color.White));
        // Without a size the skin stays empty, so building the mesh succeeds but yields no quads.
        // That is a different case from a figure whose mesh was never built.
        if (size is { } s)
            data.DefaultSkin.Add(0, new AttachmentData("glass", Loom.Graphics.Sprite.FromTexture(new Loom.Graphics.Texture2D(8, 8, "glass")), x, y, 0, 1, 1, s.X, s.Y));
        return data;
    }

    private (RigelAutoFitPane Pane, UIFigure Figure, RectTransform Target) FitterOver(FigureData data)
    {
        var own = ToolkitScene.Rect("Pane", scene.Canvas, Vector2.Zero, new Vector2(200, 100));
        var target = ToolkitScene.Rect("Target", own, Vector2.Zero, new Vector2(10, 10)).RectTransform!;
        var figure = ToolkitScene.Rect("Figure", target.SceneObject, Vector2.Zero, new Vector2(1, 1)).AddComponent<UIFigure>();
        figure.Figure.Data = data;
        // Builds the mesh directly, so bounds exist without running a frame. Data has to be
        // assigned first, as the player is used right after it.
        figure.Figure.Player!.BuildMesh();
        var pane = own.AddComponent<RigelAutoFitPane>();
        pane.scaleTarget = target;
        pane.rigelGraphic = figure;
        return (pane, figure, target);
    }

    /// <summary>
    /// The pivot is where the figure's origin falls inside its bounds, 0.5 - centre / size per
    /// axis. For the first row that is 0.5 - 10/40 = 0.25 and 0.5 + 5/20 = 0.75.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> MeshBounds => new()
    {
        // picture width, height, centre x, y -> rect width, height, pivot x, y
        { 40, 20, 10, -5, 40, 20, 0.25f, 0.75f },
        { 60, 30, 0, 0, 60, 30, 0.5f, 0.5f },
        { 80, 40, -20, 10, 80, 40, 0.75f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(MeshBounds))]
    public void Matching_takes_the_mesh_bounds_as_size_and_a_pivot_that_centres_them(float w, float h, float x, float y,
        float width, float height, float pivotX, float pivotY)
    {
        var (pane, figure, _) = FitterOver(Lantern("lamp", new Vector2(w, h), x, y));
        pane.MatchRectTransformWithMeshBounds();
        Assert.Equal(new Vector2(width, height), figure.RectTransform.SizeDelta);
        Assert.Equal(pivotX, figure.RectTransform.Pivot.X, 4);
        Assert.Equal(pivotY, figure.RectTransform.Pivot.Y, 4);
    }

    [Fact]
    public void Matching_an_empty_mesh_gives_the_fallback_square_quietly()
    {
        var (pane, figure, _) = FitterOver(Lantern("dark"));
        // Establishes the precondition: a mesh was generated and it is empty, so the message about
        // a missing mesh must not appear below.
        Assert.Equal(0, figure.Figure.Player!.LastMeshQuadCount);
        pane.MatchRectTransformWithMeshBounds();
        Assert.Equal(new Vector2(50, 50), figure.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), figure.RectTransform.Pivot);
        Assert.DoesNotContain(ToolkitScene.Messages(LogLevel.Info), m => m == "Mesh was not previously generated.");
    }

    [Fact]
    public void Resetting_measures_the_mesh_sizes_the_target_offsets_the_figure_and_takes_its_name()
    {
        var (pane, figure, target) = FitterOver(Lantern("harbour_lamp", new Vector2(40, 20), 10, -5));
        // A stray position, to show that the reset replaces it and does not add to it.
        figure.RectTransform.AnchoredPosition = new Vector2(99, 99);
        pane.ResetByRigelGraphic();
        Assert.Equal(new Vector2(40, 20), figure.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(40, 20), target.SizeDelta);
        // The offset is the negated centre of the bounds, so a picture centred at (10, -5) moves
        // by (-10, 5) and lands on the middle of the target.
        Assert.Equal(-10f, figure.RectTransform.AnchoredPosition.X, 4);
        Assert.Equal(5f, figure.RectTransform.AnchoredPosition.Y, 4);
        Assert.Equal("harbour_lamp", pane.SceneObject.Name);
    }
}
