/*
 * Runs four developer hooks, each once with the developer console created and once without, and
 * checks that they act only in the first case. One theory holds all four: its switch prepares the
 * page or film a hook needs, calls the hook, and leaves a delegate that tells whether it acted.
 * The shared ending compares that answer, and the refusal in the log, with whether the console was
 * there. Logging is a static switch, turned on for these tests and off again in Reset.
 */
using Loom;
using Loom.Media.Video;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Editor.Console;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Pages.Home;
using MistyHarbour.Tests.Pages.Drama;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>Hooks bound in templates for developers: they act only while the developer console is in the game.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DeveloperHooksTests : CanvasWorld
{
    public DeveloperHooksTests() => MistyHarbour.Core.MGLogger.logger.logEnabled = true;

    protected override void Reset() => MistyHarbour.Core.MGLogger.logger.logEnabled = false;

    private const string Refused = "开发者功能只在开发者控制台中可用";

    public static TheoryData<string, bool> Hooks => new()
    {
        { "scare", false }, { "scare", true },
        { "transition", false }, { "transition", true },
        { "day to day", false }, { "day to day", true },
        { "video time", false }, { "video time", true },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void A_hook_runs_with_the_console_and_is_refused_with_a_line_without_it(string hook, bool console)
    {
        if (console)
            TestTool.CreateIfEnabled(new SceneObject("Console"), developerConsole: true);
        // Opened before any hook is called, so that a refusal written during the case below is
        // caught.
        using var lines = new LogCapture(Refused);
        Func<bool> acted;
        switch (hook)
        {
            case "scare":
            {
                var end = SceneObject.CreateUI("RedGhost", canvas).AddComponent<RedGhostEnd>();
                end.redGhost = SceneObject.CreateUI("Ghost", end.SceneObject).AddComponent<Image>();
                // Clear at first, so an alpha above 0.9 after 5.5 s shows that the hook ran.
                end.redGhost.Color = new Color(1f, 1f, 1f, 0f);
                host.Step();
                end.TestStart();
                host.StepSeconds(5.5);
                acted = () => end.redGhost.Color.A > 0.9f;
                break;
            }
            case "transition":
            {
                var view = NightPage();
                view.TestTransition(TimePassView.NightTime, TimePassView.DayTime, Ease.Linear, 1f);
                host.StepSeconds(0.5);
                // Half of a linear 1 s change gives 0.25, midway between the two times; a refused
                // call leaves the mark of -1.
                Assert.Equal(console ? 0.25f : -1f, view.progress, 2);
                host.StepSeconds(0.6);
                acted = () => MathF.Abs(view.progress - TimePassView.DayTime) < 1e-3f;
                break;
            }
            case "day to day":
            {
                var view = NightPage();
                // A second start replaces the first, tween and all.
                view.TestTransition(TimePassView.NightTime, TimePassView.DayTime, Ease.Linear, 5f);
                host.StepSeconds(0.5);
                view.TestDay2Day(Ease.Linear, 1f, Ease.Linear, 1f);
                host.StepSeconds(1.5);
                Assert.Equal(console ? 1.25f : -1f, view.progress, 2);
                // Goes on past the 5 s of the replaced tween (0.5 + 1.5 + 5 = 7 s), which would
                // disturb the final value if it were still running.
                host.StepSeconds(5);
                acted = () => MathF.Abs(view.progress - TimePassView.NextDayTime) < 1e-3f;
                break;
            }
            default:
            {
                var film = SceneObject.CreateUI("Film", canvas);
                var player = film.AddComponent<VideoPlayer>();
                player.Clip = Films.Bell();
                var test = film.AddComponent<TestVideo>();
                test.videoPlayer = player;
                host.Step();
                using var report = new LogCapture("[TestVideo]");
                // Far past the end of the film, so the time must come out as the film's length.
                test.SetTime(1e6f);
                test.Test();
                Assert.Equal(console ? 1 : 0, report.Entries.Count);
                acted = () => player.Time == player.Length && player.Length > 0;
                break;
            }
        }
        Assert.Equal(console, acted());
        // Some cases call two hooks and may log two refusals, so the count is reduced to none or
        // some.
        Assert.Equal(console ? 0 : 1, lines.Errors.Count > 0 ? 1 : 0);
    }

    /// <summary>A night page off the page stack, its progress marked so an untouched page shows.</summary>
    private TimePassView NightPage()
    {
        var view = SceneObject.CreateUI("TimePass", canvas).AddComponent<TimePassView>();
        view.nightBg = SceneObject.CreateUI("Night", view.SceneObject).AddComponent<Image>();
        view.progress = -1f;
        host.Step();
        return view;
    }
}
