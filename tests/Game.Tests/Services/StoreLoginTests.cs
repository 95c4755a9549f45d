/*
 * Covers the path from the store login through the anti-addiction check to analytics, mostly by
 * starting the story manager against a local store SDK. A test queues the answers of the store, or
 * wraps it in FaultyAccountSdk, before the manager starts, because the gate consumes them during
 * the start. It then reads the popups, the log and the events the store received. Three tests
 * leave the manager out and call the login, the version properties or the analytics directly.
 */
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Story.Segments;
using MistyHarbour.Tests.Story.Stage;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoreLoginTests
{
    private static readonly StoreUser Keeper = new("user-1", "守灯人");

    /// <summary>
    /// A story of a single line, enough for the manager to reach its main loop once the gate has
    /// let it through.
    /// </summary>
    private static DataDefine Content() => new Graph().Line("L1", ["S1:DramaView"], []).Build();

    /// <summary>
    /// In these rows 500 is the check code that passes. With [1030, 1001, 500] two checks fail
    /// before it, hence two popups, and a remembered account needs no login screen. In the second
    /// row login 80002 fails with one popup and the next login succeeds, hence two screens. In the
    /// last row 9002 is the only queued code, so the retry finds an empty queue, which the local
    /// store answers with a pass.
    /// </summary>
    public static TheoryData<bool, int[], int[], int, int> Gates => new()
    {
        // remembered account, login answers (0: an account, else the error code), check codes, popups, login screens
        { true, [], [500], 0, 0 },
        { false, [80002, 0], [500], 1, 2 },
        { true, [], [1050, 500], 1, 0 },
        { true, [], [1030, 1001, 500], 2, 0 },
        { true, [], [9002], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_store_gate_retries_with_a_popup_after_each_failure_until_the_check_passes(
        bool remembered, int[] logins, int[] checks, int popups, int loginScreens)
    {
        using var world = new ManagerWorld(Content());
        world.Manager.addTokkoForAndroid = true;
        world.Store.RememberedUser = remembered ? Keeper : null;
        // A 0 becomes an account without an error; any other number becomes a missing account with
        // that number as its error code.
        foreach (var code in logins)
            world.Store.LoginAnswers.Enqueue(code == 0 ? (Keeper, 0) : (null, code));
        foreach (var code in checks)
            world.Store.AntiAddictionCodes.Enqueue(code);

        world.Start();

        // The main loop exists only after the gate has passed, so this shows that the retries came
        // to an end.
        Assert.NotNull(world.Manager.MainLoop);
        Assert.Equal(popups, world.Pages.Popups.Count);
        Assert.All(world.Pages.Popups, p => Assert.Equal("登錄失敗, 請重試", p));
        Assert.Equal(loginScreens, world.Store.LoginScreensShown);
        // The blocker is up while the login waits, and one left behind would cover the running
        // game.
        Assert.False(world.Pages.IsBlockerShown);
        Assert.True(AnalyticUtil.IsInit);
    }

    [Fact]
    public void An_sdk_error_in_the_anti_addiction_check_fails_that_login_and_the_gate_asks_again()
    {
        using var world = new ManagerWorld(Content());
        world.Manager.addTokkoForAndroid = true;
        world.Store.RememberedUser = Keeper;
        // Only call 2 fails, so the look-ups of the second attempt succeed and exactly one popup
        // is expected.
        world.Store.AntiAddictionCodes.Enqueue(500);
        // The login's own look-up is the first call; the check's look-up, the second, fails.
        TokkoSDKHelper.Sdk = new FaultyAccountSdk(world.Store, failingCall: 2);

        world.Start();

        Assert.NotNull(world.Manager.MainLoop);
        Assert.Equal(["登錄失敗, 請重試"], world.Pages.Popups);
        Assert.Contains(StoryHost.Errors, e => e.Contains("sdk lost its session", StringComparison.Ordinal));
    }

    [Fact]
    public void A_check_the_sdk_never_answers_times_out_as_a_failed_login_and_the_gate_asks_again()
    {
        using var world = new ManagerWorld(Content());
        world.Manager.addTokkoForAndroid = true;
        world.Store.RememberedUser = Keeper;
        // The look-up counter is raised before it is compared and so begins at 1: a failingCall of
        // 0 never matches, leaving the one silent check as the only fault.
        TokkoSDKHelper.Sdk = new FaultyAccountSdk(world.Store, failingCall: 0, silentChecks: 1);
        var timeoutFrames = Loom.Headless.HeadlessHost.FramesFor(TokkoSDKHelper.AntiAddictionTimeoutSeconds);

        // Enabling the manager by hand, not through world.Start, lets the test stop in the middle
        // of the wait. Thirty frames before the timeout there must be no popup yet, the start task
        // must still be open and the blocker must be up.
        world.Manager.Enabled = true;
        world.Host.Step(timeoutFrames - 30);
        Assert.Empty(world.Pages.Popups);
        Assert.False(world.Manager.StartTask!.IsCompleted);
        Assert.True(world.Pages.IsBlockerShown);

        world.Host.StepUntil(() => world.Manager.StartTask is { IsCompleted: true }, "the start task to end", 600);
        Assert.NotNull(world.Manager.MainLoop);
        Assert.Equal(["登錄失敗, 請重試"], world.Pages.Popups);
        // The silent check is swallowed by the wrapper and never reaches the inner store, so the
        // store counts only the one made on the retry.
        Assert.Equal(1, world.Store.AntiAddictionChecks);
        Assert.Contains("防沉迷检查无应答，本次登录按失败处理", StoryHost.Errors);
    }

    [Fact]
    public void An_sdk_error_on_logout_is_logged_and_the_logout_still_ends()
    {
        using var world = new ManagerWorld(Content());
        world.Store.RememberedUser = Keeper;
        // Here the failing look-up is the first one, made by the logout itself. The task must
        // still complete successfully, so the error is visible only in the log.
        TokkoSDKHelper.Sdk = new FaultyAccountSdk(world.Store, failingCall: 1);

        var logout = world.Manager.Logout();
        world.Host.StepUntil(() => logout.IsCompleted, "the logout to end", 10);

        Assert.True(logout.IsCompletedSuccessfully);
        Assert.Contains(StoryHost.Errors, e => e.Contains("退出登录失败", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_store_login_is_logged_as_cancelled_and_failed_and_yields_false()
    {
        using var host = new StoryHost();
        var sdk = new LocalStoreSdk();
        sdk.LoginAnswers.Enqueue((null, 80002));
        TokkoSDKHelper.Sdk = sdk;
        MGLogger.logger.logEnabled = true;

        // Null means the login has not ended yet, which keeps a result of false distinguishable.
        // The local function stores the result because the task itself is discarded.
        bool? passed = null;
        _ = Login();
        host.StepUntil(() => passed != null, "the login to end", 10);

        Assert.False(passed);
        Assert.False(AnalyticUtil.IsInit);
        Assert.Contains("encounter exception:80002 message:login failed", StoryHost.Lines);
        Assert.Contains("登录取消", StoryHost.Lines);
        Assert.Contains("登录失败", StoryHost.Lines);

        async Task Login() => passed = await TokkoSDKHelper.Login();
    }

    [Fact]
    public void The_sdk_is_started_with_the_settings_identity_without_advertiser_ids_and_never_logs_it()
    {
        using var world = new ManagerWorld(Content());
        world.Manager.addTokkoForAndroid = true;
        world.Store.RememberedUser = Keeper;
        // With logging off, the check that no line contains the identity would pass without
        // proving anything.
        MGLogger.logger.logEnabled = true;

        world.Start();

        var options = world.Store.Options!;
        Assert.Equal("kq7mz2wd5hx93np4tc", options.ClientId);
        Assert.Equal("Qw7rZp2XkLm9VbN4tYh6GdS3aEf8JuC1oRi5WxTn", options.ClientToken);
        Assert.Equal("Tokko", options.Channel);
        Assert.False(options.CollectAdvertiserId);
        Assert.DoesNotContain(StoryHost.Lines, l => l.Contains(options.ClientToken, StringComparison.Ordinal) ||
            l.Contains(options.ClientId, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_store_switch_no_login_runs_and_option_choices_send_nothing()
    {
        using var world = new ManagerWorld(Content());

        world.Start();

        // Options stay null because the SDK was never initialised. Analytics is therefore off too,
        // and the option choice below has to be dropped without an error.
        Assert.Null(world.Store.Options);
        Assert.False(AnalyticUtil.IsInit);
        world.Manager.OnAvgPlayerOptionSelect(3, 1, "question", "answer");
        Assert.Empty(world.Store.Events);
    }

    [Fact]
    public void After_the_login_an_option_choice_is_reported_with_the_version_properties()
    {
        using var world = new ManagerWorld(Content());
        world.Manager.addTokkoForAndroid = true;
        world.Store.RememberedUser = Keeper;
        // Three parts are needed here so that the full and the short version differ in the
        // reported event.
        Application.Version = "2.3.7";

        world.Start();
        world.Manager.OnAvgPlayerOptionSelect(3, 1, "要跟上去吗？", "跟着守灯人上楼");

        var (name, properties) = Assert.Single(world.Store.Events);
        Assert.Equal("#avg_option_select", name);
        // The order counts in this comparison: the four properties of the event come first, then
        // the two version properties added to it.
        Assert.Equal(["#story_node_index", "#optionIndex", "#option_question", "#option_text", "#version", "#shortVersion"], properties.Keys);
        Assert.Equal(3, properties["#story_node_index"]);
        Assert.Equal("2.3.7", properties["#version"]);
        Assert.Equal("2.3", properties["#shortVersion"]);
        Assert.Equal("user-1", world.Store.AnalyticsUser);
    }

    /// <summary>
    /// The cut falls at the second dot, so "1.3.0-beta" loses its suffix along with the third part,
    /// while "1.2", "1" and "dev" have no second dot and stay whole.
    /// </summary>
    [Theory]
    [InlineData("2.3.7", "2.3")]
    [InlineData("1.3.0-beta", "1.3")]
    [InlineData("1.2", "1.2")]
    [InlineData("1", "1")]
    [InlineData("dev", "dev")]
    public void The_short_version_is_the_first_two_parts_or_the_whole_of_a_shorter_version(string version, string shortVersion)
    {
        using var host = new StoryHost();
        Application.Version = version;

        var properties = new TokkoSDKHelper.TallyoDynamicPropertiesImpl().GetDynamicProperties();

        Assert.Equal(version, properties["#version"]);
        Assert.Equal(shortVersion, properties["#shortVersion"]);
    }

    [Fact]
    public void Store_analytics_is_silent_before_the_login_and_a_later_pair_replaces_an_earlier_one()
    {
        using var host = new StoryHost();
        var sdk = new LocalStoreSdk();
        TokkoSDKHelper.Sdk = sdk;

        // Calls made before OnInitFinish are dropped, not queued: the store ends with a single
        // event although "#game_end" is tracked twice.
        AnalyticUtil.UserAdd(("#TotalPlayTime", 1));
        AnalyticUtil.TrackEvent("#game_end", ("#GameEndId", "a"));
        Assert.Empty(sdk.Events);
        Assert.Empty(sdk.UserCounters);

        AnalyticUtil.OnInitFinish();
        // The same key is given twice on purpose; the later "b" must win, where adding both to a
        // dictionary would throw.
        AnalyticUtil.TrackEvent("#game_end", ("#GameEndId", "a"), ("#GameEndId", "b"));
        Assert.Equal("b", Assert.Single(sdk.Events).Properties["#GameEndId"]);
    }
}

/// <summary>
/// The local store SDK with faults: its account look-up number <c>failingCall</c> fails, and its first
/// <c>silentChecks</c> anti-addiction checks are never answered.
/// </summary>
internal sealed class FaultyAccountSdk(LocalStoreSdk inner, int failingCall, int silentChecks = 0) : IStoreSdk
{
    private int calls;
    private int checks;

    public void Init(StoreSdkOptions options) => inner.Init(options);

    /// <summary>
    /// Counts each look-up, whoever makes it, so a test has to know how many come before the one it
    /// wants to break. The fault arrives as a failed task, not as a direct throw, and so appears
    /// when the caller awaits it.
    /// </summary>
    public Task<StoreUser?> GetCurrentUser() =>
        ++calls == failingCall ? Task.FromException<StoreUser?>(new InvalidOperationException("sdk lost its session")) : inner.GetCurrentUser();

    public Task<StoreUser> Login() => inner.Login();

    public Task Logout() => inner.Logout();

    public void AntiAddictionInit(string gameId, bool showSwitchAccount, Action<int, string> onResult) => inner.AntiAddictionInit(gameId, showSwitchAccount, onResult);

    /// <summary>
    /// A silent check returns without telling the inner store, so the callback registered through
    /// AntiAddictionInit gets no answer for it. With silentChecks at 1 the first check is swallowed
    /// and the second, as 2 &gt; 1, is passed on.
    /// </summary>
    public void AntiAddictionStart(string userId, bool isStoreUser)
    {
        if (++checks > silentChecks)
            inner.AntiAddictionStart(userId, isStoreUser);
    }

    public void AntiAddictionExit() => inner.AntiAddictionExit();

    public void SetAnalyticsUser(string userId) => inner.SetAnalyticsUser(userId);

    public void RegisterDynamicProperties(Func<Dictionary<string, object?>> provider) => inner.RegisterDynamicProperties(provider);

    public void RegisterStaticProperties(string json) => inner.RegisterStaticProperties(json);

    public void TrackEvent(string eventName, Dictionary<string, object?> properties) => inner.TrackEvent(eventName, properties);

    public void UserInitialize(Dictionary<string, object?> properties) => inner.UserInitialize(properties);

    public void UserUpdate(Dictionary<string, object?> properties) => inner.UserUpdate(properties);

    public void UserAdd(Dictionary<string, object?> properties) => inner.UserAdd(properties);
}
