/*
 * Lays out dialogue text in the real dialogue box and measures it, through AssertWhole. One test
 * plays long made-up lines through the screen's dialogue routine and clicks them away; the other
 * gathers the story's lines with Collect, translates them through each language table and sets
 * them on the label directly. Both use the world made for the test, which starts unshown, so the
 * first test has to activate the screen before playing.
 */
using System.Text.Json;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// A line of any length is shown whole inside the dialogue box: a long line is set smaller until it fits, never
/// cut at the box's edge or run off the screen.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DialogueLineFitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own world
    /// and Dispose ends it.
    /// </summary>
    private readonly ScreenWorld world = new(show: false);

    public void Dispose() => world.Dispose();

    private Label Label => world.Screen.dialogueTextDisplayer!.proDialogueText!;

    private RectTransform Box => world.Screen.dialogueTextDisplayer!.dialoguePanel!.RectTransform!;

    /// <summary>The label's text stands whole inside its own rect, the box and the screen.</summary>
    private void AssertWhole(string text, string what)
    {
        var layout = Label.CurrentLayout;
        // Line breaks are taken out of both sides, so only the other characters have to match.
        Assert.Equal(text.Replace("\n", "", StringComparison.Ordinal), Label.PlainText.Replace("\n", "", StringComparison.Ordinal));
        // Text can fit merely because its end was dropped, so the characters kept by the layout
        // and those rendered must both equal the full count before any size is compared.
        Assert.Equal(Label.CharacterCount, layout.KeptCharacterCount);
        Assert.Equal(Label.CharacterCount, Label.RenderedCharacterCount);
        var inner = Label.RectTransform.Rect;
        // Half a unit is allowed for rounding in the measured height, and likewise for line
        // widths; the rect checks further down allow none.
        Assert.True(layout.Height <= inner.Height + 0.5f, what + ": the text is " + layout.Height + " tall in a box " + inner.Height + " tall");
        Assert.All(layout.Lines, line => Assert.True(line.Width <= inner.Width + 0.5f, what + ": a line " + line.Width + " wide in " + inner.Width));
        var label = Label.RectTransform.WorldRect;
        var box = Box.WorldRect;
        Assert.True(label.XMin >= box.XMin && label.XMax <= box.XMax && label.YMin >= box.YMin && label.YMax <= box.YMax,
            what + ": the text's rect " + label + " is not inside the box " + box);
        Assert.True(box.XMin >= 0 && box.YMin >= 0 && box.XMax <= 1920 && box.YMax <= 1080, what + ": the box " + box + " leaves the screen");
    }

    public static TheoryData<string, string> LongLines => new()
    {
        { "60 characters", Repeat("雾里的灯一明一暗，守灯人说那不是我们的灯，是有人在礁石上点的假灯。", 60) },
        { "150 characters", Repeat("铜钮掉下来的地方露出一道暗格，里面塞着一封没寄出的信。", 150) },
        { "400 characters", Repeat("那晚的灯是我点晚了，船撞上了北边的礁石，我一直没敢说。", 400) },
        { "a long English line", Repeat("The signed exercise book lies on the teacher's desk; the words on the blackboard fade one by one. ", 700) },
    };

    /// <summary>
    /// Integer division rounds down, so one more copy ensures enough characters to cut from: 33
    /// characters asked to fill 60 give 60 / 33 + 1 = 2 copies, 66 characters, cut to 60.
    /// </summary>
    private static string Repeat(string words, int length) => string.Concat(Enumerable.Repeat(words, length / words.Length + 1))[..length];

    [Theory]
    [MemberData(nameof(LongLines))]
    public void A_long_line_is_shown_whole_inside_the_dialogue_box(string what, string text)
    {
        var screen = world.Screen;
        // An object is active in the hierarchy only if its parents are too, so the whole chain up
        // to the root is switched on.
        for (var o = screen.SceneObject; o != null; o = o.Parent)
            o.SetActive(true);
        var told = screen.StartRoutine(screen.CorPlayDialogue(new DialogueData { text = text, textDisplayType = DialogueTextDisplayType.GrowFromMiddle }));

        world.Host.StepUntil(() => Label.PlainText.Length > 0, "the line", 180);
        world.Driver.Click(world.Screen.dialogueTextDisplayer!.nextDialogueBtn!); // completes the reveal
        world.Host.Step(2);

        AssertWhole(text, what);
        // The first click must only complete the reveal; the routine ends with the second click,
        // so a line cannot be skipped before it was seen whole.
        Assert.False(told.IsDone);
        world.Driver.Click(world.Screen.dialogueTextDisplayer!.nextDialogueBtn!);
        world.Host.Step(2);
        Assert.True(told.IsDone);
    }

    [Fact]
    public void Every_line_of_the_story_in_every_language_fits_the_dialogue_box()
    {
        var root = ContentLocator.FindRoot()!;
        var lines = new List<string>();
        using (var story = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root, "AvgStory", "story.json"))))
            Collect(story.RootElement, lines);
        // Without a lower bound the test would pass on a story from which no lines were read.
        Assert.True(lines.Count > 50, "only " + lines.Count + " lines found");
        var checkedLines = 0;
        foreach (var language in new[] { "zh-hans", "zh-hant", "en", "ja" })
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(root, "Language", language + ".json")))!;
            foreach (var line in lines.Distinct())
            {
                // A line missing from the table is measured in its own words.
                var shown = table.TryGetValue(line, out var t) ? t : line;
                Label.Text = shown;
                // Lays the text out at once, so the measurements belong to this line without
                // stepping a frame.
                Label.ForceMeshUpdate();
                AssertWhole(shown, language + " " + line);
                checkedLines++;
            }
        }
        // Each language adds the number of distinct lines, so 200 needs at least 50 of them; the
        // earlier bound counted repeats too.
        Assert.True(checkedLines >= 4 * 50);
    }

    /// <summary>
    /// Walks the JSON to any depth and adds each non-empty string held by a property named "text".
    /// Other values are searched in turn, and plain strings, numbers and nulls end the walk. The
    /// strings added stay usable after the document is disposed.
    /// </summary>
    private static void Collect(JsonElement e, List<string> lines)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "text" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } text)
                    lines.Add(text);
                else
                    Collect(p.Value, lines);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                Collect(item, lines);
        }
    }
}
