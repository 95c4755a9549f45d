/*
 * Checks the two forms of DOText, which set a label's text at once and then tween
 * MaxVisibleCharacters to reveal it. The host is stepped by hand, so the state halfway through is
 * predictable.
 */
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit.Text;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Text;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GlyphicExtensionTests : CanvasWorld
{
    private Label MakeLabel()
    {
        var label = SceneObject.CreateUI("Label", canvas).AddComponent<Label>();
        label.Font = TextTrimTests.Font;
        label.RichText = true;
        return label;
    }

    [Fact]
    public void The_reveal_counts_rendered_characters_only_and_is_killed_with_the_label()
    {
        var label = MakeLabel();

        var tween = label.DOText("<color=#FF0000>Fog</color> rises", 1f).WithEase(Ease.Linear);
        Assert.Equal(0, label.MaxVisibleCharacters);
        // Tags are not counted: "Fog rises" renders 3 + 1 + 5 = 9 characters.
        Assert.Equal(9, tween.EndValue);

        host.StepSeconds(0.5);
        // Half of a linear second gives 4.5, which may land on either neighbour.
        Assert.InRange(label.MaxVisibleCharacters, 4, 5);
        host.StepSeconds(0.6);
        Assert.Equal(9, label.MaxVisibleCharacters);

        // The first tween has run out by now, so only this one is left to kill.
        var again = label.DOText("Dawn", 1f);
        Assert.Equal(1, label.KillTweens());
        Assert.False(again.IsActive);
    }

    [Fact]
    public void The_loop_form_keeps_the_base_visible_counting_its_markup_too()
    {
        var label = MakeLabel();

        var tween = label.DOText("<b>Keeper</b>: ", "come up", 1f);

        Assert.Equal("<b>Keeper</b>: ".Length, tween.StartValue);
        // "Keeper: come up" renders 6 + 2 + 7 = 15 characters, without the tags.
        Assert.Equal(15, tween.EndValue);
        Assert.Equal("<b>Keeper</b>: come up", label.Text);
    }
}
