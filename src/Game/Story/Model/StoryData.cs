/*
 * Loads, saves and checks a whole story. The text overload of LoadJson encodes to UTF-8 and passes
 * the bytes to the other overload, which checks them, lets Read and ReadNodes build the nodes,
 * turns reading errors into FormatException and stamps the current version. ToJson writes the same
 * two members back. SetChildIndex and CheckAssets work on the list in memory; LoadJson does not
 * call SetChildIndex itself, so run it when the stored positions are needed.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using MV.Avg;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Model;

/// <summary>The story file: its nodes in play order and its version.</summary>
public sealed class StoryData : BaseStoryData
{
    /// <summary>
    /// RefreshVersion copies this into the version field through DataVersion, so a loaded story
    /// carries it whatever its file said.
    /// </summary>
    public const string CurrentVersion = "V0.2";

    public List<StoryNodeData> storyNodeDataList = new();

    public override string DataVersion => CurrentVersion;

    /// <summary>
    /// Throws on an unpaired surrogate, where the default encoding would quietly put a replacement
    /// character into the story text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a story file and brings it to the current version; throws <see cref="FormatException"/> on bad text.</summary>
    public static StoryData LoadJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException("empty JSON text");
        int byteCount;
        try
        {
            // Counting first finds bad text before a buffer is rented, and gives the true size:
            // "é" is one char but two bytes.
            byteCount = StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new FormatException("not valid UTF-16 text", e);
        }
        // The rented array may be longer than asked for and hold old bytes, so only the first
        // length bytes are parsed. It goes back in the finally block, after parsing has ended,
        // also when parsing throws.
        var buffer = ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            var length = StrictUtf8.GetBytes(text, buffer);
            return LoadJson(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Reads a story file from its UTF-8 bytes (a leading byte order mark is allowed) and brings it to the current
    /// version; throws <see cref="FormatException"/> on bad text, including bytes that are not UTF-8.
    /// </summary>
    public static StoryData LoadJson(ReadOnlySpan<byte> utf8Json)
    {
        // The mark has to go first, since Utf8JsonReader does not accept it as the start of JSON.
        utf8Json = JsonWalk.WithoutBom(utf8Json);
        if (JsonWalk.IsBlank(utf8Json))
            throw new FormatException("empty JSON text");
        // Checking the whole span up front also covers bytes inside members that are later only
        // skipped.
        if (!Utf8.IsValid(utf8Json))
            throw new FormatException("not valid UTF-8 text");
        StoryData story;
        try
        {
            story = Read(utf8Json);
        }
        catch (JsonException e)
        {
            throw JsonWalk.NotValid(e);
        }
        catch (FormatException)
        {
            // Logs the version for diagnosis; the bare throw then passes on the first error with
            // its stack trace.
            ReportVersionOfBrokenFile(utf8Json);
            throw;
        }
        catch (Exception e) when (Loom.Storage.StoredText.IsBad(e))
        {
            // A name or string escape that is no valid UTF-16 (a lone surrogate) fails only when it is compared or read.
            throw new FormatException("unreadable text: " + e.Message, e);
        }
        // Logged before the update, which overwrites it: a file with "V0.1" logs V0.1 and is
        // returned as V0.2.
        Loom.Log.Info("StoryData version:" + story.version);
        story.UpdateToNewVersion();
        return story;
    }

    private static StoryData Read(ReadOnlySpan<byte> utf8Json)
    {
        var reader = new Utf8JsonReader(utf8Json);
        JsonWalk.BeginRoot(ref reader, "story");
        var story = new StoryData();
        while (JsonWalk.NextMember(ref reader))
        {
            // One TextPool serves all nodes of the list, so pooled strings are handled across the
            // story and not per node.
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("storyNodeDataList"u8))
                ReadNodes(ref reader, new TextPool(), story.storyNodeDataList);
            else if (name.SequenceEqual("version"u8))
                story.version = JsonWalk.String(ref reader, "version");
            else
                JsonWalk.SkipValue(ref reader);
        }
        JsonWalk.EndRoot(ref reader);
        return story;
    }

    private static void ReadNodes(ref Utf8JsonReader reader, TextPool pool, List<StoryNodeData> nodes)
    {
        // A repeated storyNodeDataList replaces the earlier nodes instead of adding to them. If
        // there is no array to read, the list stays empty, never null.
        nodes.Clear();
        if (!JsonWalk.BeginArray(ref reader, "storyNodeDataList"))
            return;
        while (JsonWalk.NextObject(ref reader, "storyNodeDataList"))
            nodes.Add(StoryNodeData.ReadJson(ref reader, pool));
    }

    /// <summary>
    /// A file with a node of the wrong shape still gets its version logged, as long as the text is JSON and the
    /// version itself is readable: the version comes last in the file, so it is looked up again here.
    /// </summary>
    private static void ReportVersionOfBrokenFile(ReadOnlySpan<byte> utf8Json)
    {
        JsonWalk.Validate(utf8Json);
        var reader = new Utf8JsonReader(utf8Json);
        reader.Read();
        // A root that is not an object, such as [], has no version to look up, so nothing is
        // logged.
        if (reader.TokenType != JsonTokenType.StartObject)
            return;
        // Stays null when the file has no version; the log line then ends after the colon. The
        // node list is skipped unread, so its wrong shape does not stop the search.
        string? version = null;
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("version"u8))
                version = JsonWalk.String(ref reader, "version");
            else
                JsonWalk.SkipValue(ref reader);
        }
        Loom.Log.Info("StoryData version:" + version);
    }

    public string ToJson()
    {
        // Writes the version field as it stands. A story created in code has null there until
        // RefreshVersion or UpdateToNewVersion is called.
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
        // Positions go stale when nodes are added, removed or moved, so call this again after such
        // a change. StoryBranches.Following checks node.index against the list and searches when
        // it does not match.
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
            // Only the part that matches the node's type is checked; a dialogue part left in an
            // option node is ignored, and other types record nothing.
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

    private static void CheckDialogueAssets(StoryNodeData node, int position, IAssetRecord record, IStoryAssetFolders folders)
    {
        var dialogue = node.dialogueData;
        CheckPortrait(dialogue.leftPortraitData, position, record, folders);
        CheckPortrait(dialogue.rightPortraitData, position, record, folders);
        CheckPortrait(dialogue.centerPortraitData, position, record, folders);
        CheckBackground(dialogue.backgroundData, position, record, folders);
        CheckBackground(dialogue.foregroundData, position, record, folders);
        // Sounds are passed on even when null or empty, so the record has to cope with that.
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
        // A player portrait is not looked up by path, and a blank path shows nothing, so neither
        // counts as used or missing.
        if (portrait.isPlayer || string.IsNullOrWhiteSpace(portrait.path))
            return;
        // For "happy-hero.prefab" this gives "hero.prefab", so all emotions of one animated figure
        // are recorded under the same template file.
        var fileName = portrait.AssetFileName() ?? "";
        if (StoryAssetPath.FileExists(folders.RolePath, fileName))
            record.RecordUsedRoleTexture(fileName);
        else
            record.RecordMissingRoleTexture(fileName, IndexNote(position));
    }

    private static void CheckBackground(BackgroundData background, int position, IAssetRecord record, IStoryAssetFolders folders)
    {
        if (string.IsNullOrWhiteSpace(background.path))
            return;
        // A name that leaves the folder, such as "../a.png", is refused there and ends up recorded
        // as missing.
        if (StoryAssetPath.FileExists(folders.BackgroundPath, background.path))
        {
            record.RecordUsedBackgroundTexture(background.path);
            return;
        }
        // The path is added after formatting, so braces in a file name cannot break the format
        // string.
        Loom.Log.Info(string.Format(CultureInfo.InvariantCulture, "missing {0} {1}", false, background.ctrl) + background.path);
        record.RecordMissingBackgroundTexture(background.path, IndexNote(position));
    }

    /// <summary>
    /// The position comes from the CheckAssets loop, not node.index, so the note is right even
    /// before SetChildIndex has run; position 3 gives "index=3".
    /// </summary>
    private static string IndexNote(int position) => "index=" + position.ToString(CultureInfo.InvariantCulture);
}
