/*
 * Checks a three-wheel code lock by clicking its wheels through the test driver and reading back
 * what they show. The constructor builds the wheels and a recording window; each test then fills
 * initCodeArr and correctCodeArr before StartGame, because the start takes its digits from them.
 * After a step, Press clicks wheels by index. The finish callback feeds results, so its count
 * tells how often the lock reported.
 */
using Loom;
using MistyHarbour.MiniGames.Locks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Locks;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because LockWorld
/// sets the static TrackingDataSystem.Client and the shared logger.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CodeLockTests : LockWorld
{
    private readonly CodeLock codeLock;
    private readonly RecordingHost window = new();
    private readonly List<string?> results = new();

    public CodeLockTests()
    {
        var root = SceneObject.CreateUI("Lock", canvas);
        codeLock = root.AddComponent<CodeLock>();
        codeLock.codeItemArr = [Wheel(root, 0), Wheel(root, 1), Wheel(root, 2)];
        codeLock.parent = window;
        host.Step();
    }

    private CodeItem Wheel(SceneObject root, int index)
    {
        // Centres at -100, 0 and 100 with boxes 60 wide leave gaps, so a click hits one wheel
        // only.
        var box = Box("Wheel" + index, root, -100 + index * 100, 0);
        var wheel = box.AddComponent<CodeItem>();
        wheel.text = Text("Digit", box);
        return wheel;
    }

    private void Start() => codeLock.StartGame(flow, results.Add);

    /// <summary>
    /// The characters are wheel indexes, not digits to dial: "011" turns wheel 0 once and wheel 1
    /// twice, which takes 900 to 020.
    /// </summary>
    private void Press(string wheels)
    {
        foreach (var w in wheels)
        {
            driver.Click(codeLock.codeItemArr[w - '0']!);
            host.Step();
        }
    }

    /// <summary>
    /// Joins the label texts, so the assertions cover what the player sees rather than the stored
    /// codes.
    /// </summary>
    private string Shown => string.Concat(codeLock.codeItemArr.Select(w => ((CodeItem)w!).text!.Text));

    /// <summary>
    /// A wheel goes from 9 back to 0, so ten presses are a full turn: in the last case wheel 1
    /// leaves 2 and comes back to 2, and 123 still misses 124.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9, 0, 0 }, new[] { 0, 2, 0 }, "", "900", false)]
    [InlineData(new[] { 9, 0, 0 }, new[] { 0, 2, 0 }, "011", "020", true)]
    [InlineData(new[] { 9, 0, 0 }, new[] { 0, 2, 0 }, "01", "010", false)]
    [InlineData(new[] { 9, 9, 9 }, new[] { 9, 9, 9 }, "0000000000", "999", true)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 4 }, "1111111111", "123", false)]
    public void Wheels_wrap_and_the_lock_opens_when_every_wheel_is_on_target(int[] init, int[] target, string presses, string shown, bool opens)
    {
        codeLock.initCodeArr = init;
        codeLock.correctCodeArr = target;
        Start();
        host.Step();

        Press(presses);

        Assert.Equal(shown, Shown);
        Assert.Equal(opens, codeLock.IsSuccess);
        // Waits just past the delay, so an opened lock has reported its single null and a closed
        // one has had the time to report wrongly.
        host.StepSeconds(codeLock.finishDelay + 0.1);
        Assert.Equal(opens ? [null] : [], results);
    }

    [Fact]
    public void An_opened_lock_holds_its_window_for_the_delay_and_lets_go_before_reporting()
    {
        codeLock.initCodeArr = [0, 0, 0];
        codeLock.correctCodeArr = [1, 0, 0];
        var heldWhenReported = new List<bool>();
        // Samples the window's hold inside the callback; a false here proves the hold was released
        // before the report, not merely by the end of the test.
        codeLock.StartGame(flow, _ => heldWhenReported.Add(window.IsPlayFinish));
        host.Step();

        Press("0");
        host.Step();
        Assert.True(window.IsPlayFinish);
        Assert.False(codeLock.codeItemArr[0]!.ItemEnable);
        // The wheel is disabled now, so this click must leave it at 1 instead of turning it to 2.
        Press("0");
        Assert.Equal("100", Shown);

        host.StepSeconds(codeLock.finishDelay + 0.1);
        Assert.Equal([false], heldWhenReported);
        Assert.False(window.IsPlayFinish);
    }

    [Fact]
    public void A_solved_lock_started_again_reports_its_start_but_never_a_finish()
    {
        codeLock.initCodeArr = [0, 0, 0];
        codeLock.correctCodeArr = [0, 0, 1];
        Start();
        host.Step();
        Press("2");
        host.StepSeconds(2);
        Assert.Single(results);

        // The second start logs c3_GameStart again, but the wheels stay on 001 and the press below
        // moves nothing, so no second finish or end event follows.
        Start();
        host.StepSeconds(2);
        Press("2");
        host.StepSeconds(2);

        Assert.Single(results);
        Assert.Equal(2, analytics.EventNames.Count(e => e == "c3_GameStart"));
        Assert.Equal(1, analytics.EventNames.Count(e => e == "c3_GameEnd"));
        Assert.Equal("001", Shown);
    }

    [Fact]
    public void The_intro_plays_once_and_is_recorded_in_the_run()
    {
        codeLock.storyNodeId = "LockIntro";
        codeLock.storyNodeIdKey = "LockIntroPlayed";
        codeLock.initCodeArr = [0, 0, 0];
        codeLock.correctCodeArr = [5, 5, 5];
        Start();
        host.Step();
        Assert.Equal("LockIntro", flow.StoryNodeId);
        Assert.True(flow.playerData!.GetBool("LockIntroPlayed"));

        // A marker value: if the intro ran again it would overwrite this, so finding it intact
        // shows that the flag in playerData held the second start back.
        flow.StoryNodeId = "Elsewhere";
        Start();
        host.Step();
        Assert.Equal("Elsewhere", flow.StoryNodeId);
    }

    /// <summary>
    /// In the first case the third wheel has no start digit and begins at 0, so one press reaches
    /// 001. In the others the third wheel has no target, and not even a full turn through ten
    /// digits opens the lock.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, new[] { 0, 0, 1 }, "2", true)]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 0 }, "", false)]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 0 }, "2222222222", false)]
    public void Short_code_lists_are_logged_a_missing_start_is_zero_and_a_missing_target_never_matches(int[] init, int[] target, string presses, bool opens)
    {
        codeLock.initCodeArr = init;
        codeLock.correctCodeArr = target;
        Start();
        host.Step();
        Press(presses);

        Assert.Contains(Errors, e => e.Contains("CodeLock Lock", StringComparison.Ordinal));
        Assert.Equal(opens, codeLock.IsSuccess);
    }
}
