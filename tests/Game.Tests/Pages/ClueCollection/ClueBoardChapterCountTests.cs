/*
 * Opens the clue board from a small page template built in code, so the number of authored
 * chapters and the cap can disagree in ways the other boards don't show. Each case sets both
 * stored levels past the last chapter, opens the page, then checks the offered count, the chapter
 * shown, a forward press that must not move it, the logged error and the closing.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>Boards whose authored chapter cap or chapter list do not fit the chapters there are.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ClueBoardChapterCountTests
{
    /// <summary>
    /// With no chapters the join yields nothing and the list stays a valid empty array. The doubled
    /// dollar sign lets JSON's single braces stand as text.
    /// </summary>
    private static string Board(int chapters, int cap) => $$"""
        {
          "$template": 1, "name": "ClueCollectionView",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "$type": "ClueCollectionView", "unlockedChapterCount": {{cap}},
            "closeBtn": { "$ref": "Close", "$component": "Button" },
            "nextChapterButton": { "$ref": "Next", "$component": "Button" },
            "scrollViewContentRect": { "$ref": "Content" },
            "chapterDataList": [ {{string.Join(", ", Enumerable.Range(0, chapters).Select(i => "{ \"displayName\": \"clue_chapter_" + i + "\" }"))}} ] } ],
          "children": [
            { "name": "Content", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "sizeDelta": [10, 10] } },
            { "name": "Next", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [80, 80], "anchoredPosition": [100, 100] },
              "components": [ { "$type": "Image" }, { "$type": "Button" } ] },
            { "name": "Close", "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "sizeDelta": [80, 80], "anchoredPosition": [-60, -60] },
              "components": [ { "$type": "Image" }, { "$type": "Button" } ] }
          ]
        }
        """;

    /// <summary>
    /// The smaller of the two numbers wins, and a cap of -1 sets no limit: 2 chapters with cap 1
    /// offer 1, with cap -1 offer 2.
    /// </summary>
    [Theory]
    // authored chapters, cap -> offered
    [InlineData(2, 5, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(2, -1, 2)]
    [InlineData(0, 3, 0)]
    [InlineData(0, -1, 0)]
    public void The_offered_chapters_are_the_authored_ones_up_to_the_cap_and_an_empty_board_still_closes(int chapters, int cap, int offered)
    {
        using var world = PhonePages.NewWorld(null, (PageViewData.ClueCollectionView, Board(chapters, cap)));
        // Level 9 lies above every count used here, so only the list and the cap can limit what is
        // offered.
        world.Flow.playerData!.SetFloat(ClueCollectionView.LevelKey, 9f);
        world.Flow.playerData.SetFloat(ClueCollectionView.ShowLevelKey, 9f);
        var routine = world.Open(PageViewData.ClueCollectionView);
        world.Host.Step();
        var board = (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;

        Assert.Equal(offered, board.UnlockedChapters.Count);
        // The board opens on the last offered chapter: 2 offered give index 1, and none gives 0,
        // not -1.
        Assert.Equal(Math.Max(0, offered - 1), board.ChapterIndex);
        world.Driver.Click(board.nextChapterButton!);
        world.Host.Step();
        Assert.Equal(Math.Max(0, offered - 1), board.ChapterIndex);
        // Checked both ways: the error must appear for an empty board and must be absent when a
        // chapter is offered.
        Assert.Equal(offered == 0, PageWorld.Errors.Any(e => e.Contains("线索板没有章节", StringComparison.Ordinal)));

        world.Driver.Click(board.closeBtn!);
        world.Host.Step(2);
        Assert.True(routine.IsDone);
    }
}
