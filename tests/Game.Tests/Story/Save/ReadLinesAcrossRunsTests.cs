using Loom.UI;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// Lines read after the automatic save, then left for the title, are read lines when the run is continued from that
/// save: the skip button is lit on them and skips them up to the first line not read yet, where it dims again.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ReadLinesAcrossRunsTests
{
    private static StoryTellerUI StoryScreen => (StoryTellerUI)GameManager.inst!.avgPlayer!.storyTeller!;

    private static int? LineIndex => GameManager.inst!.avgPlayer!.CurrentNode?.index;

    private static Button Skip => StoryScreen.controlPanel!.skipBtn!;

    private static bool LineStandsWhole() =>
        GameManager.inst!.avgPlayer!.IsTelling && StoryScreen.Keys.LineWaits
        && StoryScreen.dialogueTextDisplayer is { protextColorTweener: null, proDialogueText.Text.Length: > 0 };

    private static void WaitForWholeLine(ShippedGame game, string what) =>
        game.Host.StepUntil(LineStandsWhole, what, 2400);

    [Fact]
    public void Lines_read_before_going_back_to_the_title_are_skipped_after_continue()
    {
        using var game = new ShippedGame("read-lines-continue");
        game.ClickTitle(p => p.newGameBtn);
        WaitForWholeLine(game, "the first line");
        var first = LineIndex;
        Assert.False(Skip.Interactable, "the skip button is lit on a new installation's first line");

        // Two lines read by clicks on the next line, each as it stands whole, up to a third.
        var read = new List<int?> { first };
        while (read.Count < 3)
        {
            var frame = 0;
            game.Host.StepUntil(() =>
            {
                if (LineStandsWhole() && LineIndex == read[^1] && ++frame % 10 == 0 && StoryReader.NextLine() is { } next)
                    game.Driver.Click(next);
                return LineStandsWhole() && LineIndex != read[^1];
            }, "the line after " + read[^1], 2400);
            read.Add(LineIndex);
        }
        var unread = read[^1];
        read.RemoveAt(read.Count - 1);
        Assert.False(Skip.Interactable, "the skip button is lit on a line not read before");

        game.BackToTitle();
        game.ClickTitle(p => p.continueGameBtn);
        WaitForWholeLine(game, "the continued run's first line");
        Assert.Equal(first, LineIndex);
        Assert.True(Skip.Interactable, "the skip button is dim on a line read before the title");

        game.Driver.Click(Skip);
        game.Host.StepUntil(() => LineStandsWhole() && LineIndex == unread, "the skip to reach the first unread line", 2400);
        game.Host.Step(30);

        Assert.Equal(unread, LineIndex);
        // The skipped lines were told on the way, as the backlog shows, not jumped over.
        var told = MistyHarbour.Story.Save.HistoryChatMgr.historyChatData!.historyChatList.Select(entry => (int?)entry.index).ToList();
        Assert.Equal(read.Append(unread), told.Skip(told.Count - read.Count - 1));
        Assert.False(AvgPlayer.SkipReadedAvgContent);
        Assert.False(Skip.Interactable, "the skip button stays lit on the first unread line");
    }
}
