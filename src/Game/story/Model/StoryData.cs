/*
 * Loads, saves, numbers and checks a whole story. LoadJson parses the text, builds the nodes in
 * file order and then runs the version update, while ToJson writes the same two members back.
 * SetChildIndex and CheckAssets both walk the node list, whose order gives each node its position.
 * The asset check picks the node's active part by type and reports each name to the record it is
 * given.
 */
using System.Globalization;
using System.Text.Json;
using MV.Avg;

/// <summary>The story file: its nodes in play order and its version.</summary>
public sealed class StoryData : BaseStoryData
{
    public const string CurrentVersion = "V0.2";

    public List<StoryNodeData> storyNodeDataList = new();

    public override string DataVersion => CurrentVersion;

    /// <summary>Reads a story file and brings it to the current version; throws <see cref="FormatException"/> on bad text.</summary>
    public static StoryData LoadJson(string? text) => JsonRead.Read(text, ReadStoryData);

    private static StoryData ReadStoryData(JsonElement document)
    {
        var root = JsonRead.RequireObject(document, "story");
        // Stays null when the file names no version; the log line below therefore shows the value
        // as it was before the update.
        var story = new StoryData { version = JsonRead.String(root, "version", null) };
        Loom.Log.Info("StoryData version:" + story.version);
        foreach (var item in JsonRead.Objects(root, "storyNodeDataList"))
            story.storyNodeDataList.Add(StoryNodeData.ReadJson(item));
        // Has to run last: by now version holds the file's own value and the list holds all nodes,
        // so the update works on the complete story.
        story.UpdateToNewVersion();
        return story;
    }

    /// <summary>
    /// Writes the version field as it stands, not CurrentVersion, so a story built in code needs
    /// its version set before saving.
    /// </summary>
    public string ToJson()
    {
        var writer = new CompactJsonWriter();
        writer.BeginObject()
            .ArrayMember("storyNodeDataList", storyNodeDataList, (w, node) => node.WriteJson(w))
            .Member("version", version)
            .EndObject();
        return writer.ToString();
    }

    /// <summary>Writes each node's list position into the node and its three parts.</summary>
    public void SetChildIndex()
    {
        // Positions start at 0 and are only a snapshot: after inserting, removing or moving a
        // node, call this again. With three nodes, removing the first leaves indexes 1 and 2 in
        // the others until then.
        for (var i = 0; i < storyNodeDataList.Count; i++)
        {
            var node = storyNodeDataList[i];
            node.index = i;
            node.dialogueData.index = i;
            node.optionViewData.index = i;
            node.jumpData.index = i;
        }
    }

    /// <summary>Records every portrait, picture and sound the story names as used or missing.</summary>
    public override void CheckAssets(IAssetRecord record, IStoryAssetFolders folders)
    {
        Loom.Log.Info("资源检查开始...");
        for (var i = 0; i < storyNodeDataList.Count; i++)
        {
            var node = storyNodeDataList[i];
            // Only the part that matches the type is checked. An Option node may still carry
            // pictures in its dialogueData, but those are not reported, and nodes of any other
            // type are passed over.
            switch (node.type)
            {
                case StoryNodeType.Option:
                    CheckOptionAssets(node, i, record, folders);
                    break;
                case StoryNodeType.Dialogue:
                    CheckDialogueAssets(node, i, record, folders);
                    break;
            }
        }
    }

    /// <summary>
    /// The position comes from the caller's loop rather than from node.index, so the reports are
    /// right even when SetChildIndex has not been run.
    /// </summary>
    private static void CheckDialogueAssets(StoryNodeData node, int position, IAssetRecord record, IStoryAssetFolders folders)
    {
        var dialogue = node.dialogueData;
        CheckPortrait(dialogue.leftPortraitData, position, record, folders);
        CheckPortrait(dialogue.rightPortraitData, position, record, folders);
        CheckPortrait(dialogue.centerPortraitData, position, record, folders);
        CheckBackground(dialogue.backgroundData, position, record, folders);
        CheckBackground(dialogue.foregroundData, position, record, folders);
        record.CheckAudioAssets(node, position, dialogue.bgm);
        record.CheckAudioAssets(node, position, dialogue.enterSound);
    }

    private static void CheckOptionAssets(StoryNodeData node, int position, IAssetRecord record, IStoryAssetFolders folders)
    {
        var view = node.optionViewData;
        CheckPortrait(view.portraitData, position, record, folders);
        CheckBackground(view.backgroundData, position, record, folders);
        CheckBackground(view.foregroundData, position, record, folders);
        foreach (var option in view.optionDataList)
            record.CheckAudioAssets(node, position, option.clickSound);
    }

    private static void CheckPortrait(PortraitData portrait, int position, IAssetRecord record, IStoryAssetFolders folders)
    {
        // Player portraits and blank paths name no file to look for, so they count neither as used
        // nor as missing.
        if (portrait.isPlayer || string.IsNullOrWhiteSpace(portrait.path))
            return;
        // AssetFileName may give null; the empty string keeps the lookup and the record calls
        // supplied with a real string.
        var fileName = portrait.AssetFileName() ?? "";
        if (StoryAssetPath.FileExists(folders.RolePath, fileName))
            record.RecordUsedRoleTexture(fileName);
        else
            record.RecordMissingRoleTexture(fileName, IndexNote(position));
    }

    private static void CheckBackground(BackgroundData background, int position, IAssetRecord record, IStoryAssetFolders folders)
    {
        // A null or blank path means no picture is named. BackgroundData.BlankPath is not blank in
        // this sense and is looked up like other files.
        if (string.IsNullOrWhiteSpace(background.path))
            return;
        if (StoryAssetPath.FileExists(folders.BackgroundPath, background.path))
        {
            record.RecordUsedBackgroundTexture(background.path);
            return;
        }
        Loom.Log.Info(string.Format(CultureInfo.InvariantCulture, "missing {0} {1}", false, background.ctrl) + background.path);
        record.RecordMissingBackgroundTexture(background.path, IndexNote(position));
    }

    private static string IndexNote(int position) => "index=" + position.ToString(CultureInfo.InvariantCulture);
}
