/*
 * Checks the tween shortcuts on images, canvas groups, materials and labels by stepping a headless
 * host at 60 frames to a second. A shortcut is started on a fresh UI object, the host is stepped,
 * and the property it drives is read back.
 */
using Loom.Headless;
using Loom.Rendering;
using Loom.Tweening;
using Loom.UI;
using Xunit;

namespace Loom.Tests.Tweening;

[Collection(WorldCollection.Name)]
public sealed class UIShortcutTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Graphic_group_and_material_tweens_reach_their_ends()
    {
        var obj = SceneObject.CreateUI("panel");
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();
        var material = new Material("glow");
        image.Color = new Color(1, 0, 0, 1);
        image.FadeTo(0.25f, 0.5f);
        group.FadeTo(0, 0.5f).WithEase(Ease.Linear);
        material.FloatTo("_Blend", 1, 0.5f);
        image.FillAmount = 0;
        image.FillAmountTo(1, 0.5f);
        host.Step(15);
        Assert.Equal(0.5f, group.Alpha, 3);
        host.Step(15);
        // FadeTo changes alpha alone, so the red set earlier must survive.
        Assert.Equal(new Color(1, 0, 0, 0.25f), image.Color);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(1, material.GetFloat("_Blend"));
        Assert.Equal(1, image.FillAmount);

        image.ColorTo(Color.Grey, 0.2f);
        // The count is 1 because the fade and fill tweens on this image have already completed and
        // gone.
        Assert.Equal(1, image.KillTweens(complete: true));
        Assert.Equal(0, Tweens.Kill(image));
        Assert.Equal(Color.Grey, image.Color);
    }

    [Fact]
    public void Reveal_counts_shown_characters_only()
    {
        var label = SceneObject.CreateUI("line").AddComponent<Label>();
        // Four characters are visible and the tags are not counted, so half the time shows 2.
        label.Text = "<b>ab</b>cd";
        var tween = label.RevealText(1).WithEase(Ease.Linear);
        Assert.Equal(0, label.MaxVisibleCharacters);
        host.Step(30);
        Assert.Equal(2, label.MaxVisibleCharacters);
        tween.Complete();
        Assert.Equal(4, label.MaxVisibleCharacters);

        label.RevealText(1, fromCharacters: 3);
        // The starting count is applied at once, before a step, so the label does not flash its
        // full text.
        Assert.Equal(3, label.MaxVisibleCharacters);
        SceneObject.Destroy(label.SceneObject);
        // Destroying the label must also remove its unfinished tween.
        host.Step(2);
        Assert.Empty(Tweens.Active);
    }
}
