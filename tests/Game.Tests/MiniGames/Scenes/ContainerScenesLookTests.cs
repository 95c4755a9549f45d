/*
 * Plays the demo's container scenes in a booted game and checks what their content shows and how
 * they react to clicks, keys and time. Each test first calls Play, which boots the game with one
 * view name, sets the driver and hands back the scene's content component; the test then steps the
 * host and reads or clicks that component. A scene's end is read from the log: Collect gathers
 * messages into a list, and the end has come once the list holds SceneGamesDemo.OverLine followed
 * by the view name.
 */
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Scenes;

/// <summary>The demo's simple container scenes (a black screen, a picture between scenes, captions, a puzzle, a sequence, films) played in the shipped game in English.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ContainerScenesLookTests : ShippedGameTests
{
    /// <summary>
    /// Whole messages are compared, so an end line counts only when it equals OverLine plus the
    /// view name exactly.
    /// </summary>
    private readonly List<string> lines = new();
    private TestDriver? driver;

    protected override void Dispose(bool disposing)
    {
        // The log outlives the test, so a handler left on it would go on collecting from later
        // games. Removing it when Play never added it does nothing.
        if (disposing)
            Log.Written -= Collect;
        base.Dispose(disposing);
    }

    private void Collect(LogEntry entry) => lines.Add(entry.Message);

    /// <summary>Boots the game in English with the look of a container scene and waits for its content to show.</summary>
    private T Play<T>(string view) where T : PageContent
    {
        // The handler is added before boot so that no message of the run is missed, and the
        // language is fixed because the tests compare English text.
        Game = new ShippedGame("container-scenes", beforeBoot: () => Log.Written += Collect, agree: false, language: "en-GB",
            afterStart: () => SceneGamesDemo.ShowWhenReady(view));
        driver = Game.Driver;
        T? content = null;
        // Each check searches anew and keeps what it found, so content is set once the wait
        // succeeds. The page must be active too, as finding the component alone does not prove
        // that it shows.
        Host.StepUntil(() => (content = World.FindAll<T>().FirstOrDefault()) != null && PageViewData.ContainerView.pageView!.IsActiveAndEnabled, "the scene " + view, 60 * 60);
        return content!;
    }

    /// <summary>
    /// Searches all messages so far, so an end logged before this call still counts.
    /// </summary>
    private void WaitForTheEnd(string view) =>
        Host.StepUntil(() => lines.Contains(SceneGamesDemo.OverLine + view), "the scene to end", 60 * 20);

    [Fact]
    public void The_lamp_beam_plays_its_sequence_with_its_line_and_ends_by_itself()
    {
        var beam = Play<TimelineContent>("beam");
        Host.StepUntil(() => driver!.IsShown("In the lighthouse's beam, the Petrel turns away from the north cliff."), "the beam's line", 60 * 10);
        Assert.True(beam.isPlaying);
        WaitForTheEnd("beam");
        Assert.True(beam.isFinish);
    }

    [Fact]
    public void The_fog_night_films_show_their_lines_and_go_on_by_the_click()
    {
        var films = Play<VideoListContent>("films");
        // Waits for full opacity as well as the text, so the click does not land while the line is
        // still fading in.
        Host.StepUntil(() => driver!.IsShown("Towards dawn the bell tolls again, once, and once more.") && films.text!.Color.A >= 1f, "the bell's first line", 60 * 10);
        Host.StepSeconds(0.1);
        driver!.Click(films.btn!);
        Host.StepUntil(() => driver.IsShown("The Petrel's horn is not heard again.") && films.text!.Color.A >= 1f, "the bell's second line", 60 * 5);
    }

    [Fact]
    public void The_black_screen_fades_its_line_in_and_ends_by_itself()
    {
        var black = Play<CommonBlackView>("black");
        Host.StepSeconds(1.5);

        Assert.Equal("Before dawn the fog rolls in from the sea and fills the whole harbour.", black.txtContent!.Text);
        // Only more than half opacity is asked for, which leaves the exact length of the fade
        // open.
        Assert.True(black.txtContent.Color.A > 0.5f);
        WaitForTheEnd("black");
    }

    [Fact]
    public void The_picture_between_scenes_can_be_skipped_once_its_shortest_time_is_over()
    {
        var cutscene = Play<Cutscenes>("cutscene");
        Assert.Equal("Skip", cutscene.skipBtn!.SceneObject.GetComponentInChildren<Label>()!.Text);
        Host.StepSeconds(2.0);

        // After two seconds the scene must still be running, or the end line found after the click
        // would prove nothing about the skip.
        Assert.DoesNotContain(SceneGamesDemo.OverLine + "cutscene", lines);

        // Well before its longest time of 4 s, the skip ends it.
        driver!.Click(cutscene.skipBtn);
        Host.StepSeconds(0.5);

        Assert.Contains(SceneGamesDemo.OverLine + "cutscene", lines);
    }

    [Fact]
    public void The_captions_follow_the_scene_s_clock_and_the_scene_ends_with_the_last()
    {
        var captions = Play<CommonContent>("caption");
        var label = captions.caption!.captionText!;
        Host.StepSeconds(1.0);
        Assert.Equal("The keeper said the lamp is the harbour's eye.", label.Text);
        // Adds to the second already stepped, so the next caption is read about four seconds after
        // Play returned.
        Host.StepSeconds(3.0);
        Assert.Equal("Once the eye closes, the fog comes in.", label.Text);

        WaitForTheEnd("caption");
    }

    [Fact]
    public void The_tide_clock_s_puzzle_runs_as_a_scene_and_its_close_button_ends_the_scene()
    {
        var scene = Play<GameContentScene>("clock");
        Host.StepSeconds(1.0);
        Assert.True(scene.gameContent!.SceneObject.ActiveInHierarchy);
        // The same leave button as every puzzle window of the rooms.
        Assert.Equal("Leave", scene.closeBtn!.SceneObject.GetComponentInChildren<Label>()!.Text);
        Assert.DoesNotContain(SceneGamesDemo.OverLine + "clock", lines);

        driver!.Click(scene.closeBtn);
        Host.StepSeconds(0.5);

        Assert.Contains(SceneGamesDemo.OverLine + "clock", lines);
    }

    [Fact]
    public void The_line_keys_leave_the_tide_clock_s_puzzle_open_and_escape_closes_it()
    {
        var scene = Play<GameContentScene>("clock");
        Host.StepSeconds(1.0);
        // Whatever the puzzle comes up focused on, it is not its close: no default target of the line keys.
        Assert.NotSame(scene.closeBtn, KeyboardFocus.Current.Focused);

        // Each key gets its own 0.3 s, time for a close to reach the log before the check below.
        foreach (var key in new[] { Key.Space, Key.Enter, Key.Space })
        {
            driver!.PressKey(key);
            Host.StepSeconds(0.3);
        }

        Assert.DoesNotContain(SceneGamesDemo.OverLine + "clock", lines);
        Assert.True(scene.gameContent!.SceneObject.ActiveInHierarchy);

        // Tab goes round the hands and never to the close, which Escape presses.
        for (var i = 0; i < 4; i++)
        {
            driver!.PressKey(Key.Tab);
            // Checked first because a null focus would also pass the comparison with the close
            // button.
            Assert.NotNull(KeyboardFocus.Current.Focused);
            Assert.NotSame(scene.closeBtn, KeyboardFocus.Current.Focused);
        }
        // Focus is not on the close button here, so Escape has to work without it.
        driver!.PressKey(Key.Escape);
        Host.StepSeconds(0.5);

        Assert.Contains(SceneGamesDemo.OverLine + "clock", lines);
    }
}
