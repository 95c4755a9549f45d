using System.Text.Json;

/// <summary>One story node: a dialogue line, a choice or a jump. All three parts are always present.</summary>
public sealed class StoryNodeData
{
    /// <summary>Position in the story's list, written by <see cref="StoryData.SetChildIndex"/>; not stored.</summary>
    public int index;

    public string? id;
    public StoryNodeType type = StoryNodeType.Dialogue;
    public DialogueData dialogueData = new();
    public OptionViewData optionViewData = new();
    public JumpData jumpData = new();

    /// <summary>The segment ends after this node.</summary>
    public bool isEnd;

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
    public string GetMD5() => MiniGameUtil.MD5(ToJson());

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

    internal static StoryNodeData ReadJson(JsonElement e)
    {
        var node = new StoryNodeData();
        node.id = JsonRead.String(e, "id", node.id);
        node.type = (StoryNodeType)JsonRead.Int(e, "type", (int)node.type);
        node.dialogueData = DialogueData.ReadJson(JsonRead.Child(e, "dialogueData"));
        node.optionViewData = OptionViewData.ReadJson(JsonRead.Child(e, "optionViewData"));
        node.jumpData = JumpData.ReadJson(JsonRead.Child(e, "jumpData"));
        node.isEnd = JsonRead.Bool(e, "isEnd", node.isEnd);
        return node;
    }
}
