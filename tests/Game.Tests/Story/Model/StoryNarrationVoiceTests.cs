using System.Text.Json;
using System.Text.RegularExpressions;
using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using Xunit;

namespace MistyHarbour.Tests.Story.Model;

/// <summary>
/// The English narration (a line of the story with no speaker) tells the story in one voice: in the third person,
/// never speaking to the player or as the hero, and in the present tense, as its lines read in story order.
/// </summary>
public sealed partial class StoryNarrationVoiceTests
{
    /// <summary>The player or the hero named as a person: "you", "your", "I", "me", "my".</summary>
    [GeneratedRegex(@"\b(you|your|yours|I|me|my)\b")]
    private static partial Regex PersonWords();

    /// <summary>The past tense the narration slipped into: a bell that rang, a light that flickered and went out, a dawn that came.</summary>
    [GeneratedRegex(@"\b(was|were|rang|flickered|went|came|did|shone|stood|saw)\b", RegexOptions.IgnoreCase)]
    private static partial Regex PastWords();

    public static TheoryData<string> Slips() => ["person", "tense"];

    [Theory]
    [MemberData(nameof(Slips))]
    public void The_english_narration_speaks_in_the_third_person_and_the_present_tense(string slip)
    {
        var words = slip == "person" ? PersonWords() : PastWords();
        var root = ContentLocator.FindRoot()!;
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")))!;
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(root, "Language", "en.json")))!;
        var narration = story.storyNodeDataList
            .Where(node => node.type == StoryNodeType.Dialogue && string.IsNullOrEmpty(node.dialogueData.role) && node.dialogueData.text is { Length: > 0 })
            .Select(node => (node.id, text: english.GetValueOrDefault(node.dialogueData.text!, node.dialogueData.text!)))
            // What a voice on the page says, in quotation marks, is its own.
            .Select(line => (line.id, said: Regex.Replace(line.text, "[“\"][^”\"]*[”\"]", "")))
            .ToList();
        Assert.NotEmpty(narration);
        var slips = narration.Where(line => words.IsMatch(line.said)).Select(line => line.id + ": " + line.said).ToList();
        Assert.True(slips.Count == 0, "narration out of its " + slip + ":\n" + string.Join("\n", slips));
    }
}
