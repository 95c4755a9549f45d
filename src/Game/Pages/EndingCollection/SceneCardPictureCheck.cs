using System.Text.Json;
using Loom.Content;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Stage;
using MV.Avg;

namespace MistyHarbour.Pages.EndingCollection;

/// <summary>
/// The content build's check that every scene card of the ending collection shows its own scene: its picture is
/// the story place the scene's first lines stand over, painted for the cards (<see cref="PictureName"/>), or,
/// where the card names its place itself (<see cref="StageNode.cardPlace"/>), that place, which must be one of the
/// story's places. A scene that plays no story line (a film, the chat, a walk, the days at home) names its place.
/// </summary>
public sealed class SceneCardPictureCheck : ContentCheck
{
    /// <summary>Where the story's places are.</summary>
    public const string PlaceFolder = AssetUtil.PlayerModeProjectName + "/Background/";

    /// <summary>The story the places are read from.</summary>
    public const string StoryAddress = AssetUtil.PlayerModeProjectName + "/" + AssetUtil.StoryFileName;

    /// <summary>The picture a scene card shows for a story place: the place painted at the cards' size.</summary>
    public static string PictureName(string place) => "scene_" + place;

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        var story = ReadStory(content, faults);
        foreach (var template in content.Templates)
        {
            var cards = template.Components.Where(c => c.Component is StageNode { data.isEnding: false }).ToList();
            if (cards.Count == 0)
                continue;
            using var document = JsonDocument.Parse(File.ReadAllBytes(content.Files.FullPath(template.Address)));
            foreach (var found in cards)
            {
                // A component read on its own leaves its references none: the addresses are read from the template.
                var data = At(document.RootElement, found.JsonPath).GetProperty("data");
                if (AssetOf(data, "contentSprite") is not { } picture)
                    continue;
                var card = (StageNode)found.Component;
                var scene = AssetOf(data, "targetStageScene") is { } address ? content.TryResolve(address, typeof(StageScene)) as StageScene : null;
                var where = $"{template.Address} {found.JsonPath} ({found.ObjectName})";
                var place = card.cardPlace.Length > 0 ? card.cardPlace : OpeningPlace(scene, story);
                if (place == null)
                    faults.Add(where + ": its scene opens on no story line; name the place its card shows (cardPlace)");
                else if (!content.Files.Contains(PlaceFolder + place + ".png"))
                    faults.Add(where + ": its place \"" + place + "\" is not a picture of " + PlaceFolder);
                else if (AssetTypes.NameOf(picture) != PictureName(place))
                    faults.Add(where + ": shows \"" + AssetTypes.NameOf(picture) + "\", not its scene's place \"" + place + "\" (" + PictureName(place) + ")");
            }
        }
        return faults;
    }

    /// <summary>The element a path of the form "$.children[0].components[1]" names.</summary>
    private static JsonElement At(JsonElement root, string path)
    {
        var at = root;
        foreach (var step in path.Split('.').Skip(1))
        {
            var open = step.IndexOf('[', StringComparison.Ordinal);
            at = open < 0 ? at.GetProperty(step) : at.GetProperty(step[..open])[int.Parse(step[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)];
        }
        return at;
    }

    private static string? AssetOf(JsonElement data, string field) =>
        data.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$asset", out var a)
            && a.ValueKind == JsonValueKind.String ? a.GetString() : null;

    /// <summary>
    /// The place (a picture of <see cref="PlaceFolder"/>, without ".png") a scene that plays the story opens on: the
    /// first background from its first node on, along the story; none for a scene that plays no story line.
    /// </summary>
    public static string? OpeningPlace(StageScene? scene, StoryData? story)
    {
        if (scene is not { pageViewType: StagePageViewType.AvgScene } || story == null)
            return null;
        var start = scene.initDataList.FirstOrDefault(a => a.type == ActionType.SetStoryNodeId)?.stringValue;
        var byId = StoryBranches.ById(story);
        var seen = new HashSet<StoryNodeData>(ReferenceEqualityComparer.Instance);
        for (var node = start != null ? byId.GetValueOrDefault(start) : null; node != null && seen.Add(node); node = StoryBranches.Following(story, node, byId).FirstOrDefault())
        {
            if (node.type == StoryNodeType.Dialogue && node.dialogueData?.backgroundData?.path is { Length: > 0 } path)
                return AssetTypes.NameOf(path);
        }
        return null;
    }

    private static StoryData? ReadStory(ContentScan content, List<string> faults)
    {
        if (!content.Files.Contains(StoryAddress))
            return null;
        try
        {
            return StoryData.LoadJson(File.ReadAllText(content.Files.FullPath(StoryAddress)));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException)
        {
            faults.Add(StoryAddress + ": " + e.Message);
            return null;
        }
    }
}
