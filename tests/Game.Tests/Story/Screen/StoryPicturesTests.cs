using System.Text.RegularExpressions;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// The first evening read by clicks as a player reads it: each line stands over the place it is said in, a move
/// between places is said before the picture changes, and the notebook files the bell rope only once the story
/// has shown it.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryPicturesTests
{
    private const string BellRopeClue = "NoteClueNum#bell_rope";

    private static AvgPlayer Player => GameManager.inst!.avgPlayer!;

    private static StoryTellerUI StoryScreen => (StoryTellerUI)Player.storyTeller!;

    /// <summary>A line's words without the colour marks its letters fade in by.</summary>
    private static string Plain(string shown) => Regex.Replace(shown, "<[^>]*>", "");

    private sealed record SeenLine(string Node, string? Picture, string Text, bool RopeFiled);

    [Fact]
    public void The_first_evening_shows_each_line_where_it_is_said()
    {
        using var game = new ShippedGame("story-pictures");
        game.ClickTitle(p => p.newGameBtn);
        game.Host.StepUntil(() => Player.IsTelling && StoryScreen.Keys.LineWaits, "the first line", 2400);
        var reader = new StoryReader(game.Host, game.Driver, game.Pages, () => Player.IsTelling ? StoryReader.NextLine() : null)
        {
            // The first option follows the keeper up to the top.
            Answer = choice => choice.Items.First(item => item.button is { Interactable: true }),
        };
        var seen = new List<SeenLine>();
        reader.ReadUntil(() =>
        {
            if (!StoryScreen.Keys.LineWaits || Player.CurrentNode is not { } node
                || StoryScreen.dialogueTextDisplayer is not { protextColorTweener: null, proDialogueText.Text.Length: > 0 })
                return false;
            // The picture drawn while the line waits, as the click taking it on finds it.
            var line = new SeenLine(node.id ?? "", StoryScreen.backgroundDisplayer!.current?.Target?.Texture?.Name,
                Plain(StoryScreen.dialogueTextDisplayer!.proDialogueText!.Text), GameSession.flowCtrl!.playerData!.GetFloat(BellRopeClue) > 0f);
            if (seen.Count > 0 && seen[^1].Node == line.Node)
                seen[^1] = line;
            else
                seen.Add(line);
            return node.isEnd;
        }, "the evening's last line on the quay");

        var pictures = seen.Select(line => (line.Node, line.Picture)).ToList();
        (string, string?)[] expected =
        [
            ("keeper_intro", "harbour_dusk"), ("lit", "harbour_dusk"),
            ("stairs", "lighthouse_room"),
            ("top", "lamp_gallery"), ("top_cans", "lamp_gallery"),
            ("top_down", "harbour_dusk"), ("harbour_join", "harbour_dusk"), ("harbour_2", "harbour_dusk"),
            ("harbour_3", "harbour_dusk"), ("harbour_bell_line", "harbour_dusk"), ("bell_rope", "harbour_dusk"),
        ];
        Assert.Equal(expected, pictures);
        // The way back down is said on the quay's own picture, before anyone speaks there.
        Assert.Contains("下了楼", seen.Single(line => line.Node == "top_down").Text, StringComparison.Ordinal);
        // The rope is filed by the line that shows its red wax, and by no line before it.
        Assert.All(seen.SkipLast(1), line => Assert.False(line.RopeFiled, line.Node + " filed the bell rope"));
        Assert.Contains("红蜡", seen[^1].Text, StringComparison.Ordinal);
        reader.ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat(BellRopeClue) > 0f, "the bell rope in the notebook");
    }
}
