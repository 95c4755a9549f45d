/*
 * Runs the hot-update screen from the configuration request through the manifest and bundle
 * downloads to the hand-over, or to the tip when a step fails. HotUpdateWorld supplies a local
 * content server, packaged bundles and, unless told otherwise, a sandbox from an earlier update in
 * which one bundle is out of date. Tests inject faults with Server.Fail, step frames until a
 * condition holds, and judge by the requests the server recorded, the status and bar of the
 * recorded frames, and the files on disk. A fault has to be set before the step that should meet
 * it.
 */
using System.Security.Cryptography;
using ContentServer;
using Loom;
using Loom.Content;
using Loom.Net;
using Morvell.Asset;
using MV.Avg;
using Vesk.Oss;
using Vesk.Stage;
using Xunit;

namespace MistyHarbour.Tests.Services;

/// <summary>The hot-update screen from its shipped template over the local content server, played to its end.</summary>
[Collection(WorldCollection.Name)]
public sealed class ResUpdateTests
{
    /// <summary>
    /// The screen counts its hand-overs, which also lets tests check that there was exactly one.
    /// </summary>
    private static bool HandedOver(HotUpdateWorld world) => world.Screen.handOverCount > 0;

    /// <summary>
    /// Where the changed bundle stands in the sandbox once it has been fetched.
    /// </summary>
    private static string ChangedTarget(HotUpdateWorld world) => Path.Combine(world.Sandbox, world.ChangedRow.filename);

    [Fact]
    public void Only_the_changed_bundle_is_fetched_and_the_stage_then_reads_the_new_asset()
    {
        using var world = new HotUpdateWorld();

        world.StepUntil(() => HandedOver(world), "the hand-over");
        // The hand-over may come before the stage has finished setting up, so a second wait is
        // needed before its asset manager is used.
        world.StepUntil(() => GameState.get is { isSetUp: true }, "the stage's set-up");

        // Both addresses come from the configuration's answer and are kept in static members of
        // OssHandler.
        Assert.Equal(world.Server.CdnUrl, OssHandler.preHttpHeader);
        Assert.Equal(world.Server.TokenUrl, OssHandler.sts_request_url);
        var configuration = Assert.Single(world.Server.Requests, r => r.Kind == ServedKind.Configuration);
        Assert.Equal("""{"type":2,"appId":77,"channelId":2}""", System.Text.Encoding.UTF8.GetString(configuration.Body));
        var fetched = Assert.Single(world.BundleRequests);
        Assert.Equal("/cdn/Resources/Official/Android/1.02/" + world.ChangedRow.filename, fetched.Path);
        Assert.Single(world.Screen.downloads);
        // The row's hash is the MD5 of the whole file in lower-case hex; hashing the file on disk
        // proves that the download arrived intact.
        Assert.Equal(world.ChangedRow.hash, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(ChangedTarget(world)))));
        // The sandbox manifest now equals the served text, so it describes the bundles that are in
        // place.
        Assert.Equal(File.ReadAllText(Path.Combine(world.Served, Manifest.FileName)), File.ReadAllText(world.SandboxManifest));

        var downloading = world.Frames.Where(f => f.Status.StartsWith(ResUpdate.RES_DOWNLOADING_TIP + " ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(downloading);
        // Only one bundle is fetched, so the total after the slash is that row's size alone.
        Assert.Contains(downloading, f => f.Status.EndsWith("/" + Vesk.Forge.ForgeTool.ByteConversion(world.ChangedRow.size), StringComparison.Ordinal));
        Assert.All(downloading, f => Assert.InRange(f.Bar, 0f, 0.8f));
        // Downloading fills the bar up to 0.8; the rest belongs to the set-up phase, which must
        // end on exactly 1.
        Assert.Contains(world.Frames, f => f.Bar > 0.8f && f.Bar < 1f && f.Status == ResUpdate.GAME_INIT_TIP);
        Assert.Equal((1f, ResUpdate.GAME_INIT_TIP), world.Frames[^1]);

        // Leaves time for the screen to remove itself, and for a second hand-over to show up if
        // there were one.
        world.StepSeconds(2);
        Assert.True(world.Screen.IsDestroyed);
        Assert.Equal(1, world.Screen.handOverCount);
        // The packaged bundle and the earlier sandbox one hold the old text, so NewText can only
        // come from the fetched file.
        var text = GameState.get!.assetManager!.LoadAsset<TextAsset>(HotUpdateWorld.ChangedAsset)!;
        Assert.Equal(HotUpdateWorld.NewText, System.Text.Encoding.UTF8.GetString(text.Bytes));
        Assert.NotNull(GameState.get.assetManager.LoadAsset<TextAsset>(HotUpdateWorld.KeptAsset));
    }

    [Fact]
    public void In_the_games_start_the_screen_runs_before_the_bundle_manager_which_then_opens_the_new_bundle()
    {
        // The world does not open the screen here; RunBeforeBundles does, and returns a task that
        // ends with the update.
        using var world = new HotUpdateWorld(openScreen: false);
        var bundles = new BundleManager { SettingsFolder = world.SettingsFolder, StreamingPath = world.Streaming, PersistentPath = world.Host.PersistentFolder };

        var gate = HotUpdateGate.RunBeforeBundles(bundles, World.Find("Game/Canvas/TopLayer")!, MistyHarbour.Boot.ContentLocator.Resolver());
        world.StepUntil(() => world.Frames.Count > 0, "the screen");
        Assert.False(gate.IsCompleted);
        world.StepUntil(() => gate.IsCompletedSuccessfully, "the end of the update");
        // Called only after the gate has completed, so that the manager finds the new manifest and
        // bundle in the sandbox; opened earlier, it could meet the old ones.
        var init = bundles.Init(AssetPathSettings.DefaultStagePathPrefix);
        world.StepUntil(() => init.IsCompleted, "the bundle manager's set-up");

        // On this route the update ends without starting a stage.
        Assert.Null(GameState.get);
        Assert.Single(world.BundleRequests);
        var text = bundles.assetManager!.LoadAsset<TextAsset>(HotUpdateWorld.ChangedAsset)!;
        Assert.Equal(HotUpdateWorld.NewText, System.Text.Encoding.UTF8.GetString(text.Bytes));
    }

    [Fact]
    public void In_the_games_start_with_hot_update_off_nothing_is_shown_or_asked()
    {
        using var world = new HotUpdateWorld(openScreen: false, hotUpdate: false);
        var bundles = new BundleManager { SettingsFolder = world.SettingsFolder, StreamingPath = world.Streaming, PersistentPath = world.Host.PersistentFolder };

        var gate = HotUpdateGate.RunBeforeBundles(bundles, World.Find("Game/Canvas/TopLayer")!, MistyHarbour.Boot.ContentLocator.Resolver());

        // The task is complete on return, before a single frame is stepped.
        Assert.True(gate.IsCompletedSuccessfully);
        Assert.Null(World.FindFirst<ResUpdate>(includeInactive: true));
        Assert.Empty(world.Server.Requests);
    }

    [Theory]
    [InlineData(ServerFault.None)]
    [InlineData(ServerFault.Status500)]
    public void With_hot_update_off_the_screen_asks_the_configuration_once_and_starts_the_stage_without_comparing(ServerFault fault)
    {
        using var world = new HotUpdateWorld(hotUpdate: false);
        if (fault != ServerFault.None)
            world.Server.Fail(ServedKind.Configuration, fault);
        var screen = world.Screen;

        world.StepUntil(() => GameState.get is { isSetUp: true }, "the stage's set-up");
        world.StepSeconds(1);

        // One request in both cases: with hot update off, a failed configuration is not retried
        // and does not hold up the stage.
        Assert.Single(world.Server.Requests);
        Assert.Equal(ServedKind.Configuration, world.Server.Requests[0].Kind);
        // With Status500 nothing is taken over: the static addresses differ from the server's, and
        // the screen keeps an empty ip and port 0.
        var answered = fault == ServerFault.None;
        Assert.Equal(answered, world.Server.CdnUrl == OssHandler.preHttpHeader);
        Assert.Equal(answered, world.Server.TokenUrl == OssHandler.sts_request_url);
        Assert.Equal(answered ? "127.0.0.1" : "", screen.serverIp);
        Assert.Equal(answered ? 9000 : 0, screen.serverPort);
        Assert.Equal(1, screen.handOverCount);
        Assert.Equal(0, screen.tipShownCount);
    }

    [Fact]
    public void Without_an_earlier_update_every_served_bundle_is_fetched_into_the_sandbox()
    {
        using var world = new HotUpdateWorld(seedSandbox: false);

        world.StepUntil(() => GameState.get is { isSetUp: true }, "the stage's set-up");

        // With no sandbox to compare with, each row of the served manifest counts as missing,
        // including the unchanged bundle that the package holds as well.
        Assert.Equal(world.ServedManifest.bundles.Count, world.BundleRequests.Count);
        Assert.NotNull(GameState.get!.assetManager!.LoadAsset<TextAsset>(HotUpdateWorld.KeptAsset));
    }

    [Fact]
    public void A_body_cut_midway_is_resumed_by_range_and_only_the_rest_is_served()
    {
        using var world = new HotUpdateWorld();
        // Only the first bundle answer is cut; the next request meets no fault.
        world.Server.Fail(ServedKind.Bundle, ServerFault.CutBody, times: 1);

        world.StepUntil(() => HandedOver(world), "the hand-over");

        var requests = world.BundleRequests;
        Assert.Equal(2, requests.Count);
        Assert.Equal($"bytes=0-{world.ChangedRow.size - 1}", requests[0].Range);
        // The cut falls at half the size. For 1000 bytes the first request asks for 0-999, 500
        // bytes arrive, and the second asks for 500-999, so what was already received is kept.
        Assert.Equal($"bytes={world.ChangedRow.size / 2}-{world.ChangedRow.size - 1}", requests[1].Range);
        // Hashing the joined file shows that the two parts meet without a gap or an overlap.
        Assert.Equal(world.ChangedRow.hash, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(ChangedTarget(world)))));
    }

    [Fact]
    public void A_failing_manifest_shows_the_server_tip_and_confirming_after_recovery_succeeds()
    {
        using var world = new HotUpdateWorld();
        world.Server.Fail(ServedKind.Manifest, ServerFault.Status500);

        world.StepUntil(() => world.TipShown, "the tip");
        Assert.True(world.Driver.IsShown(ResUpdate.ERROR_RES_SERVER));
        Assert.Empty(world.BundleRequests);
        // Three seconds pass without a second request: the tip waits for the player instead of
        // retrying by itself.
        world.StepSeconds(3);
        Assert.Equal(1, world.Server.Requests.Count(r => r.Kind == ServedKind.Manifest));

        world.Server.Recover();
        world.Driver.Click(ResUpdate.ERROR_CONFIRM);
        world.Step();
        Assert.False(world.TipShown);
        // Confirming closes the tip within a frame, but the new manifest request is held back for
        // longer than these 0.9 s.
        world.StepSeconds(0.9);
        Assert.Equal(1, world.Server.Requests.Count(r => r.Kind == ServedKind.Manifest));
        world.StepUntil(() => HandedOver(world), "the hand-over");
        Assert.Equal(2, world.Server.Requests.Count(r => r.Kind == ServedKind.Manifest));
        Assert.Equal(1, world.Screen.handOverCount);
    }

    [Theory]
    [InlineData(ServerFault.Status500)]
    [InlineData(ServerFault.WrongBody)]
    public void A_bundle_that_keeps_failing_is_queued_again_and_nothing_is_opened(ServerFault fault)
    {
        using var world = new HotUpdateWorld();
        // Without a times argument the fault lasts until Recover, which this test does not call.
        world.Server.Fail(ServedKind.Bundle, fault);
        // Looked for on every frame: a bad body must never stand under the bundle's name, not even for a while.
        var framesWithTheBundle = 0;
        // Passes its condition through unchanged, so it can wrap the predicate given to StepUntil
        // and look at the disk whenever that is evaluated.
        bool Watched(bool condition)
        {
            if (File.Exists(ChangedTarget(world)))
                framesWithTheBundle++;
            return condition;
        }

        // Four requests for the same bundle prove that it went back into the queue more than once.
        world.StepUntil(() => Watched(world.BundleRequests.Count >= 4), "several attempts");
        // Goes on for another half second, one frame at a time, so that the file is looked for
        // after each.
        for (var i = 0; i < Loom.Headless.HeadlessHost.FramesFor(0.5); i++)
        {
            world.Step();
            Watched(true);
        }

        Assert.Equal(0, framesWithTheBundle);
        // The bar stays short of 0.8, the mark of a finished download.
        Assert.All(world.Frames, f => Assert.True(f.Bar < 0.8f));
        Assert.False(HandedOver(world));
        Assert.Null(GameState.get);
        // A failing bundle is retried without a word to the player, unlike a failing manifest,
        // which brings up the tip.
        Assert.False(world.TipShown);
        Assert.All(world.BundleRequests, r => Assert.EndsWith(world.ChangedRow.filename, r.Path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs an edit of the served manifest with the tip it must bring. Only another major version
    /// gets the version tip; a bad row name or version text gets the general server tip.
    /// </summary>
    public static TheoryData<string, string> RefusedManifests => new()
    {
        { "major", ResUpdate.ERROR_VERION },
        { "row name", ResUpdate.ERROR_RES_SERVER },
        { "version text", ResUpdate.ERROR_RES_SERVER },
    };

    [Theory]
    [MemberData(nameof(RefusedManifests))]
    public void A_served_manifest_that_cannot_be_used_shows_its_tip_and_fetches_nothing(string change, string tip)
    {
        using var world = new HotUpdateWorld();
        var sandboxBefore = File.ReadAllText(world.SandboxManifest);
        world.EditServedManifest(m =>
        {
            switch (change)
            {
                case "major":
                    // The served version is 1.02, so this changes the major number.
                    m.version = "2.00";
                    break;
                case "row name":
                    // Joined into a path, this name would lead out of the sandbox.
                    m.bundles[0].name = "../../escape";
                    break;
                default:
                    m.version = "beta.1";
                    break;
            }
        });

        world.StepUntil(() => world.TipShown, "the tip");
        // Half a second more, in which a download started by mistake would reach the server.
        world.StepSeconds(0.5);

        Assert.True(world.Driver.IsShown(tip));
        Assert.Empty(world.BundleRequests);
        Assert.Equal(sandboxBefore, File.ReadAllText(world.SandboxManifest));
        Assert.False(HandedOver(world));
        // Looks one folder above the sandbox as well, where a bundle written outside it could be
        // noticed.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(world.Sandbox)!, "*.bundle"));
    }

    [Fact]
    public void A_network_lost_while_downloading_shows_one_tip_and_the_queue_waits_for_the_confirmation()
    {
        using var world = new HotUpdateWorld();
        // Failed bundles are queued again and again, which keeps the download phase open until the
        // network is cut.
        world.Server.Fail(ServedKind.Bundle, ServerFault.Status500);
        world.StepUntil(() => world.Screen.downloader != null && world.BundleRequests.Count > 0, "the downloads");

        NetworkReachability.Override = false;
        world.Step();
        // The server works again from here, so the halt that follows is due to the lost network
        // alone.
        world.Server.Recover();
        var requestsAtPause = world.BundleRequests.Count;
        world.StepSeconds(2);

        Assert.True(world.TipShown);
        Assert.True(world.Driver.IsShown(ResUpdate.ERROR_NET));
        Assert.Equal(1, world.Screen.tipShownCount);
        // One request may already have been on its way when the count was taken, hence the
        // allowance of one.
        Assert.InRange(world.BundleRequests.Count, requestsAtPause, requestsAtPause + 1);
        Assert.False(HandedOver(world));

        NetworkReachability.Override = true;
        world.Driver.Click(ResUpdate.ERROR_CONFIRM);
        world.StepUntil(() => HandedOver(world), "the hand-over");
        Assert.Equal(1, world.Screen.tipShownCount);
        Assert.True(File.Exists(ChangedTarget(world)));
    }

    [Theory]
    [InlineData("http://192.0.2.10/ns/client/latest", true)]
    [InlineData("http://lantern.example/ns/client/latest", true)]
    [InlineData(null, false)]
    public void Plain_http_beyond_the_loopback_address_is_refused(string? configUrl, bool refuseConfiguration)
    {
        // A null url keeps the world's own loopback address. The configuration is then answered,
        // and the refusal falls on the CDN address in its reply.
        using var world = new HotUpdateWorld(settings: s => s.configUrl = configUrl ?? s.configUrl);
        if (!refuseConfiguration)
            world.Server.ReplyCdnUrl = "http://192.0.2.10/cdn/";

        world.StepUntil(() => world.TipShown, "the tip");

        Assert.True(world.Driver.IsShown(ResUpdate.ERROR_RES_SERVER));
        // A refused configuration address is not contacted, which gives 0 requests. In the CDN
        // case the single configuration request succeeds and the check stops the update after it,
        // before the manifest is asked for.
        Assert.Equal(refuseConfiguration ? 0 : 1, world.Server.Requests.Count(r => r.Kind == ServedKind.Configuration));
        Assert.DoesNotContain(world.Server.Requests, r => r.Kind == ServedKind.Manifest);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("已拒绝", StringComparison.Ordinal));
    }

    [Fact]
    public void A_torn_sandbox_manifest_reads_as_absent_and_the_packaged_one_is_the_base()
    {
        using var world = new HotUpdateWorld();
        // Keeps the first 40 characters only, as a write broken off midway would leave the file.
        File.WriteAllText(world.SandboxManifest, File.ReadAllText(world.SandboxManifest)[..40]);

        world.StepUntil(() => GameState.get is { isSetUp: true }, "the stage's set-up");

        // With the manifest unreadable, the bundles already in the sandbox do not count, and every
        // served one is fetched.
        Assert.Equal(world.ServedManifest.bundles.Count, world.BundleRequests.Count);
        Assert.Equal(File.ReadAllText(Path.Combine(world.Served, Manifest.FileName)), File.ReadAllText(world.SandboxManifest));
        // No temporary file may stay behind beside the rewritten manifest.
        Assert.Empty(Directory.GetFiles(world.Sandbox, "*.tmp"));
    }

    [Fact]
    public void An_unreachable_configuration_shows_the_server_tip_and_the_offline_start_opens_the_sandbox()
    {
        using var world = new HotUpdateWorld();
        world.Server.Fail(ServedKind.Configuration, ServerFault.Status500);

        world.StepUntil(() => world.TipShown, "the tip");
        Assert.True(world.Driver.IsShown(ResUpdate.ERROR_RES_SERVER));
        Assert.True(world.Driver.IsShown(ResUpdate.OFFLINE_START));
        // Attempts are repeated without asking the player; the tip comes only once this many have
        // failed.
        Assert.Equal(ResUpdate.CONFIGURATION_ATTEMPTS_BEFORE_TIP, world.Server.Requests.Count(r => r.Kind == ServedKind.Configuration));
        // Connecting has no share in the bar, however many attempts it takes.
        Assert.All(world.Frames, f => Assert.Equal(0f, f.Bar));

        world.Driver.Click(ResUpdate.OFFLINE_START);
        world.StepUntil(() => GameState.get is { isSetUp: true }, "the stage's set-up");

        Assert.True(world.Screen.startedOffline);
        // The offline start opens what the sandbox already holds, hence no bundle request here and
        // the old text below.
        Assert.Empty(world.BundleRequests);
        var text = GameState.get!.assetManager!.LoadAsset<TextAsset>(HotUpdateWorld.ChangedAsset)!;
        Assert.Equal(HotUpdateWorld.OldText, System.Text.Encoding.UTF8.GetString(text.Bytes));
    }

    [Fact]
    public void Confirming_the_configuration_tip_asks_again_and_a_recovered_service_updates()
    {
        using var world = new HotUpdateWorld();
        world.Server.Fail(ServedKind.Configuration, ServerFault.Status500);
        world.StepUntil(() => world.TipShown, "the tip");

        world.Server.Recover();
        world.Driver.Click(ResUpdate.ERROR_CONFIRM);
        world.StepUntil(() => HandedOver(world), "the hand-over");

        Assert.False(world.Screen.startedOffline);
        // The failed attempts before the tip, plus the one that succeeds after confirming.
        Assert.Equal(ResUpdate.CONFIGURATION_ATTEMPTS_BEFORE_TIP + 1, world.Server.Requests.Count(r => r.Kind == ServedKind.Configuration));
        Assert.Single(world.BundleRequests);
    }

    [Fact]
    public void Without_a_whole_sandbox_the_configuration_tip_offers_no_offline_start()
    {
        using var world = new HotUpdateWorld(seedSandbox: false);
        world.Server.Fail(ServedKind.Configuration, ServerFault.Status500);

        world.StepUntil(() => world.TipShown, "the tip");

        Assert.True(world.Driver.IsShown(ResUpdate.ERROR_RES_SERVER));
        Assert.False(world.Driver.IsShown(ResUpdate.OFFLINE_START));
        // Two more seconds show that the stage does not start by itself either.
        world.StepSeconds(2);
        Assert.Null(GameState.get);
    }

    [Fact]
    public void A_configuration_service_that_never_answers_shows_the_connecting_line_from_the_first_second()
    {
        using var world = new HotUpdateWorld();
        // The request gets no answer, so the first attempt is still open after one second and no
        // tip is due yet.
        world.Server.Fail(ServedKind.Configuration, ServerFault.Silent);

        world.StepSeconds(1);

        Assert.NotEmpty(world.Frames);
        // Holds from the first recorded frame on; attempts are numbered from 1.
        Assert.All(world.Frames, f => Assert.Equal(ResUpdate.ConnectingLine(1), f.Status));
        Assert.All(world.Frames, f => Assert.Equal(0f, f.Bar));
        Assert.False(world.TipShown);
        Assert.Null(GameState.get);
    }

    [Fact]
    public void The_connecting_line_counts_every_attempt_over_the_tip_and_clears_once_the_service_answers()
    {
        using var world = new HotUpdateWorld();
        world.Server.Fail(ServedKind.Configuration, ServerFault.Status500);

        world.StepUntil(() => world.TipShown, "the tip");
        Assert.Equal(Enumerable.Range(1, ResUpdate.CONFIGURATION_ATTEMPTS_BEFORE_TIP).Select(ResUpdate.ConnectingLine),
            world.Frames.Select(f => f.Status).Distinct());

        world.Server.Recover();
        world.Driver.Click(ResUpdate.ERROR_CONFIRM);
        world.StepUntil(() => HandedOver(world), "the hand-over");

        var connecting = world.Frames.Select(f => f.Status).Where(s => s.StartsWith(ResUpdate.CONNECTING_TIP, StringComparison.Ordinal)).Distinct();
        // The count goes on after the tip instead of starting again at 1.
        Assert.Equal(ResUpdate.ConnectingLine(ResUpdate.CONFIGURATION_ATTEMPTS_BEFORE_TIP + 1), connecting.Last());
        Assert.DoesNotContain(ResUpdate.CONNECTING_TIP, world.Frames[^1].Status, StringComparison.Ordinal);
    }

    /// <summary>
    /// The configuration answers, then the content server fails its manifest (or the device reports no network):
    /// with a whole sandbox the tip offers the offline start, which opens the sandbox's bundles without fetching
    /// any; without one only the retry.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_content_server_out_of_reach_offers_the_offline_start_only_over_a_whole_sandbox(bool seedSandbox, bool networkDown)
    {
        using var world = new HotUpdateWorld(seedSandbox);
        world.Server.Fail(ServedKind.Manifest, ServerFault.Status500);
        // Set on top of the manifest fault. The lost network is noticed first, so its own tip is
        // shown and the manifest is not asked for at all.
        if (networkDown)
            NetworkReachability.Override = false;

        world.StepUntil(() => world.TipShown, "the tip");

        Assert.True(world.Driver.IsShown(networkDown ? ResUpdate.ERROR_NET : ResUpdate.ERROR_RES_SERVER));
        Assert.Equal(seedSandbox, world.Driver.IsShown(ResUpdate.OFFLINE_START));
        // Without a sandbox there is no offline button to click, so this case ends once it is
        // clear that no stage starts.
        if (!seedSandbox)
        {
            world.StepSeconds(2);
            Assert.Null(GameState.get);
            return;
        }
        world.Driver.Click(ResUpdate.OFFLINE_START);
        world.StepUntil(() => GameState.get is { isSetUp: true }, "the stage's set-up");

        Assert.True(world.Screen.startedOffline);
        Assert.Empty(world.BundleRequests);
        Assert.Equal(networkDown ? 0 : 1, world.Server.Requests.Count(r => r.Kind == ServedKind.Manifest));
        var text = GameState.get!.assetManager!.LoadAsset<TextAsset>(HotUpdateWorld.ChangedAsset)!;
        Assert.Equal(HotUpdateWorld.OldText, System.Text.Encoding.UTF8.GetString(text.Bytes));
    }

    [Fact]
    public void A_sandbox_bundle_altered_after_its_fetch_is_never_opened()
    {
        using var world = new HotUpdateWorld();
        world.StepUntil(() => GameState.get is { isSetUp: true }, "the stage's set-up");
        var assets = GameState.get!.assetManager!;
        // Bundles are opened on first use. alpha must still be unopened here, or the swap below
        // would come too late to be noticed.
        Assert.False(assets.assetCore.GetBundleWithName("alpha")!.loaded);
        // The bundle of the earlier text, whole in itself, put in place of the fetched one.
        var earlier = Directory.GetFiles(Path.Combine(world.Streaming, "Bundles"), "alpha_*.bundle").Single();
        File.Copy(earlier, ChangedTarget(world), overwrite: true);

        // The swapped file is a readable bundle, so only comparing its digest with the manifest
        // can turn it away. The package has just the earlier text, so there is nothing to fall
        // back on and the load gives null.
        Assert.Null(assets.LoadAsset<TextAsset>(HotUpdateWorld.ChangedAsset));
        Assert.Contains(Log.Entries, e => e.Message.Contains("沙盒资源包与清单摘要不符，不打开", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_sandbox_bundle_with_a_packaged_twin_is_read_from_the_package()
    {
        using var world = new HotUpdateWorld();
        world.StepUntil(() => GameState.get is { isSetUp: true }, "the stage's set-up");
        var assets = GameState.get!.assetManager!;
        // beta did not change between the versions, so the package holds the same bundle and can
        // serve in its place.
        var kept = world.ServedManifest.bundles.Single(b => b.name == "beta");
        Assert.False(assets.assetCore.GetBundleWithName("beta")!.loaded);
        var keptFile = Path.Combine(world.Sandbox, kept.filename);
        var bytes = File.ReadAllBytes(keptFile);
        // Flipping all bits of the last byte is certain to change it and keeps the length, so a
        // size check alone would miss the damage.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(keptFile, bytes);

        var text = assets.LoadAsset<TextAsset>(HotUpdateWorld.KeptAsset)!;
        Assert.StartsWith("four lanterns on the quay", System.Text.Encoding.UTF8.GetString(text.Bytes), StringComparison.Ordinal);
        Assert.Contains(Log.Entries, e => e.Message.Contains("改用安装包中的同名资源包", StringComparison.Ordinal));
    }

    [Fact]
    public void A_present_bundle_whose_bytes_differ_from_its_row_is_fetched_again()
    {
        using var world = new HotUpdateWorld();
        var kept = world.ServedManifest.bundles.Single(b => b.name == "beta");
        var keptFile = Path.Combine(world.Sandbox, kept.filename);
        var bytes = File.ReadAllBytes(keptFile);
        // Damaged before the update runs, with the length unchanged: the file has to be judged by
        // its bytes, not by its presence.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(keptFile, bytes);

        world.StepUntil(() => HandedOver(world), "the hand-over");

        // One request for the changed bundle and one for the damaged beta.
        Assert.Equal(2, world.BundleRequests.Count);
        Assert.Equal(kept.hash, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(keptFile))));
    }

    /// <summary>
    /// With a byte total the share is 0.8 * now / total, so 500 of 1000 gives 0.4 even with 0 of 2
    /// bundles done. Without one it is 0.8 * done / count, so 1 of 2 gives 0.4. With both totals at
    /// 0 the result is 0, not the outcome of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0f)]
    [InlineData(0, 0, 1, 2, 0.4f)]
    [InlineData(0, 0, 2, 2, 0.8f)]
    [InlineData(500, 1000, 0, 2, 0.4f)]
    [InlineData(1000, 1000, 2, 2, 0.8f)]
    public void The_download_share_of_the_bar_follows_bytes_or_else_finished_bundles(long now, long total, int done, int count, float expected)
    {
        using var world = new HotUpdateWorld();
        world.Screen.curDownloadSize = now;
        world.Screen.downloadSize = total;
        world.Screen.curDownloadCount = done;
        world.Screen.downloadCount = count;

        // Compared to four decimal places, because the share is a float.
        Assert.Equal(expected, world.Screen.DownloadTarget(), 4);
    }
}
