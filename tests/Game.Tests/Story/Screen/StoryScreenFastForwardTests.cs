/*
 * Holds the left control key on the demo story and checks that the lines pass by themselves, are
 * kept in the history and give way to the choice. The console's TestTool is created first, as the
 * test drives the skip flag through the key and not directly.
 */
using Loom;
using MistyHarbour.Editor.Console;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The demo story on the story screen under the developer console's fast-forward.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryScreenFastForwardTests : IDisposable
{
    private readonly ScreenWorld world = new();

    /// <summary>
    /// The key state is static, so it is released even when a test fails midway.
    /// </summary>
    public void Dispose()
    {
        Input.SetKey(Key.LeftControl, false);
        world.Dispose();
    }

    [Fact]
    public void Held_fast_forward_passes_the_lines_without_clicks_and_stops_at_the_choice_with_them_in_the_backlog()
    {
        TestTool.CreateIfEnabled(new SceneObject("Console"), developerConsole: true);
        world.Host.Step();

        Input.SetKey(Key.LeftControl, true);
        world.Host.StepUntil(() => world.Driver.Find(ScreenWorld.Root + "TextOptions").ActiveSelf, "the choice", 120);

        Assert.True(AvgPlayer.SkipAvgContent);
        // History records hold only a node index, so each is looked up to compare its words, in
        // the order told.
        var told = HistoryChatMgr.historyChatData!.historyChatList
            .Select(r => MistyHarbour.Story.Segments.GameManager.inst!.GetStoryNode(r.index)?.dialogueData?.text);
        Assert.Equal(["雾又起来了，灯塔的火还亮着吗？", "亮着。守灯人说，今晚不会有船迷路。", "上来吧。这把黄铜钥匙你收着，开灯室用的。楼梯很陡，小心脚下。"], told);

        // The choice is the player's: it waits for a click however long the fast-forward is held.
        world.Host.StepSeconds(2);
        Assert.True(world.Driver.Find(ScreenWorld.Root + "TextOptions").ActiveSelf);
        Input.SetKey(Key.LeftControl, false);
        // The skip flag follows the key only when a frame runs.
        world.Host.Step();
        Assert.False(AvgPlayer.SkipAvgContent);
    }
}
