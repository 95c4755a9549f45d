using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The keeper's confession in the shipped game, read by clicks, after a walk that solved some of the lighthouse's
/// puzzles: the puzzle room's clock and the workbench's pin lock each give the keeper a line, and the mended
/// mirror tiles open a choice that wins him over, so the lamp is lit. What Chun's ledger shows is offered only once
/// Mo has read it on the pier.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class KeeperConfessionTests : ShippedGameTests
{
    private const string ClockLine = "楼下那座钟……是你拨走的？它停在出事那晚，停了二十年。";
    private const string PinLine = "工作台那把锁你也打开了。里面的东西……你都看见了吧。";
    private const string MirrorOption = "摆出拼好的镜片";
    private const string LedgerOption = "告诉他阿椿的账本上写着什么";


    /// <summary>Continues at the confession with the solved flags set, reads to its first choice and gives back the lines and options seen.</summary>
    private (HashSet<string> Seen, List<string> Options) ReadToTheChoice(params string[] solved) => ReadToTheChoice([], solved);

    /// <summary>As <see cref="ReadToTheChoice(string[])"/>, noting the texts in the order they first came up.</summary>
    private (HashSet<string> Seen, List<string> Options) ReadToTheChoice(List<string> inOrder, params string[] solved)
    {
        Game = new ShippedGame("confession", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LampNight");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S3_LampTruth");
            foreach (var flag in solved)
                store.SetFloat(flag, 1f);
        });
        Game.ClickTitle(p => p.continueGameBtn);
        var screen = (StoryTellerUI)GameManager.inst!.avgPlayer!.storyTeller!;
        List<string> Offered() => new[] { screen.textOnlyOptionView, screen.optionView }
            .Where(v => v != null && v.SceneObject.ActiveSelf)
            .SelectMany(v => v!.Items).Select(i => i.optionText?.Text ?? "").ToList();
        var seen = Game.ReadSeeing(() => Offered().Contains("你只是在害怕"), "the keeper's choice", inOrder: inOrder);
        return (seen, Offered());
    }

    [Theory]
    [InlineData("", false, false, false, false)]
    [InlineData("WMPuzzleClock", true, false, false, false)]
    [InlineData("TideClockSet", true, false, false, false)]
    [InlineData("WMWorkbenchPinLock", false, true, false, false)]
    [InlineData("WMPuzzleMirrorTiles", false, false, true, false)]
    [InlineData("KnowsLedger", false, false, false, true)]
    [InlineData("WMPuzzleClock WMWorkbenchPinLock WMPuzzleMirrorTiles KnowsLedger", true, true, true, true)]
    public void Each_solved_puzzle_changes_what_the_keeper_says_or_lets_the_player_answer(string solved, bool clock, bool pin, bool mirror, bool ledger)
    {
        var (seen, options) = ReadToTheChoice(solved.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(clock, seen.Contains(ClockLine));
        Assert.Equal(pin, seen.Contains(PinLine));
        Assert.Equal(mirror, options.Contains(MirrorOption));
        Assert.Equal(ledger, options.Contains(LedgerOption));
        Assert.Contains("你只是在害怕", options);
    }

    /// <summary>
    /// The lamp lit by the lens above goes out again before the keeper's scene opens on it dark: the confession
    /// first says what put it out, then the dark lamp room, then the keeper's words.
    /// </summary>
    [Fact]
    public void The_confession_first_tells_how_the_lit_lamp_went_out_then_opens_on_the_dark_lamp_room()
    {
        const string wentOut = "可光只亮了一小会儿。残油烧尽，火苗舔到底下的海水，“嗤”的一声就熄了。";
        const string dark = "大灯又灭了，灯室里只剩一盏小油灯亮着。灯旁放着一桶没开封的灯油，楼梯上传来守灯人的脚步声。";
        const string keeper = "别点。今晚不能点。";
        var order = new List<string>();
        ReadToTheChoice(order);
        int At(string text) => order.FindIndex(t => t.Replace("\n", "", StringComparison.Ordinal) == text);
        Assert.True(At(wentOut) >= 0, "no line tells how the lamp went out: " + string.Join(" | ", order));
        Assert.True(At(wentOut) < At(dark) && At(dark) < At(keeper), "read out of order: " + string.Join(" | ", order));
    }

    [Fact]
    public void The_mended_mirror_wins_the_keeper_over_without_the_ledger_and_the_lamp_is_lit()
    {
        ReadToTheChoice("WMPuzzleMirrorTiles");
        Game.Choose(MirrorOption);
        Assert.Equal(1f, ShippedGame.Store.GetFloat("KeeperConvinced"));
        Game.Choose("点亮灯塔！");
        Game.ReadStory("the lit lamp");
        Game.Host.StepUntil(() => StageCtrl.CurrentStage is { Name: "C3_Dawn" }, "the dawn", 1200);
        Assert.Equal(1f, ShippedGame.Store.GetFloat("LampLit"));
    }
}
