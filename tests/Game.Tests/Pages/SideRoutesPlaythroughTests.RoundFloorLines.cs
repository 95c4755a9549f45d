using System.Text.Json;
using Loom.Headless;
using MistyHarbour.Boot;
using MistyHarbour.Story.Segments;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>The lines the round floor's rooms say over the walk: on coming in, as the ghost shows, when she has gone, when caught.</summary>
    private static readonly string[] RoundFloorLines =
    [
        "round_floor_warn_mirrors", "round_floor_warn_delay", "round_floor_warn_rush",
        "round_floor_ghost_behind", "round_floor_ghost_mirror", "round_floor_ghost_ahead", "round_floor_ghost_in_the_way",
        "round_floor_ghost_rush", "round_floor_ghost_gone", "round_floor_caught",
    ];

    /// <summary>
    /// Every line of the round floor, in each language, has words in its table, and its box comes up with them:
    /// never a box and name plate standing empty while the screen gets ready, as a player saw as the mirror's
    /// ghost stepped out.
    /// </summary>
    [Theory]
    [InlineData(Language.ChineseSimplified, "zh-hans")]
    [InlineData(Language.ChineseTraditional, "zh-hant")]
    [InlineData(Language.English, "en")]
    [InlineData(Language.Japanese, "ja")]
    public void Every_round_floor_line_comes_up_with_its_words_in_every_language(Language shown, string language)
    {
        StartTheWalk("side-roundfloor-lines-" + language);
        LocalizationMgr.SetCurrentLanguage(shown);
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Language", language + ".json")))!;
        var panel = Screen.dialogueTextDisplayer!.dialoguePanel!;
        foreach (var key in RoundFloorLines)
        {
            Assert.True(table.TryGetValue(key, out var words) && !string.IsNullOrWhiteSpace(words), key + " has no words in " + language);
            var line = Walk!.StartRoutine(GameStory.CorPlayLine(key));
            Host.StepUntil(() => panel.ActiveInHierarchy, "the box of " + key, HeadlessHost.FramesFor(5));
            var emptyFrames = 0;
            while (!Driver.VisibleTexts().Any(t => t.Length > 0 && words.StartsWith(t.Split('\n')[0].TrimEnd(), StringComparison.Ordinal)) && emptyFrames < 120)
            {
                emptyFrames++;
                Host.Step();
            }
            Assert.True(emptyFrames <= 3, "the box of " + key + " stood " + emptyFrames + " frames without its words in " + language);
            for (var click = 0; click < 5 && !line.IsDone; click++)
            {
                Host.StepSeconds(1);
                Driver.Click(Screen.dialogueTextDisplayer!.nextDialogueBtn!);
                Host.Step(2);
            }
            Assert.True(line.IsDone, key + " never closed");
        }
    }
}
