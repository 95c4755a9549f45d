using System.Text.RegularExpressions;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Screen;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>A line told on the booted game's story screen with the fade-in reveal.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class StoryScreenTextTests : IDisposable
{
    private readonly ScreenWorld world = new(show: false);

    public void Dispose() => world.Dispose();

    [GeneratedRegex("<color=(#[0-9A-F]{8})>")]
    private static partial Regex ColourTag();

    private Loom.UI.Label Label => world.Screen.dialogueTextDisplayer!.proDialogueText!;

    private List<string> Colours() => ColourTag().Matches(Label.Text).Select(m => m.Groups[1].Value).ToList();

    private void Next() => world.Driver.Click(world.Screen.dialogueTextDisplayer!.nextDialogueBtn!);

    [Fact]
    public void A_fade_in_line_stands_whole_while_its_characters_fade_in_one_after_another_and_a_click_completes_it()
    {
        const string text = "远处的钟又响了一声。";
        var screen = world.Screen;
        // The story player shows while it tells: the screen and everything above it.
        for (var o = screen.SceneObject; o != null; o = o.Parent)
            o.SetActive(true);
        var told = screen.StartRoutine(screen.CorPlayDialogue(new DialogueData { text = text, textDisplayType = DialogueTextDisplayType.FadeIn }));

        // The line comes once the screen's first background has come in.
        world.Host.StepUntil(() => Label.PlainText.Length > 0, "the line", 180);
        world.Host.StepSeconds(DialogueTextDisplayer.FadeInDuration * 0.8);
        Assert.Equal(text, Label.PlainText);
        var colours = Colours();
        Assert.Equal(text.Length, colours.Count);
        // Each character is at least as far into its fade as the one after it; the last is still faint.
        var alphas = colours.Select(c => Convert.ToInt32(c[7..], 16)).ToList();
        Assert.All(alphas.Zip(alphas.Skip(1)), pair => Assert.True(pair.First >= pair.Second, string.Join(",", alphas)));
        Assert.True(alphas[0] > alphas[^1], string.Join(",", alphas));
        Assert.True(alphas[^1] < 255);

        Next(); // completes the reveal
        Assert.All(Colours(), c => Assert.Equal("#FFFFFFFF", c));
        Assert.False(told.IsDone);
        Next();
        world.Host.Step(2);
        Assert.True(told.IsDone);
    }
}
