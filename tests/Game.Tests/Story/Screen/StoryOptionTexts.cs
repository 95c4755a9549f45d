using System.Text.Json;
using MistyHarbour.Boot;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The option texts of the shipped story, as each language table has them.</summary>
public static class StoryOptionTexts
{
    /// <summary>Every option's text of the story, with a picture or without (<paramref name="pictured"/>), in each language table.</summary>
    public static TheoryData<string, string> Of(bool pictured)
    {
        var root = ContentLocator.FindRoot()!;
        using var story = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")));
        var keys = new List<string>();
        foreach (var node in story.RootElement.GetProperty("storyNodeDataList").EnumerateArray())
        {
            if (!node.TryGetProperty("optionViewData", out var view) || view.ValueKind != JsonValueKind.Object)
                continue;
            foreach (var option in view.GetProperty("optionDataList").EnumerateArray())
            {
                if ((option.GetProperty("imagePath").ValueKind == JsonValueKind.String) == pictured)
                    keys.Add(option.GetProperty("text").GetString()!);
            }
        }
        Assert.NotEmpty(keys);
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
