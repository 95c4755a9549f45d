/*
 * Drives a ritual page by writing step values into the player data and observes which steps it
 * shows, through log entries, ShownSteps, picture colours and music. The constructor loads the
 * page and runs its set-up to the end on the shared flow, so each test starts with a page already
 * listening to that flow's data. Tests then write steps, let time pass and read the outcome; the
 * later ones check when the page stops listening.
 */
using Loom;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>The ritual's picture reacting to the step bools its story writes.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CeremonialGameTests : PuzzleWorld
{
    private readonly CeremonialGame ritual;

    public CeremonialGameTests()
    {
        ritual = Load<CeremonialGame>("PageContent/Ritual.prefab");
        var init = ritual.StartRoutine(ritual.CorInitView(flow));
        host.StepUntil(() => init.IsDone, "the set-up", 10);
        // Drops what loading and set-up logged, so Shows and the log checks see only entries
        // caused by the test itself.
        Log.ClearEntries();
    }

    private PlayerData Store => flow.playerData!;

    private static List<string> Shows => Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Show ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Applies the given steps as one result list. Steps are numbered from one here, while the log
    /// and ShownSteps count from zero: Write(3, 6) leads to "Show 2" and "Show 5".
    /// </summary>
    private void Write(params int[] steps)
    {
        var results = new ResultData();
        foreach (var step in steps)
            results.resultList.Add(new Result(ritual.stepKey + step, "=", "1"));
        Store.ApplyResult(results);
    }

    [Fact]
    public void Steps_set_in_one_list_show_once_each_in_step_order()
    {
        Write(3, 6);
        host.StepSeconds(0.6);
        // Step 3 is written again once it has been shown; the single "Show 2" expected below
        // proves that a repeat adds no second showing.
        Write(3);
        host.StepSeconds(0.6);

        Assert.Equal(["Show 2", "Show 5"], Shows);
        Assert.Equal(1f, ritual.mark!.Color.A, 2);
        Assert.Equal(0f, ritual.flame!.Color.A);
        Assert.Equal([false, false, true, false, false, true, false, false, false, false], ritual.ShownSteps);
    }

    [Fact]
    public void The_tenth_step_fades_the_camera_picture_in_and_switches_the_music()
    {
        // The player must exist before the step is written, because the music switch is read back
        // from it.
        var sound = MV.Avg.SoundPlayer.Create();
        host.Step();
        Write(10);
        host.StepSeconds(4.5);

        Assert.Equal(["Show 9"], Shows);
        Assert.All(ritual.sakuraTextureProvider!.targetImageList, raw => Assert.Equal(0.65f, raw.Color.A, 2));
        Assert.Equal(ritual.bgmFailed, sound.GetBgm());
    }

    [Fact]
    public void The_tenth_step_shows_falling_petals_on_a_clear_ground_over_the_picture()
    {
        // The camera's rig is built when the step comes, from the content as the game's bundles hold it.
        Loom.Content.AssetResolver.Install(new Loom.Content.ContentFolderResolver(MistyHarbour.Boot.ContentLocator.FindRoot()!));
        Write(10);
        host.StepSeconds(1);
        // Two samples 0.9 seconds apart let the signatures be compared: petals that stood still
        // would give equal strings.
        var first = Petals();
        host.StepSeconds(0.9);
        var later = Petals();

        Assert.Equal(3, first.Count);
        // Each raw image shows the camera's picture: a few petals, the stage showing through everywhere else.
        Assert.All(first, p => Assert.True(p.Petals is > 0.005 and < 0.2, p.Petals + " of the picture is petal, " + p.Clear + " clear"));
        Assert.All(first, p => Assert.True(p.Clear > 0.75, p.Clear + " of the picture is see-through"));
        // And the petals fall: the picture is another one a moment later.
        Assert.NotEqual(first[0].Signature, later[0].Signature);
    }

    /// <summary>For each sakura raw image: the share of its picture that is petal, the share that is clear, and where the petals are.</summary>
    private List<(double Petals, double Clear, string Signature)> Petals()
    {
        var found = new List<(double, double, string)>();
        foreach (var raw in ritual.sakuraTextureProvider!.targetImageList)
        {
            var texture = raw.Texture;
            Assert.NotNull(texture);
            int petals = 0, clear = 0;
            var signature = new System.Text.StringBuilder();
            // Every fourth pixel in both directions is sampled, which keeps the count cheap. An
            // opaque, strongly red pixel with more red than blue counts as petal, a nearly
            // transparent one as clear, and others as neither, so the two shares need not add up
            // to one.
            for (var y = 0; y < texture.Height; y += 4)
            {
                for (var x = 0; x < texture.Width; x += 4)
                {
                    var c = texture.GetPixel(x, y);
                    if (c.A > 0.5f && c.R > c.B && c.R > 0.8f)
                    {
                        petals++;
                        signature.Append(x).Append(',').Append(y).Append(';');
                    }
                    else if (c.A < 0.05f)
                    {
                        clear++;
                    }
                }
            }
            // Number of samples taken, exact when both sides are multiples of four: 400 by 200
            // pixels gives 100 * 50 = 5000. The cast makes the shares below fractions instead of
            // whole numbers.
            var all = (double)(texture.Width / 4 * (texture.Height / 4));
            found.Add((petals / all, clear / all, signature.ToString()));
        }
        return found;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ritual_torn_down_early_no_longer_hears_the_run(bool destroyed)
    {
        if (destroyed)
            SceneObject.Destroy(ritual.SceneObject);
        else
            ritual.SceneObject.SetActive(false);
        host.Step();
        Write(1);

        // Looks for the change message as well as for shown steps, so a page that still heard the
        // write but showed nothing would fail too.
        Assert.DoesNotContain(Log.Entries, e => e.Message == "OnPlayerDataChange");
        Assert.Empty(Shows);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_bool_holds_the_picture_three_seconds_after_the_story_and_the_end_stops_listening(bool result)
    {
        Store.SetBool(ritual.resultKey, result);
        var show = ritual.StartRoutine(ritual.CorShow());
        host.Step();
        host.StepSeconds(2.8);
        // With the result true the routine must still be waiting after 2.8 seconds and be done by
        // 3.2, which brackets the three-second hold. With false it must have ended by the first
        // check.
        Assert.Equal(!result, show.IsDone);
        host.StepSeconds(0.4);
        Assert.True(show.IsDone);

        // The page is still active here, so silence after this write comes from the routine's end
        // and not from a teardown.
        Log.ClearEntries();
        Write(1);
        Assert.Empty(Shows);
    }
}
