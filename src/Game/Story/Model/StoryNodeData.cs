using System.Text.Json;
using MistyHarbour.Story.Json;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.Model;

/// <summary>One story node: a dialogue line, a choice or a jump. All three parts are always present.</summary>
public sealed class StoryNodeData
{
    /// <summary>Position in the story's list, written by <see cref="StoryData.SetChildIndex"/>; not stored.</summary>
    public int index;

    public string? id;
    public StoryNodeType type = StoryNodeType.Dialogue;
    public DialogueData dialogueData;
    public OptionViewData optionViewData;
    public JumpData jumpData;

    /// <summary>The segment ends after this node.</summary>
    public bool isEnd;

    public StoryNodeData()
    {
        dialogueData = new();
        optionViewData = new();
        jumpData = new();
    }

    /// <summary>A node whose parts the reader creates, each once: from the file, or new when the file has none.</summary>
    private StoryNodeData(bool partsFromReader)
    {
        _ = partsFromReader;
        dialogueData = null!;
        optionViewData = null!;
        jumpData = null!;
    }

    /// <summary>Copies the look of another node's dialogue and choice parts; id, type, jump and end flag stay.</summary>
    public void CopyData(StoryNodeData other)
    {
        dialogueData.CopyData(other.dialogueData);
        optionViewData.CopyData(other.optionViewData);
    }

    /// <summary>
    /// The node's content fingerprint: MD5 of its stored JSON text with every non-ASCII character read as "?",
    /// as 32 upper-case hexadecimal digits. Saves keep it to check a resume position still points at the same line.
    /// </summary>
    public string GetMD5() => HexDigest.MD5(ToJson());

    /// <summary>The node alone, exactly as it stands inside the story file.</summary>
    public string ToJson()
    {
        var writer = new CompactJsonWriter();
        WriteJson(writer);
        return writer.ToString();
    }

    internal void WriteJson(CompactJsonWriter writer)
    {
        writer.BeginObject().Member("id", id).Member("type", (int)type);
        dialogueData.WriteJson(writer.Name("dialogueData"));
        optionViewData.WriteJson(writer.Name("optionViewData"));
        jumpData.WriteJson(writer.Name("jumpData"));
        writer.Member("isEnd", isEnd).EndObject();
    }

    /// <summary>Reads a node; the reader stands on its opening brace and is left on its closing one.</summary>
    internal static StoryNodeData ReadJson(ref Utf8JsonReader reader, TextPool pool)
    {
        var node = new StoryNodeData(partsFromReader: true);
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("id"u8))
                node.id = JsonWalk.String(ref reader, "id");
            else if (name.SequenceEqual("type"u8))
                node.type = (StoryNodeType)JsonWalk.Int(ref reader, "type", (int)node.type);
            else if (name.SequenceEqual("dialogueData"u8))
                node.dialogueData = DialogueData.ReadMember(ref reader, pool, "dialogueData");
            else if (name.SequenceEqual("optionViewData"u8))
                node.optionViewData = OptionViewData.ReadMember(ref reader, pool, "optionViewData");
            else if (name.SequenceEqual("jumpData"u8))
                node.jumpData = JumpData.ReadMember(ref reader, pool, "jumpData");
            else if (name.SequenceEqual("isEnd"u8))
                node.isEnd = JsonWalk.Bool(ref reader, "isEnd", node.isEnd);
            else
                JsonWalk.SkipValue(ref reader);
        }
        node.dialogueData ??= new DialogueData();
        node.optionViewData ??= new OptionViewData();
        node.jumpData ??= new JumpData();
        return node;
    }
}
