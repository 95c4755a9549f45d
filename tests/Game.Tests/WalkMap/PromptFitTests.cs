using System.Numerics;
using Loom.UI;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.Toolkit;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>A room's prompt box against its caption: a long caption widens it, a short one keeps the drawn width, and a caption shortened again narrows it back.</summary>
[Collection(WorldCollection.Name)]
public sealed class PromptFitTests : IDisposable
{
    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_prompt_fits_its_caption_and_never_shrinks_below_its_drawn_width()
    {
        var box = ToolkitScene.Rect("Btn", world.Canvas, Vector2.Zero, new Vector2(220, 64)).RectTransform!;
        var label = ToolkitScene.Rect("Label", box.SceneObject, Vector2.Zero, new Vector2(220, 64)).AddComponent<Label>();
        label.FontSize = 28;

        label.Text = "Look at the old photo";
        PromptFit.Fit(box.SceneObject);
        Assert.True(label.PreferredWidth > 220 - 2 * PromptFit.Margin, "the caption is wider than the drawn box");
        Assert.True(box.SizeDelta.X >= label.PreferredWidth + 2 * PromptFit.Margin);
        Assert.Equal(64f, box.SizeDelta.Y);

        label.Text = "Take";
        PromptFit.Fit(box.SceneObject);
        Assert.Equal(220f, box.SizeDelta.X);
    }
}
