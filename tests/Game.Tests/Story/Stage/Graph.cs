/*
 * Builds stage graphs for tests by writing JSON text into a MemoryContent and loading it through
 * the same reader as other data assets. The chained methods store stages and scenes under
 * "Name.asset" and note the stage names; Build then writes GameContent.asset from those names and
 * loads it. References are plain addresses until then, so a stage may point to one added later.
 * MemoryContent keeps what it has loaded, so everything must be added before Build or Get: new
 * text for a loaded address is not seen.
 */
using System.Text.Json.Nodes;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Tests.Story.Stage;

/// <summary>
/// Small stage graphs written in the test: each stage and scene is a data asset named "Name.asset"; the game-content
/// asset lists the stages in the order they were added. Scene actions are "SetFloat key value" texts.
/// </summary>
internal sealed class Graph
{
    private readonly MemoryContent content = new();
    /// <summary>
    /// Becomes stageList in this order, so the stage added first heads the game content's list.
    /// </summary>
    private readonly List<string> stages = new();
    private readonly List<string> chapterTitles = new();
    /// <summary>
    /// Both lists exist from the start because NewGameFloat casts and appends without creating
    /// them.
    /// </summary>
    private readonly JsonObject newGame = new() { ["floatDataList"] = new JsonArray(), ["stringDataList"] = new JsonArray() };

    /// <summary>
    /// Makes a new node on each call, since a JSON node can hang under one parent only. "Night"
    /// gives {"$asset":"Night.asset"}.
    /// </summary>
    public static JsonObject Ref(string name) => new() { ["$asset"] = name + ".asset" };

    /// <summary>
    /// Appends without looking for the key, so calling it twice with one key leaves two entries.
    /// </summary>
    public Graph NewGameFloat(string key, float value)
    {
        ((JsonArray)newGame["floatDataList"]!).Add(new JsonObject { ["key"] = key, ["value"] = value });
        return this;
    }

    /// <summary>The game content's chapter titles, in play order.</summary>
    public Graph Chapters(params string[] titles)
    {
        // Adds to the titles already given; a second call continues the list and does not replace
        // it. Without a call the game content gets an empty title list.
        chapterTitles.AddRange(titles);
        return this;
    }

    /// <summary>A line in a chapter; an ending line's scenes each end the game.</summary>
    public Graph Line(string name, string chapter, string[] scenes, (string Condition, string? Target)[] jumps, bool ending = false)
    {
        // The overload without a chapter writes the line and its scenes and records the stage. The
        // steps after it change the stored text, and use content.Add because AddStage would list
        // the stage a second time.
        Line(name, scenes, jumps);
        var line = content.Json(name + ".asset");
        line["chapterTitle"] = chapter;
        content.Add(name + ".asset", line.ToJsonString());
        if (ending)
        {
            foreach (var entry in scenes)
            {
                // Scenes are stored under the name before the colon, so "D1:AvgScene" is found as
                // D1.asset. The end action is appended, which puts it after the scene's own
                // SetFloat in initDataList.
                var scene = content.Json(entry.Split(':')[0] + ".asset");
                ((JsonArray)scene["initDataList"]!).Add(new JsonObject { ["type"] = "CommonGameEnd", ["stringValue"] = "End" });
                content.Add(entry.Split(':')[0] + ".asset", scene.ToJsonString());
            }
        }
        return this;
    }

    /// <summary>A free stage that names a chapter of its own.</summary>
    public Graph FreeIn(string name, string chapter, params (string Exit, string? Target)[] exits)
    {
        // Free has already recorded the stage, so only its text is rewritten here with the chapter
        // added.
        Free(name, exits);
        var free = content.Json(name + ".asset");
        free["chapterTitle"] = chapter;
        content.Add(name + ".asset", free.ToJsonString());
        return this;
    }

    /// <summary>A line; scenes are "Name" or "Name:PageType"; jumps are (condition, target or null).</summary>
    public Graph Line(string name, string[] scenes, (string Condition, string? Target)[] jumps, bool autoSave = true, bool parentSet = true)
    {
        var sceneRefs = new JsonArray();
        foreach (var entry in scenes)
        {
            // "S1:AvgScene" gives the name S1 and the page type AvgScene; "S1" alone gets the page
            // type Empty. Its lists set S1_init and S1_finish to 1, so a test can tell from the
            // keys which list has run.
            var parts = entry.Split(':');
            var scene = new JsonObject
            {
                ["$type"] = "StageScene",
                ["pageViewType"] = parts.Length > 1 ? parts[1] : "Empty",
                ["initDataList"] = new JsonArray(Action("SetFloat", parts[0] + "_init", 1)),
                ["finishDataList"] = new JsonArray(Action("SetFloat", parts[0] + "_finish", 1)),
            };
            // With parentSet false the property is left out altogether, not written as null.
            if (parentSet)
                scene["parent"] = Ref(name);
            // Scenes and stages share one set of addresses. The line is stored after its scenes,
            // so a scene with the line's own name would be overwritten.
            content.Add(parts[0] + ".asset", scene.ToJsonString());
            sceneRefs.Add(Ref(parts[0]));
        }
        // Jumps keep the order they were given in. A null target is written as JSON null and an
        // empty condition as an empty text.
        var jumpList = new JsonArray();
        foreach (var (condition, target) in jumps)
            jumpList.Add(new JsonObject { ["condition"] = condition, ["target"] = target == null ? null : Ref(target) });
        var line = new JsonObject
        {
            ["$type"] = "StageLine",
            ["autoSave"] = autoSave,
            ["sceneList"] = sceneRefs,
            ["jumpConditionList"] = jumpList,
        };
        return AddStage(name, line);
    }

    /// <summary>A free stage; exits are ("map:Name" or a condition, target).</summary>
    public Graph Free(string name, params (string Exit, string? Target)[] exits)
    {
        var list = new JsonArray();
        foreach (var (exit, target) in exits)
        {
            // "map:Lamp" becomes a GoToMap exit with the value Lamp, the four characters of the
            // prefix cut off. Other text becomes a Condition exit unchanged, and that includes
            // "Map:Lamp", as the match is by exact case.
            var isMap = exit.StartsWith("map:", StringComparison.Ordinal);
            list.Add(new JsonObject
            {
                ["triggerType"] = isMap ? "GoToMap" : "Condition",
                ["stringValue"] = isMap ? exit[4..] : exit,
                ["target"] = target == null ? null : Ref(target),
            });
        }
        var free = new JsonObject
        {
            ["$type"] = "FreeStage",
            ["initDataList"] = new JsonArray(Action("SetFloat", name + "_init", 1)),
            ["finishDataList"] = new JsonArray(Action("SetFloat", name + "_finish", 1)),
            ["jumpConditionList"] = list,
        };
        return AddStage(name, free);
    }

    /// <summary>An extra scene asset that no line lists.</summary>
    public Graph LooseScene(string name, string? parent)
    {
        // Goes straight to the content and not through AddStage, so it stays out of stageList. It
        // has no page type and no action lists; a null parent leaves that property out.
        var scene = new JsonObject { ["$type"] = "StageScene" };
        if (parent != null)
            scene["parent"] = Ref(parent);
        content.Add(name + ".asset", scene.ToJsonString());
        return this;
    }

    public DataDefine Build()
    {
        // The new-game data is parsed from its own text to get a copy, because a node already
        // placed in one document cannot be put in another. A second Build returns the object
        // loaded by the first.
        var list = new JsonArray(stages.Select(s => (JsonNode)Ref(s)).ToArray());
        content.Add("GameContent.asset", new JsonObject
        {
            ["$type"] = "DataDefine",
            ["originPlayerData"] = JsonNode.Parse(newGame.ToJsonString()),
            ["stageList"] = list,
            ["chapterTitleList"] = new JsonArray(chapterTitles.Select(t => (JsonNode)JsonValue.Create(t)).ToArray()),
        }.ToJsonString());
        return content.Get<DataDefine>("GameContent.asset");
    }

    /// <summary>
    /// Takes the name without ".asset" and returns the same object on repeated calls. A name that
    /// was never added gives null in spite of the return type.
    /// </summary>
    public T Get<T>(string name) where T : class => content.Get<T>(name + ".asset");

    /// <summary>
    /// Adding a name twice replaces the text but lists the stage twice.
    /// </summary>
    private Graph AddStage(string name, JsonObject json)
    {
        content.Add(name + ".asset", json.ToJsonString());
        stages.Add(name);
        return this;
    }

    private static JsonObject Action(string type, string key, float value) =>
        new() { ["type"] = type, ["key"] = key, ["floatValue"] = value };
}
