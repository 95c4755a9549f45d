using Loom;
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Editor;

/// <summary>
/// The story editor's scene, which the desktop build opens instead of the game: the editor's layout with the
/// game's story screen inside it for test plays, the new-game state from the game content and the speaker table.
/// </summary>
public static class EditorScene
{
    public const string SceneName = "StoryEditor";
    public const string LayoutAddress = "Editor/AvgMaker.prefab";
    public const string StoryScreenAddress = "StoryScreen/StoryScreen.prefab";
    public const string SpeakerStylesAddress = "Editor/SpeakerStyles.asset";

    /// <summary>Starts the engine's services and opens the editor on the project folder (none: last or default).</summary>
    public static bool Start(IAssetResolver resolver, string? projectPath)
    {
        Application.IsEditor = true;
        return GameBoot.StartTool(resolver, SceneName, content => Build(content, projectPath));
    }

    /// <summary>The editor in the current scene; none (logged) when its layout is missing.</summary>
    public static AvgMaker? Build(IAssetResolver resolver, string? projectPath)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (resolver.Resolve(LayoutAddress, typeof(Template)) is not Template layout)
        {
            Log.Error("editor layout missing: " + LayoutAddress);
            return null;
        }
        var root = layout.Instantiate(null, resolver);
        var maker = root.GetComponent<AvgMaker>();
        if (maker == null)
        {
            Log.Error("editor layout lacks its editor: " + LayoutAddress);
            return null;
        }
        // The story screen of a test play shows its own texts (the seconds of a timed option, its buttons) in the
        // editor's language; the story's lines stay as written.
        MV.Avg.LocalizationMgr.Init();
        maker.startProjectPath = projectPath;
        maker.contentResolver ??= resolver;
        maker.dataDefine ??= resolver.Resolve(GameBoot.GameContentAddress, typeof(DataDefine)) as DataDefine;
        maker.speakerStyles ??= resolver.Resolve(SpeakerStylesAddress, typeof(SpeakerStyleTable)) as SpeakerStyleTable;
        if (maker.avgPlayer == null && resolver.Resolve(StoryScreenAddress, typeof(Template)) is Template screen)
        {
            var stage = root.Find("PlayStage") ?? root;
            var player = screen.Instantiate(stage, resolver);
            player.SetActive(false);
            maker.avgPlayer = player.GetComponent<AvgPlayer>();
        }
        if (maker.avgPlayer == null)
            Log.Error("story screen missing for test plays: " + StoryScreenAddress);
        return maker;
    }
}
