/*
 * Loads each game from its prefab, starts it with a callback that collects its finishes, and then
 * alternates pointer clicks with stepped time. The host, driver, flow and finish list come from
 * the PuzzleWorld base.
 */
using MistyHarbour.MiniGames.Tubes;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Tubes;

/// <summary>The workbench's tubes and flip book as the content builds them, tapped through the pointer.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TubeGamesTests : PuzzleWorld
{
    [Fact]
    public void A_tube_steps_up_its_levels_and_wraps_to_the_lowest()
    {
        var game = Load<TubeGroupGame>("HandsOn/Tubes.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
        var tube = game.tubeList[0];
        // Set after the start, so the four taps count from the lowest level whatever the game
        // began with.
        tube.value = 0;
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            driver.Click(tube.touchItem!);
            seen.Add(tube.value);
        }
        Assert.Equal([1, 2, 3, 0], seen);
        // The liquid is given time to settle before its height is compared exactly with the one
        // listed for level 0.
        host.StepSeconds(0.6);
        Assert.Equal(tube.scaleList[0], tube.liquid!.SizeDelta.Y);
    }

    [Fact]
    public void Tubes_already_on_target_finish_after_the_pause()
    {
        var game = Load<TubeGroupGame>("HandsOn/Tubes.prefab");
        foreach (var tube in game.tubeList)
            tube.value = tube.correctValue;
        game.StartGame(flow, finishes.Add);
        host.StepSeconds(0.5);
        // Half a second in nothing may be reported yet; once the finish clip's length has also
        // passed, exactly one finish with a null argument is expected.
        Assert.Empty(finishes);
        host.StepSeconds(game.finishClip!.Length);
        Assert.Equal([null], finishes);
    }

    /// <summary>
    /// Each 0.2 s wait is meant to end before the flip does, so three taps move the book on by one
    /// picture only, wrapping after the last.
    /// </summary>
    [Fact]
    public void A_tap_during_a_flip_restarts_it_and_the_cut_flip_turns_no_picture()
    {
        var game = Load<FlipBookGame>("HandsOn/FlipBook.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
        var page = game.bookList[0];
        var start = page.curIndex;
        driver.Click(page.btn!);
        host.StepSeconds(0.2);
        driver.Click(page.btn!);
        host.StepSeconds(0.2);
        driver.Click(page.btn!);
        host.StepUntil(() => !page.IsFlipping, "the last flip", 120);
        Assert.Equal((start + 1) % page.contentList.Count, page.curIndex);
        Assert.Same(page.contentList[page.curIndex], page.contentPage!.Sprite);
    }
}
