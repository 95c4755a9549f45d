using System.Collections;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Story.Flow;
using MistyHarbour.Tests.Story.Player;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Story.Segments;

/// <summary>
/// A teller without a screen that records what it plays. Each line takes <see cref="FramesPerLine"/> frames;
/// with <see cref="ReportsEnd"/> it reports the end of a segment as the story screen does.
/// </summary>
internal sealed class RecordingTeller : StoryTeller
{
    public readonly List<string> Lines = new();
    public readonly List<StoryNodeData> CustomNodes = new();
    public int FramesPerLine;
    public bool ReportsEnd = true;

    public override IEnumerator CorPlayDialogue(DialogueData dialogue)
    {
        Lines.Add(dialogue.text ?? "");
        for (var i = 0; i < FramesPerLine; i++)
            yield return null;
    }

    public override IEnumerator CorEndGame()
    {
        if (ReportsEnd)
            onPlayToEnd?.Invoke();
        yield break;
    }

    public override IEnumerator CorPlayCustomDialogue(StoryData story, StoryNodeData node, PlayerData store)
    {
        CustomNodes.Add(node);
        for (var i = 0; i < FramesPerLine; i++)
            yield return null;
    }
}

/// <summary>A running game reduced to what story segments need: the flow state, a page stack, the main controller and its story player.</summary>
internal sealed class SegmentWorld : IDisposable
{
    public readonly StoryHost Host = new();
    public readonly GameManager Game;
    public readonly AvgPlayer Player;
    public readonly RecordingTeller Teller;
    public readonly ScriptedPages Pages = new();

    public SegmentWorld(StoryData story)
    {
        StoryStop.s_isStop = false;
        MGLogger.logger.logEnabled = true;
        GameSession.flowCtrl = new FlowCtrl { playerData = new PlayerData() };
        GameSession.uiManager = Pages;
        Game = Host.Root.AddComponent<GameManager>();
        // Only its story routines are used here: the start task stays out.
        Game.Enabled = false;
        var playerObject = new SceneObject("AvgPlayer", Host.Root);
        Teller = playerObject.AddComponent<RecordingTeller>();
        Player = playerObject.AddComponent<AvgPlayer>();
        Player.storyTeller = Teller;
        playerObject.SetActive(false);
        Game.avgPlayer = Player;
        Game.storyData = story;
    }

    public static FlowCtrl Flow => GameSession.flowCtrl!;

    public PlayerData Store => Flow.playerData!;

    public bool PlayerShown => Player.SceneObject.ActiveSelf;

    public Routine Start(IEnumerator routine) => Host.Runner.StartRoutine(routine);

    /// <summary>Steps until the routine has ended; fails after <paramref name="maxFrames"/>.</summary>
    public void Finish(Routine routine, int maxFrames = 200) => Host.StepUntil(() => routine.IsDone, "the segment routine to end", maxFrames);

    public void Dispose()
    {
        StoryStop.s_isStop = false;
        MGLogger.logger.logEnabled = false;
        Host.Dispose();
    }

    /// <summary>
    /// The harbour segment after an unrelated first node: two lines, a choice whose first option queues the
    /// story event "冲进暗室", two more lines, the last one ending the segment.
    /// </summary>
    public static StoryData Harbour() => Stories.Of(
        Stories.Line("intro", "intro_line", isEnd: true),
        Stories.Line("harbour_start", "harbour_1"),
        Stories.Line(null, "harbour_2"),
        Stories.Choice("harbour_choice", "harbour_ask", Stories.Option("harbour_rush", "AvgEvent + 冲进暗室")),
        Stories.Line(null, "harbour_3"),
        Stories.Line(null, "harbour_4", isEnd: true));
}
