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
        Application.ScreenSize = (1920, 1080);
        Application.SafeArea = (0, 0, 1920, 1080);
        scene.Dispose();
    }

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
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
    }

    [Fact]
    public void The_safe_area_panel_fits_once_when_created()
    {
        Application.ScreenSize = (2000, 1000);
        Application.SafeArea = (0, 100, 2000, 800);
        var rect = ToolkitScene.Rect("Panel", scene.Canvas, Vector2.Zero, new Vector2(50, 50)).RectTransform!;
        rect.SceneObject.AddComponent<SafeArea>();
        Assert.Equal(new Vector2(0, 0.1f), rect.AnchorMin);
        Application.SafeArea = (0, 0, 2000, 1000);
        scene.Host.Step();
        Assert.Equal(new Vector2(0, 0.1f), rect.AnchorMin);
    }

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
        resizer.RecordCurrent();
        Assert.Same(label, resizer.target);
        Assert.Equal(new Vector2(300, 100), resizer.defaultRectSize);
        scene.Host.Step();
        rect.SizeDelta = new Vector2(300, 50);
        Assert.Equal(15, label.FontSize);
    }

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
        var own = ToolkitScene.Rect("Pane", scene.Canvas, Vector2.Zero, new Vector2(200, 100));
        var figureObject = ToolkitScene.Rect("Figure", own, Vector2.Zero, new Vector2(30, 40));
        var figure = figureObject.AddComponent<UIFigure>();
        var pane = own.AddComponent<RigelAutoFitPane>();
        pane.rigelGraphic = figure;
        pane.MatchRectTransformWithMeshBounds();
        Assert.Equal(new Vector2(30, 40), figureObject.RectTransform!.SizeDelta);
        Assert.Contains(ToolkitScene.Messages(LogLevel.Info), m => m == "Mesh was not previously generated.");
    }
}
