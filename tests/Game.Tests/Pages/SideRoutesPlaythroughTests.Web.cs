using Loom;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// A player walking into the forest passes under the torn web: wherever the figure stands beneath its picture,
    /// from one edge to the other, the web's prompt is on screen, and E pressed just inside its near edge opens the
    /// web's window with its goal.
    /// </summary>
    [Fact]
    public void The_webs_prompt_shows_wherever_the_player_stands_under_it_and_E_there_opens_it()
    {
        StartTheWalk("side-web-prompt");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "BoathouseDoor", "Boathouse");
        WalkTo("Boathouse", "ForestDoor");
        PlayOn(() => Get(ForestGamePlay.key_BirdState) == 1f && RoomIsFree("Forest"), "the forest's first entry");

        var web = InRoom("Web").RectTransform!;
        var prompt = PromptOf(InRoom("WebSpot"));
        var player = Walk!.CurMap!.GetPlayer()!;
        float Middle() => player.RectTransform.WorldRect.Center.X;
        bool Under() => Middle() > web.WorldRect.XMin && Middle() < web.WorldRect.XMax;
        var under = 0;
        var missed = new List<string>();
        Driver.KeyDown(Key.Right);
        try
        {
            Host.StepUntil(() =>
            {
                if (Under())
                {
                    under++;
                    if (!IsShown(prompt) || !Driver.IsShown("补蛛网"))
                        missed.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Middle() - web.WorldRect.XMin:0}"));
                }
                return Middle() >= web.WorldRect.XMax + 20f;
            }, "walking under the web", 60 * 20);
        }
        finally
        {
            Driver.KeyUp(Key.Right);
        }
        Assert.True(under > 10, "the player never stood under the web");
        Assert.True(missed.Count == 0, "no prompt at " + string.Join(", ", missed) + " from the web's left edge");

        // Back to just inside the web's right edge, where E mends it.
        HoldUntil(Key.Left, () => Middle() < web.WorldRect.XMax - 10f, "back under the web's edge");
        Host.Step(2);
        Assert.True(Under(), "the player stopped outside the web");
        Driver.PressKey(Key.E);
        var window = Walk.CurMap!.SceneObject.Find("Window_Spiderweb")!;
        Host.StepUntil(() => window.ActiveSelf, "the web's window", 120);
        Host.Step(30);
        Assert.True(Driver.IsShown("补好蛛网：从一个点出发，沿着灰线一笔连完所有的线，每条线只能走一次。可以拖动，也可以依次点击各点。"),
            "the web says what to do");
    }
}
