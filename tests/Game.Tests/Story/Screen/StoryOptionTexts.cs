using System.Text.Json;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The option texts and the questions of the shipped story's choices, as each language table has them.</summary>
public static class StoryOptionTexts
{
    /// <summary>Every option's text of the story, with a picture or without (<paramref name="pictured"/>), in each language table.</summary>
    public static TheoryData<string, string> Of(bool pictured) =>
        InEachTable(Choices().SelectMany(view => view.GetProperty("optionDataList").EnumerateArray())
            .Where(option => (option.GetProperty("imagePath").ValueKind == JsonValueKind.String) == pictured)
            .Select(option => option.GetProperty("text").GetString()!));

    /// <summary>Every choice's question, in each language table; a choice without one fails.</summary>
    public static TheoryData<string, string> Questions() =>
        InEachTable(Choices().Select(view => view.GetProperty("question").GetString() is { Length: > 0 } question
            ? question
            : throw new InvalidDataException("a choice of the story asks no question: " + view)));

    private static IEnumerable<JsonElement> Choices()
    {
        using var story = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")));
        return story.RootElement.GetProperty("storyNodeDataList").EnumerateArray()
            .Where(node => node.TryGetProperty("optionViewData", out var view) && view.ValueKind == JsonValueKind.Object
                && view.GetProperty("optionDataList").GetArrayLength() > 0)
            .Select(node => node.GetProperty("optionViewData").Clone())
            .ToList();
    }

    private static TheoryData<string, string> InEachTable(IEnumerable<string> texts)
    {
        var keys = texts.ToList();
        Assert.NotEmpty(keys);
        var root = ContentLocator.FindRoot()!;
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "zh-hans", "zh-hant", "en", "ja" })
        {
            using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Language", language + ".json")));
            foreach (var key in keys)
                data.Add(language, table.RootElement.GetProperty(key).GetString()!);
        }
        return data;
    }
}
