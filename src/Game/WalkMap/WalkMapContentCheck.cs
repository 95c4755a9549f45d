/*
 * Gathers faults in one list that every pass appends to, so a single run reports as much as it can
 * instead of stopping at the first problem. Faults first loads the map configurations, the free
 * stages and the story nodes, then builds a ContentIndex from them, because the later passes ask
 * that index whether a named room, scene or story node exists. Templates are read as plain JSON
 * and walked recursively, with component classes recognised by their "$type" and map-event texts
 * found through the MapEventFields table. MapEventTable judges each text, and the passes here add
 * only the address and path at which it was found.
 */
using System.Text.Json;
using Loom.Content;
using MistyHarbour.MiniGames.DropSlots;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.MiniGames.MapGames;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.Pages;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The content build's check of the walk map: the map configuration (unique ids, room ids without "_", every
/// room's scene configured and its template present), every map-event text of the rooms and figures run through
/// the command table (no unmatched command, no unreadable number, no unconfigured room or scene, no missing story
/// node), with the commands the games hand their room and those the story's results leave in "WalkMapEvent", and
/// no template binding the page's developer hooks to a button.
/// </summary>
public sealed class WalkMapContentCheck : ContentCheck
{
    public const string StoryAddress = "AvgStory/story.json";
    /// <summary>
    /// Taken with nameof so that renaming either method on WalkGame carries over to this list;
    /// templates name their methods as plain strings.
    /// </summary>
    public static readonly string[] DeveloperHooks = [nameof(WalkGame.TestAddMapEvent), nameof(WalkGame.TestHurt)];

    /// <summary>
    /// The fields of components that hold map-event texts, by the component's class; "[]" steps into every item of
    /// a list.
    /// </summary>
    private static readonly (Type Owner, string[] Path)[] MapEventFields =
    [
        (typeof(WalkMap), ["enterMapEvent"]),
        (typeof(InteractiveItem), ["data", "content"]),
        (typeof(WalkGameWindow), ["enterEffectContent"]),
        (typeof(WalkGameWindow), ["closeEffectContent"]),
        (typeof(MonsterBase), ["triggerMapEvent"]),
        (typeof(MapEffect), ["finishContent"]),
        (typeof(InteractiveBtn), ["content"]),
        (typeof(InteractiveObjectPlus), ["content"]),
        (typeof(GameContainerWindow), ["gameFinishContent"]),
        (typeof(ChooseMapGameContent), ["successContent"]),
        (typeof(OldHouseGamePlay), ["year1998Data", "content"]),
        (typeof(RadioGame), ["correctPassword", ListItems, "targetRoomId"]),
        (typeof(SlideBlockGame), ["content"]),
        (typeof(ShaBaoGame), ["content"]),
        (typeof(PhotoFrameGame), ["finishContent"]),
        (typeof(WormHole), ["rewardEvent"]),
    ];

    private const string ListItems = "[]";

    /// <summary>
    /// The order matters up to the index: it must hold all configurations and story nodes before
    /// any event text is checked, since a text may name a room or node that is defined in another
    /// asset or later in the story.
    /// </summary>
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        var configs = new List<MapConfigData>();
        var freeStages = new List<(string Address, FreeStage Stage)>();
        foreach (var address in content.Files.Addresses.Where(a => content.Files.KindOf(a) == ContentFileKind.DataAsset))
        {
            // An asset that fails to resolve comes back as null and fits neither branch. Its fault
            // is already recorded, but its rooms and scenes are then missing from the index, so
            // texts naming them are reported as well.
            var asset = Resolve(content.Resolver, address, typeof(DataAsset), faults);
            if (asset is MapConfigData config)
                configs.Add(config);
            else if (asset is FreeStage stage)
                freeStages.Add((address, stage));
        }
        var templates = content.Files.Addresses.Where(a => a.EndsWith(PageViewData.TemplateExtension, StringComparison.Ordinal)).ToList();
        var storyNodes = StoryNodes(content.Files, faults);
        // Null and empty ids are dropped, so an event with an empty node name cannot pass as a
        // known node.
        var index = new ContentIndex(configs, storyNodes.Select(n => n.id).OfType<string>().Where(id => id.Length > 0).ToHashSet(StringComparer.Ordinal));
        foreach (var config in configs)
            CheckConfig(config, content.Files, faults);
        foreach (var address in templates)
            CheckTemplate(content.Files, address, index, faults);
        CheckStoryResults(storyNodes, index, faults);
        CheckMapExits(freeStages, configs, faults);
        return faults;
    }

    private static object? Resolve(ContentFolderResolver resolver, string address, Type type, List<string> faults)
    {
        // Only ContentException becomes a fault line; any other exception leaves the check and
        // ends the run.
        try
        {
            return resolver.Resolve(address, type);
        }
        catch (ContentException e)
        {
            faults.Add(address + ": " + e.Message);
            return null;
        }
    }

    private static List<StoryNodeData> StoryNodes(ContentSet set, List<string> faults)
    {
        // Content without a story file is no fault in itself. The empty node list still makes
        // HasStoryNode answer false for every id, so a map event that depends on a node is
        // reported.
        if (!set.Contains(StoryAddress))
            return [];
        try
        {
            return StoryData.LoadJson(File.ReadAllText(set.FullPath(StoryAddress))).storyNodeDataList;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException)
        {
            // An unreadable story gives one fault and an empty list, which lets the configuration
            // and template passes still run.
            faults.Add(StoryAddress + ": " + e.Message);
            return [];
        }
    }

    /// <summary>
    /// A story result that writes "WalkMapEvent" leaves map-event commands for the room that played the story, so
    /// its value must read as one.
    /// </summary>
    private static void CheckStoryResults(List<StoryNodeData> nodes, IMapEventContentIndex index, List<string> faults)
    {
        foreach (var node in nodes)
        {
            // A node can carry results in its dialogue and in each of its options. Either part may
            // be missing, so the list can hold nulls, which the SelectMany below turns into empty
            // sequences.
            var results = new List<ResultData?> { node.dialogueData?.resultData };
            results.AddRange(node.optionViewData?.optionDataList.Select(o => o.resultData) ?? []);
            foreach (var result in results.SelectMany(r => r?.resultList ?? []).Where(r => r.key == WalkGame.WalkMapEventKey))
            {
                foreach (var fault in MapEventTable.Check(result.value, index))
                    faults.Add(StoryAddress + " node " + node.id + ", result " + result.ToEditFormat() + ": " + fault);
            }
        }
    }

    private static void CheckConfig(MapConfigData config, ContentSet set, List<string> faults)
    {
        // Ids are compared within this one configuration asset only; the same room id in two
        // assets is not reported here.
        var hub = config.mapConfigDataHub;
        var where = config.Address + ": ";
        Repeated(hub.sceneConfigDataList.Select(s => s.sceneId), "map scene", where, faults);
        Repeated(hub.roomConfigDataList.Select(r => r.roomId), "room", where, faults);
        var scenes = hub.sceneConfigDataList.Select(s => s.sceneId).ToHashSet(StringComparer.Ordinal);
        foreach (var room in hub.roomConfigDataList)
        {
            // A bad id does not end the checks for the room: its scene and template are still
            // looked up and may add faults of their own.
            if (string.IsNullOrWhiteSpace(room.roomId) || room.roomId.Contains('_', StringComparison.Ordinal))
                faults.Add(where + "the room id \"" + room.roomId + "\" is blank or holds \"_\", which walk-map data cannot name");
            if (!scenes.Contains(room.sceneId))
            {
                faults.Add(where + "the room " + room.roomId + " belongs to the unconfigured map scene " + room.sceneId);
                // The template path is built from the scene id, so looking for it under an
                // unconfigured scene would only repeat the same mistake as a second fault.
                continue;
            }
            // The folder is the scene and the file is the room: scene "A" with room "B" must have
            // its template at WalkMapFolderPath + "/A/B" + the template extension.
            var template = WalkGame.WalkMapFolderPath + "/" + room.sceneId + "/" + room.roomId + PageViewData.TemplateExtension;
            if (!set.Contains(template))
                faults.Add(where + "the room " + room.roomId + " has no template " + template);
        }
    }

    /// <summary>
    /// A free stage's map exit fires on the entry the map chooser sends ("GoToMap_" + a scene's entry point), so it
    /// must name one exactly, start point included; anything else can never fire.
    /// </summary>
    private static void CheckMapExits(List<(string Address, FreeStage Stage)> freeStages, List<MapConfigData> configs, List<string> faults)
    {
        // The entry points of all configurations are pooled, without the "GoToMap_" prefix,
        // because an exit's stringValue is compared in that bare form. Empty entry points are left
        // out, so an exit with an empty value is reported too.
        var entries = configs.SelectMany(c => c.mapConfigDataHub.sceneConfigDataList)
            .Select(s => s.enterPointRoomName).Where(e => !string.IsNullOrEmpty(e)).ToHashSet(StringComparer.Ordinal);
        foreach (var (address, stage) in freeStages)
        {
            foreach (var exit in stage.jumpConditionList.Where(j => j.triggerType == FreeStage.ExitTriggerType.GoToMap))
            {
                if (!entries.Contains(exit.stringValue))
                    faults.Add(address + ": the map exit \"" + exit.stringValue + "\" names no map entry point of the map configuration, so it never fires");
            }
        }
    }

    private static void Repeated(IEnumerable<string> ids, string what, string where, List<string> faults)
    {
        // Grouping gives one fault per id however often it recurs: the ids a, b, a, a yield a
        // single line for a. The comparison is ordinal, so ids differing only in case count as
        // different.
        foreach (var id in ids.GroupBy(i => i, StringComparer.Ordinal).Where(g => g.Count() > 1))
            faults.Add(where + "the " + what + " id " + id.Key + " is configured more than once");
    }

    private static void CheckTemplate(ContentSet set, string address, IMapEventContentIndex index, List<string> faults)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(set.FullPath(address)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            // The template check of the content build reports broken files.
            return;
        }
        // The elements read from the document's own memory, so the whole walk must finish before
        // it is disposed; Walk therefore adds finished strings to the list and keeps no element.
        using (document)
            Walk(document.RootElement, address, "$", index, faults);
    }

    /// <summary>
    /// Visits every object and array below the element, depth first, extending the path as it goes,
    /// so a fault can point to a place such as "$.children[2].content".
    /// </summary>
    private static void Walk(JsonElement element, string address, string path, IMapEventContentIndex index, List<string> faults)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
                Walk(item, address, path + "[" + i++ + "]", index, faults);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object)
            return;
        foreach (var property in element.EnumerateObject())
        {
            // Looks at every object whatever its "$type", since a binding need not sit directly on
            // a component. The property name matches in any case, the method name only exactly.
            if (string.Equals(property.Name, "Method", StringComparison.OrdinalIgnoreCase) && property.Value.ValueKind == JsonValueKind.String
                && DeveloperHooks.Contains(property.Value.GetString(), StringComparer.Ordinal))
                faults.Add(address + " " + path + ": binds the developer hook " + property.Value.GetString() + ", which only the developer console may reach");
        }
        if (element.TryGetProperty("$type", out var typeName) && typeName.ValueKind == JsonValueKind.String && ComponentType(typeName.GetString()) is { } type)
        {
            // A component can match several rows, as WalkGameWindow has two, and a subclass also
            // matches the rows of its base classes, so the loop runs through the whole table
            // without stopping at the first hit.
            foreach (var (owner, fieldPath) in MapEventFields)
            {
                if (!owner.IsAssignableFrom(type))
                    continue;
                foreach (var (fieldAt, text) in Fields(element, fieldPath, path))
                {
                    foreach (var fault in MapEventTable.Check(text, index))
                        faults.Add(address + " " + fieldAt + ": " + fault);
                }
            }
        }
        // Descends into the fields just checked as well. Their texts are not checked twice,
        // because a string ends the walk at once and a nested object is checked only for its own
        // "$type".
        foreach (var property in element.EnumerateObject())
            Walk(property.Value, address, path + "." + property.Name, index, faults);
    }

    /// <summary>
    /// Accepts the short or the full class name from the game's assembly. For an unknown name it
    /// gives null, and Walk then skips the field table but still visits the children.
    /// </summary>
    private static Type? ComponentType(string? name) =>
        name == null ? null : typeof(WalkMap).Assembly.GetTypes().FirstOrDefault(t => t.Name == name || t.FullName == name);

    /// <summary>The texts at a field path below a component, each with the path it was found at.</summary>
    private static IEnumerable<(string Path, string Text)> Fields(JsonElement element, IReadOnlyList<string> fieldPath, string path)
    {
        // The path is used up, so this element is the value itself. Anything but a string, JSON
        // null included, yields nothing and no fault.
        if (fieldPath.Count == 0)
        {
            if (element.ValueKind == JsonValueKind.String)
                yield return (path, element.GetString()!);
            yield break;
        }
        // Each call consumes one step of the path. For correctPassword, "[]", targetRoomId on a
        // component at "$", the second item's text is returned with the path
        // "$.correctPassword[1].targetRoomId".
        var rest = fieldPath.Skip(1).ToList();
        if (fieldPath[0] == ListItems)
        {
            // A missing property or a value of another kind ends the search quietly, so a
            // component may leave out any field in the table.
            if (element.ValueKind != JsonValueKind.Array)
                yield break;
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                foreach (var found in Fields(item, rest, path + "[" + i++ + "]"))
                    yield return found;
            }
        }
        else if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(fieldPath[0], out var next))
        {
            foreach (var found in Fields(next, rest, path + "." + fieldPath[0]))
                yield return found;
        }
    }

    /// <summary>
    /// Answers for all configurations together: a room or scene counts as known if any one of them
    /// holds it, whichever map the asking text belongs to.
    /// </summary>
    private sealed class ContentIndex(List<MapConfigData> configs, HashSet<string> storyNodes) : IMapEventContentIndex
    {
        public bool HasRoom(string roomId) => configs.Any(c => c.mapConfigDataHub.GetRoomConfigData(roomId) != null);

        public bool HasScene(string sceneId) => configs.Any(c => c.mapConfigDataHub.GetSceneConfigData(sceneId) != null);

        public bool HasStoryNode(string nodeId) => storyNodes.Contains(nodeId);
    }
}
