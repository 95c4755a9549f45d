/*
 * Runs the game's start-up in a headless host and follows it to the title, through the title's
 * quit command and through the popup queue. Boot starts the game and returns its page manager,
 * which the tests then query and command directly. Whether the privacy notice appears depends on a
 * preference, so tests that want to skip it must set that preference before calling Boot.
 */
using Loom;
using Loom.Headless;
using Loom.Storage;
using MistyHarbour.Boot;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Boot;

/// <summary>The game's own start-up, as the desktop runs it, from the source tree's content.</summary>
[Collection(WorldCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// The folder name gets eight random hex digits and the folder is not created here, so the host
    /// is given a path with nothing in it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create(Path.Combine(Path.GetTempPath(), "no-streaming-" + Guid.NewGuid().ToString("N")[..8]));

    public void Dispose() => host.Dispose();

    private StartScenePages Boot()
    {
        Log.EchoToConsole = false;
        host.Boot(() => GameBoot.Start(BootContent.Open()));
        host.Step(2);
        return (StartScenePages)GameManager.inst!.uiManager!;
    }

    [Fact]
    public void The_first_start_asks_for_the_privacy_notice_then_runs_the_title_loop_without_the_store_gate()
    {
        var pages = Boot();
        var driver = new TestDriver(host);
        Assert.True(driver.IsShown(PrivacyNotice.TitleKey));
        // The main loop does not exist until the notice is confirmed, so the start-up is held at
        // this point.
        Assert.Null(GameManager.inst!.MainLoop);

        driver.Click(PrivacyNotice.ConfirmKey);
        host.StepUntil(() => pages.OpenPage == "StartPage", "the title");

        Assert.Equal(1, Prefs.GetInt(PrivacyNotice.HasShowPrivacyNoticeKey));
        Assert.False(driver.IsShown(PrivacyNotice.TitleKey));
        Assert.False(AnalyticUtil.IsInit);
        Assert.NotNull(GameSession.flowCtrl);
        Assert.Same(GameManager.inst.dataDefine, GameSession.dataDefine);
        Assert.NotEmpty(GameSession.dataDefine!.stageList);
        // The cover takes UncoverSeconds to go, so the step runs a tenth of a second beyond it
        // before the check.
        host.StepSeconds(StartScenePages.UncoverSeconds + 0.1);
        Assert.False(pages.IsCovered);
    }

    [Fact]
    public void A_later_start_goes_straight_to_the_title_which_a_command_leaves()
    {
        // A value of 1 is what confirming the notice stores, so this start behaves like one after
        // an earlier agreement and needs no click.
        Prefs.SetInt(PrivacyNotice.HasShowPrivacyNoticeKey, 1);
        var pages = Boot();
        host.StepUntil(() => pages.OpenPage == "StartPage", "the title");

        pages.Choose(TitleChoice.QuitGame);
        host.StepUntil(() => Application.QuitRequested, "the game to quit");

        Assert.True(GameManager.inst!.MainLoop!.IsDone);
        Assert.Null(pages.OpenPage);
    }

    [Fact]
    public void Popups_wait_their_turn_and_each_confirm_runs_its_own_callback()
    {
        Prefs.SetInt(PrivacyNotice.HasShowPrivacyNoticeKey, 1);
        var pages = Boot();
        var driver = new TestDriver(host);
        var confirmed = new List<string>();

        pages.popupView.ShowConfirm(StoreLoginGate.LoginFailedMessage, () => confirmed.Add("first"), StoreLoginGate.LoginRetryButton);
        // Queued while the first popup is still unanswered. Its button has another caption, so the
        // click on the first button cannot answer this one by mistake.
        pages.popupView.ShowConfirm("第二条", () => confirmed.Add("second"), "好");
        host.Step();
        Assert.True(driver.IsShown(StoreLoginGate.LoginFailedMessage));

        driver.Click(StoreLoginGate.LoginRetryButton);
        host.Step();
        // Only the first callback has run, and the second popup appears one step after the first
        // is confirmed.
        Assert.Equal(["first"], confirmed);
        Assert.True(driver.IsShown("第二条"));

        driver.Click("好");
        host.Step();
        Assert.Equal(["first", "second"], confirmed);
        Assert.False(driver.IsShown("第二条"));
    }
}
