using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The side routes of the lighthouse walk played as a new player plays them: from the title's new game the
/// chapter is read to the walk up the lighthouse, then each route is walked from its door to its end by held keys
/// and clicks on the prompts a player sees, each danger on it escaped by what the screen and the lines tell.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class SideRoutesPlaythroughTests : IDisposable
{
    private static readonly string[] ChapterAnswers = ["跟着守灯人上楼", "灯塔库里确实只剩三桶"];

    private ShippedGame? game;
    private StoryReader? reader;
    private string[] answers = ChapterAnswers;

    public void Dispose()
    {
        AvgPlayer.AutoPlay = false;
        HistoryChatMgr.ResetForTests();
        game?.Dispose();
    }

    private ShippedGame Game => game!;

    private HeadlessHost Host => Game.Host;

    private TestDriver Driver => Game.Driver;

    private UIManager Pages => Game.Pages;

    private static AvgPlayer Avg => GameManager.inst!.avgPlayer!;

    private static StoryTellerUI Screen => (StoryTellerUI)Avg.storyTeller!;

    private static string SceneName => StageCtrl.CurrentStageScene?.Name ?? "";

    private static WalkGame? Walk => PageViewData.WalkGame.pageView as WalkGame;

    private static PlayerData Store => GameSession.flowCtrl!.playerData!;

    /// <summary>A new game read to the first room of the lighthouse walk.</summary>
    private void StartTheWalk(string name)
    {
        HistoryChatMgr.ResetForTests();
        game = new ShippedGame(name);
        reader = null;
        paced = false;
        Host.StepSeconds(1);
        Game.ClickTitle(p => p.newGameBtn);
        ReadUntil(() => SceneName == "C2_S1_ClimbStairs" && Walk is { IsGameRunning: true, CurMapName: "Lighthouse" } && !Avg.IsTelling,
            "the walk up the lighthouse");
    }

    // ---------------------------------------------------------------- reading

    /// <summary>The reader of the way: the next line, the bed at home, the pages' ways on, and the way's answers.</summary>
    private StoryReader Reader => reader ??= StoryReader.ThroughTheWay(Host, Driver, Pages, () => answers, paced ? PlayerPace.ReactionFrames : 6);

    /// <summary>The lines are read, and each walk begun, at a player's pace (<see cref="PlayerPace"/>), not on the first frame allowed.</summary>
    private bool paced;

    /// <summary>From here on, as through a timed danger, the player reads each line a moment and takes a moment before walking.</summary>
    private void AtAPlayersPace()
    {
        paced = true;
        reader = null;
    }

    private void ReadUntil(Func<bool> done, string what) => Reader.ReadUntil(done, what);

    private void Answer(params string[] options) => answers = [.. options, .. ChapterAnswers];

    // ---------------------------------------------------------------- walking

    private bool RoomIsFree(string room) =>
        Walk is { IsGameRunning: true } walk && walk.CurMapName == room && !walk.IsShowAvg && !walk.IsHandlingMapEvent
        && !walk.IsPlayAnimation && walk.MapEventList.Count == 0 && !Avg.IsTelling && Pages.GetTopPageViewData() == PageViewData.WalkGame
        && Avg.SceneObject.FindDescendant("NextDialogueBtn") is not { ActiveInHierarchy: true };

    private void WaitForRoom(string room) => ReadUntil(() => RoomIsFree(room), "the room " + room);

    private SceneObject InRoom(string name) => Walk!.CurMap!.SceneObject.Find("Content/WalkLine/" + name)
        ?? throw new InvalidOperationException("no " + name + " in " + Walk.CurMapName);

    private static Button PromptOf(SceneObject target) =>
        target.GetComponent<InteractiveItem>()?.interactiveBtn
        ?? target.GetComponent<InteractiveBtn>()?.btn
        ?? target.GetComponent<InteractiveObjectPlus>()?.btn
        ?? target.Find("Here/Btn")?.GetComponent<Button>()
        ?? throw new InvalidOperationException(target.Name + " has no button");

    /// <summary>Whether the prompt is on screen: there, and not faded out by the room for a player standing elsewhere.</summary>
    private static bool IsShown(Button button) => button.SceneObject.ActiveInHierarchy && Walk!.CurMap!.IsStandingPromptShown(button);

    /// <summary>Holds the arrow towards the room's object until its prompt shows, lets go and clicks the prompt.</summary>
    private void WalkTo(string room, string objectName, Key? run = null)
    {
        WaitForRoom(room);
        if (paced)
            Host.Step(PlayerPace.ReactionFrames);
        var target = InRoom(objectName);
        var button = PromptOf(target);
        var player = Walk!.CurMap!.GetPlayer()!;
        var key = target.RectTransform!.AnchoredPosition.X < player.Visual.PosX ? Key.Left : Key.Right;
        HoldUntil(key, () => IsShown(button), "walking up to " + objectName, run);
        Assert.True(RoomIsFree(room), "the room " + room + " was interrupted on the way to " + objectName);
        // The view comes to rest after the figure stops; the player clicks the prompt where it then stands.
        var at = TestDriver.CenterOf(button.SceneObject);
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step();
            var now = TestDriver.CenterOf(button.SceneObject);
            if (now == at)
                break;
            at = now;
        }
        Driver.Click(button);
    }

    /// <summary>Walks through the door and waits until the next room takes the player.</summary>
    private void GoThrough(string room, string door, string next, Key? run = null)
    {
        WalkTo(room, door, run);
        WaitForRoom(next);
    }

    /// <summary>Through the door and into the next room, where the hero says the line as he comes back, read there.</summary>
    private void ComeBackThrough(string room, string door, string next, string line)
    {
        WalkTo(room, door);
        var told = false;
        ReadUntil(() => (told |= Says(line) && Walk!.CurMapName == next) && RoomIsFree(next), "the line back in " + next);
    }

    private void HoldUntil(Key key, Func<bool> done, string what, Key? also = null, int frames = 60 * 30)
    {
        Driver.KeyDown(key);
        if (also is { } extra)
            Driver.KeyDown(extra);
        try
        {
            Host.StepUntil(done, what, frames);
        }
        finally
        {
            Driver.KeyUp(key);
            if (also is { } extra2)
                Driver.KeyUp(extra2);
        }
    }

    private float Get(string key) => Store.GetFloat(key);

    /// <summary>The walk ends on the ending scene; its screen's try-again is clicked and the run goes on from the save it loads.</summary>
    private void TryAgainAfter(string endingScene)
    {
        ReadUntil(() => StageCtrl.CurrentStageScene?.Key == endingScene
            && PageViewData.ContainerView.pageView is ContainerView { Content: IEndingScreen } && !Pages.clickBlocker!.ActiveSelf
            && Pages.transitionView!.Alpha == 0f, "the ending screen of " + endingScene);
        var content = ((ContainerView)PageViewData.ContainerView.pageView!).Content;
        var retry = content switch
        {
            CommonGameEnd common => common.retryBtn,
            GameEndScene end => end.retryBtn,
            GameEndTimelineScene film => film.retryBtn,
            RedGhostEnd scare => scare.retryBtn,
            _ => null,
        };
        Assert.NotNull(retry);
        // The scare's buttons stand unseen until its name and buttons have faded in; the player clicks what is seen.
        Host.StepUntil(() => retry!.SceneObject.ActiveInHierarchy && retry.IsInteractable()
            && content is not RedGhostEnd { endGroup.Alpha: < 1f }, "the ending's buttons", 60 * 20);
        Host.Step(2);
        Driver.Click(retry!);
        ReadUntil(() => SceneName == "C2_S1_ClimbStairs" && Walk is { IsGameRunning: true }, "the walk again");
    }

    /// <summary>No ending was reached on the way: the walk up the lighthouse still runs.</summary>
    private void AssertStillInTheWalk() => Assert.Equal("C2_S1_ClimbStairs", SceneName);
}
