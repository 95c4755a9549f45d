using Loom;
using MistyHarbour.Story.Flow;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string SanityWarning = "头好痛，多接触肯定会精神崩溃的，要多加注意了";

    /// <summary>
    /// In the lamp gallery the shade's touches take the player's sanity down a level, and the warning comes while
    /// the player runs away with Shift held: it is said in passing, so the run goes on under it at full speed with no
    /// key pressed again, and E at the gallery's far door, reached while the warning still stands, opens that door's
    /// scene at once.
    /// </summary>
    [Fact]
    public void A_line_said_while_running_keeps_the_held_run_and_E_at_the_next_prompt_acts()
    {
        StartTheWalk("side-passing-line");
        WalkTo("Lighthouse", "Note");
        ReadUntil(() => Get("WMDemoGalleryDoor") > 0f && RoomIsFree("Lighthouse"), "the gallery door's bolt");
        GoThrough("Lighthouse", "Door", "LampGallery");
        MeetTheShadeUntil(() => Get("san") < 50f);
        Assert.False(Driver.IsShown(SanityWarning), "the warning came before its time");

        var player = Walk!.CurMap!.GetPlayer()!;
        var exit = PromptOf(InRoom("Exit"));
        Driver.KeyDown(Key.LeftShift);
        Driver.KeyDown(Key.Right);
        var ranUnderTheLine = 0;
        try
        {
            var last = player.Visual.PosX;
            Host.StepUntil(() =>
            {
                if (Driver.IsShown(SanityWarning))
                {
                    Assert.True(player.IsRunning, "the run stopped under the warning");
                    if (player.Visual.PosX > last)
                        ranUnderTheLine++;
                }
                last = player.Visual.PosX;
                return IsShown(exit);
            }, "running on to the far door", 60 * 20);
        }
        finally
        {
            Driver.KeyUp(Key.Right);
            Driver.KeyUp(Key.LeftShift);
        }
        Assert.True(ranUnderTheLine > 20, "the figure ran " + ranUnderTheLine + " frames while the warning stood");
        Assert.True(Driver.IsShown(SanityWarning), "the warning was gone before the far door");

        Driver.PressKey(Key.E);
        Host.StepUntil(() => Walk!.IsShowAvg || Avg.IsTelling, "the far door's scene", 30);
        Assert.Equal("wm_demo_exit", GameSession.flowCtrl!.StoryNodeId);
    }

    /// <summary>Walks at the gallery's shade, turning as it passes, until <paramref name="done"/>.</summary>
    private void MeetTheShadeUntil(Func<bool> done)
    {
        Key? held = null;
        try
        {
            ReadUntil(() =>
            {
                if (done())
                    return true;
                var room = Walk!.CurMap!;
                var apart = room.Monsters[0].Visual.PosX - room.GetPlayer()!.Visual.PosX;
                var towards = apart < 0 ? Key.Left : Key.Right;
                if (MathF.Abs(apart) > 30f && held != towards)
                {
                    if (held is { } before)
                        Driver.KeyUp(before);
                    Driver.KeyDown(towards);
                    held = towards;
                }
                return false;
            }, "the shade's touches");
        }
        finally
        {
            if (held is { } last)
                Driver.KeyUp(last);
        }
    }
}
