/*
 * Checks the link between the notebook's clues and the clue items of the bag in both directions.
 * Each case builds one clue and one item in memory and collects the faults that CheckClueItems
 * reports through its callback.
 */
using Xunit;

namespace MistyHarbour.Tests.Pages.Note;

/// <summary>The bag's clue items against the notebook's clues: each case links or lists one thing wrong.</summary>
public sealed class ClueItemLinkTests
{
    /// <summary>
    /// In order: a proper link, an item whose tag is not clue, a link to an item that does not
    /// exist, and a clue without a link, which leaves the item unclaimed.
    /// </summary>
    [Theory]
    [InlineData("bellRope", "clue", "")]
    [InlineData("bellRope", "item", "the clue \"bell\" is shown in the bag by \"bellRope\", which is not a clue item of the game")]
    [InlineData("nothing", "clue", "the clue \"bell\" is shown in the bag by \"nothing\", which is not a clue item of the game")]
    [InlineData("", "clue", "the clue item \"bellRope\" stands for no clue of the notebook")]
    public void Each_clue_item_stands_for_one_notebook_clue(string itemId, string tag, string expected)
    {
        var hub = new MistyHarbour.Pages.Note.NoteConfigDataHub();
        hub.NoteClueDataList.Add(new MistyHarbour.Pages.Note.NoteClueData { Id = "bell", itemId = itemId });
        var items = new List<MistyHarbour.Story.Stage.ItemDefine> { new() { id = "bellRope", tag = tag } };
        var faults = new List<string>();

        MistyHarbour.Pages.Note.NoteContentCheck.CheckClueItems(hub, items, faults.Add);

        // A proper link must give no fault at all, while a broken one only needs the expected
        // fault among those reported.
        if (expected.Length == 0)
            Assert.Empty(faults);
        else
            Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal));
    }
}
