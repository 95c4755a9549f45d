using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>
/// The clue board's arrows lead only where there is a chapter: at the first chapter the back arrow is off and faded,
/// at the last one opened the forward arrow is, and a press on an arrow that is off changes nothing.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ClueBoardPagingTests
{
    [Theory]
    // chapters opened (the board's level), chapter shown first -> back arrow, forward arrow
    [InlineData(2, 2, 1, "on", "off")]
    [InlineData(2, 1, 0, "off", "on")]
    [InlineData(1, 1, 0, "off", "off")]
    public void The_arrows_are_live_only_towards_a_chapter(int level, int shown, int index, string back, string forward)
    {
        using var world = PhonePages.NewWorld();
        var board = Open(world, level, shown);
        Assert.Equal(index, board.ChapterIndex);

        Assert.Equal(back, Look(board.prevChapterButton!));
        Assert.Equal(forward, Look(board.nextChapterButton!));
        foreach (var (arrow, look) in new[] { (board.prevChapterButton!, back), (board.nextChapterButton!, forward) })
        {
            if (look != "off")
                continue;
            world.Driver.Click(arrow);
            world.Host.Step(2);
            Assert.Equal(index, board.ChapterIndex);
        }
    }

    /// <summary>Paged to the other end by the live arrow, the arrows change places.</summary>
    [Fact]
    public void Paging_to_the_first_chapter_turns_the_back_arrow_off_and_the_forward_one_on()
    {
        using var world = PhonePages.NewWorld();
        var board = Open(world, 2, 2);

        world.Driver.Click(board.prevChapterButton!);
        world.Host.Step(2);

        Assert.Equal(0, board.ChapterIndex);
        Assert.Equal("off", Look(board.prevChapterButton!));
        Assert.Equal("on", Look(board.nextChapterButton!));
    }

    /// <summary>Opens the board with the chapters opened and the one to show first.</summary>
    private static ClueCollectionView Open(PageWorld world, int level, int shown)
    {
        world.Flow.playerData!.SetFloat(ClueCollectionView.LevelKey, level);
        world.Flow.playerData.SetFloat(ClueCollectionView.ShowLevelKey, shown);
        world.Open(PageViewData.ClueCollectionView);
        world.Host.Step(2);
        return (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;
    }

    /// <summary>"on" for a live arrow drawn whole, "off" for one that is off and drawn faded, else what it is.</summary>
    private static string Look(Button arrow)
    {
        var alpha = CanvasGroup.EffectiveAlpha(arrow.SceneObject);
        if (arrow.Interactable && alpha > 0.9f)
            return "on";
        return !arrow.Interactable && alpha <= PageButtons.OffAlpha + 0.01f ? "off" : "interactable " + arrow.Interactable + ", alpha " + alpha;
    }
}
