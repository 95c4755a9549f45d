using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>A line on the story screen reads no save file from disk once the keys were told.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryLineReadsTests
{
    private static StoryTellerUI StoryScreen => (StoryTellerUI)GameManager.inst!.avgPlayer!.storyTeller!;

    private static int? LineIndex => GameManager.inst!.avgPlayer!.CurrentNode?.index;

    private static void WaitForWholeLine(ShippedGame game) =>
        game.Host.StepUntil(() => StoryScreen.dialogueTextDisplayer is { protextColorTweener: null, proDialogueText.Text.Length: > 0 } && StoryScreen.Keys.LineWaits,
            "the line to stand whole", 600);

    [Fact]
    public void Lines_after_the_keys_were_told_read_no_save_file()
    {
        using var game = new ShippedGame("line-reads");
        game.ClickTitle(p => p.newGameBtn);
        game.Host.StepUntil(() => GameManager.inst!.avgPlayer!.IsTelling && StoryScreen.Keys.LineWaits, "the first line", 2400);
        WaitForWholeLine(game);
        Assert.True(StoryScreen.keysHint!.ActiveInHierarchy);

        var before = SaveLoadManager.FilesRead;
        var reader = new StoryReader(game.Host, game.Driver, game.Pages, () => StoryReader.Player is { IsTelling: true } ? StoryReader.NextLine() : null)
        {
            Answer = choice => choice.Items.FirstOrDefault(item => item.button is { Interactable: true })
                ?? throw new InvalidOperationException("no open option at the choice"),
        };
        var lines = new HashSet<int?> { LineIndex };
        reader.ReadUntil(() =>
        {
            if (StoryScreen.Keys.LineWaits)
                lines.Add(LineIndex);
            return lines.Count > 4;
        }, "four more lines");

        Assert.True(SaveLoadManager.GetGlobalBoolData(StoryTellerUI.KeysHintSeenKey));
        // The mark that the keys were told, and what the story saves on its way, read the system save; a line does
        // not read it again to know whether to tell the keys.
        Assert.True(SaveLoadManager.FilesRead - before < lines.Count - 1, (SaveLoadManager.FilesRead - before) + " save files read over " + (lines.Count - 1) + " lines");
    }
}
