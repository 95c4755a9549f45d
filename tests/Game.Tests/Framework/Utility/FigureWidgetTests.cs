/*
 * Checks the helpers that work on UI pictures and skeletal figures: the grey switch, the pane that
 * scales a holder to fit, the figure loader and the replacement of a slot's picture. Moth builds
 * the smallest figure data with one visible picture, and Ui builds a sized child object. The pane
 * tests depend on order: GetChild finds the objects to work on, BuildMesh supplies the bounds, and
 * only then can the figure's rect be matched to them.
 */
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Media.Figures;
using Loom.UI;
using Vesk.Game;
using Vesk.UI;
using Vesk.Utility;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Utility;

[Collection(WorldCollection.Name)]
public sealed class FigureWidgetTests : CanvasWorld
{
    /// <summary>One bone, one slot showing a picture of the given size centred at (x, y).</summary>
    private static FigureData Moth(float width, float height, float x = 0, float y = 0)
    {
        var data = new FigureData("moth");
        data.Bones.Add(new BoneData("root", 0, -1, 0, 0, 0, 1, 1));
        data.Slots.Add(new SlotData("wing", 0, 0, "wing", Color.White));
        // The texture size has no bearing on the figure: the attachment's own width and height set
        // the mesh bounds.
        var picture = new Texture2D(8, 8, "wing");
        data.DefaultSkin.Add(0, new AttachmentData("wing", Sprite.FromTexture(picture), x, y, 0, 1, 1, width, height));
        return data;
    }

    private static SceneObject Ui(string name, SceneObject parent, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform!.SizeDelta = size;
        return o;
    }

    [Fact]
    public void Grey_switch_covers_active_graphics_and_figures_but_not_ignored_or_inactive_ones()
    {
        var panel = Ui("Panel", canvas, new Vector2(100, 100));
        var frame = panel.AddComponent<Image>();
        var icon = Ui("Icon", panel, new Vector2(10, 10)).AddComponent<Image>();
        var badge = Ui("Badge", panel, new Vector2(10, 10)).AddComponent<Image>();
        var hidden = Ui("Hidden", panel, new Vector2(10, 10));
        var hiddenImage = hidden.AddComponent<Image>();
        hidden.SetActive(false);
        var figure = Ui("Figure", panel, new Vector2(10, 10)).AddComponent<UIFigure>();

        // The switch walks the panel and its children, skips objects named in the list, and gives
        // the images one shared material.
        GrayUtil.SetUIGray(panel, true, ["Badge"]);

        Assert.Equal("grey", frame.Material?.Effect);
        Assert.Same(frame.Material, icon.Material);
        Assert.Null(badge.Material);
        Assert.Null(hiddenImage.Material);
        Assert.Equal("grey", figure.Material?.Effect);

        // The switch acts once on what is active at that moment, so an object shown later does not
        // turn grey by itself.
        hidden.SetActive(true);
        Assert.Null(hiddenImage.Material);

        ForgeUtility.SetUIGray(panel, false, null);
        Assert.Null(frame.Material);
        Assert.Null(icon.Material);
        // Switching off clears the material of images, but a figure gets its default material
        // back.
        Assert.Equal("default", figure.Material?.Effect);
    }

    /// <summary>
    /// 300 x 300 around 100 x 150 gives ratios 3 and 2, and the smaller wins so the content fits
    /// both ways. A target of size 0 has no ratio, so the scale set beforehand, 0.25, stays.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, 1f)]
    [InlineData(300, 300, 100, 150, 2f)]
    [InlineData(200, 100, 0, 0, 0.25f)]
    public void Fit_pane_scales_its_holder_by_the_smaller_ratio(float ownW, float ownH, float targetW, float targetH, float expected)
    {
        var paneObject = Ui("Pane", canvas, new Vector2(ownW, ownH));
        var pivot = Ui("Pivot", paneObject, new Vector2(targetW, targetH));
        pivot.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1);
        // The pane is added while inactive so that its target is already known when it is switched
        // on; that activation does the scaling, with no call to UpdateRect.
        paneObject.SetActive(false);
        var pane = paneObject.AddComponent<RigelAutoFitPane>();
        pane.GetChild();
        paneObject.SetActive(true);

        Assert.Same(pivot.RectTransform, pane.scaleTarget);
        Assert.Equal(new Vector3(expected, expected, 1), pivot.Transform.LocalScale);
    }

    [Fact]
    public void Fit_pane_follows_its_own_rect_size()
    {
        var paneObject = Ui("Pane", canvas, new Vector2(100, 100));
        var pivot = Ui("Pivot", paneObject, new Vector2(50, 50));
        var pane = paneObject.AddComponent<RigelAutoFitPane>();
        pane.GetChild();
        pane.UpdateRect();
        Assert.Equal(2f, pivot.Transform.LocalScale.X);

        // The ratios become 25 / 50 = 0.5 and 400 / 50 = 8. The resize alone updates the scale,
        // without another UpdateRect call.
        paneObject.RectTransform!.SizeDelta = new Vector2(25, 400);
        Assert.Equal(0.5f, pivot.Transform.LocalScale.X);
    }

    [Fact]
    public void Mesh_bounds_give_the_figure_rect_its_size_and_a_centring_pivot()
    {
        var paneObject = Ui("Pane", canvas, new Vector2(100, 100));
        var pivot = Ui("Pivot", paneObject, new Vector2(10, 10));
        var figure = Ui("Moth", pivot, new Vector2(1, 1)).AddComponent<UIFigure>();
        var pane = paneObject.AddComponent<RigelAutoFitPane>();
        pane.GetChild();
        Assert.Same(figure, pane.rigelGraphic);

        // With no mesh built yet there are no bounds, so the call only logs an information entry.
        pane.MatchRectTransformWithMeshBounds();
        Assert.Contains(new LogEntry(LogLevel.Info, "Mesh was not previously generated."), Log.Entries);

        figure.Figure.Data = Moth(40, 20, x: 10, y: -5);
        // The bounds come from the built mesh, so it has to be rebuilt after each change of data.
        figure.Figure.Player!.BuildMesh();
        pane.MatchRectTransformWithMeshBounds();
        Assert.Equal(new Vector2(40, 20), figure.RectTransform.SizeDelta);
        // The pivot is where the figure's origin lies within its bounds. The picture spans x from
        // -10 to 30, so the origin is at 10 / 40 = 0.25; it spans y from -15 to 5, which gives 15
        // / 20 = 0.75.
        Assert.Equal(0.25f, figure.RectTransform.Pivot.X, 4);
        Assert.Equal(0.75f, figure.RectTransform.Pivot.Y, 4);

        figure.Figure.Data = Moth(40, 0, x: 10, y: -5);
        figure.Figure.Player!.BuildMesh();
        pane.MatchRectTransformWithMeshBounds();
        // A height of 0 would mean dividing by zero, so that axis falls back to the middle while x
        // is still worked out.
        Assert.Equal(0.5f, figure.RectTransform.Pivot.Y);
        Assert.True(float.IsFinite(figure.RectTransform.Pivot.X));

        pane.ResetByRigelGraphic();
        Assert.Equal(new Vector2(40, 0), pivot.RectTransform!.SizeDelta);
        // The holder takes the figure's size, and the figure moves so that its rect is centred in
        // it: (0.25 - 0.5) x 40 = -10.
        Assert.Equal(new Vector2(-10, 0), figure.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Loader_spawns_a_named_ui_figure_from_its_data()
    {
        var loader = new SceneObject("Loader").AddComponent<RigelLoader>();
        loader.rigelDataAsset = Moth(10, 10);
        var parent = Ui("Stage", canvas, new Vector2(100, 100));

        var figure = loader.SpawnRigelGraphic(parent.Transform);

        Assert.Equal("RigelSkeleton", figure.SceneObject.Name);
        // The figure goes under the transform passed in, not under the loader's own object.
        Assert.Same(parent, figure.SceneObject.Parent);
        Assert.Same(loader.rigelDataAsset, figure.Figure.Data);
        Assert.Equal("default", figure.Material?.Effect);
    }

    [Fact]
    public void Slot_picture_is_replaced_by_a_sprite_copy()
    {
        var figure = Ui("Moth", canvas, new Vector2(10, 10)).AddComponent<UIFigure>();
        figure.Figure.Data = Moth(10, 10);
        var atlas = new Texture2D(4, 4, "patch");
        atlas.SetPixel(2, 3, Color.Red);
        var patch = new Sprite(atlas, new Rect(2, 2, 2, 2), Vector2.Zero);

        var material = ForgeUtility.SetRigelSlotAttachmentByTexture(figure, "wing", patch);

        // The sprite's region is copied to a texture of its own, so the 4 x 4 atlas shows up as 2
        // x 2. The red pixel at (2, 3) lands at (2 - 2, 3 - 2) = (0, 1).
        Assert.NotNull(material);
        var shown = figure.Figure.Data!.FindAttachment(null, 0, "wing")!.Image.Texture;
        Assert.Same(material!.Textures[ForgeUtility.MAIN_TEXTURE], shown);
        Assert.Equal((2, 2), (shown.Width, shown.Height));
        Assert.Equal(Color.Red, shown.GetPixel(0, 1));
        // A slot name the figure does not have gives null instead of an exception.
        Assert.Null(ForgeUtility.SetRigelSlotAttachmentByTexture(figure, "antenna", patch));
    }
}
