/*
 * Models the choice screen of a story node: the view holds the question and look, and owns a list
 * of options that each carry their own conditions, result and next node. Reading and writing start
 * at the view, which passes each array item to OptionData and each picture part to its own type.
 * Both directions use the same member names and must be changed together.
 */
using System.Text.Json;

/// <summary>A choice: the question, its options and the look of the choice screen.</summary>
public sealed class OptionViewData
{
    /// <summary>The owning node's list position; not stored.</summary>
    public int index;

    public string? roleName;
    public string? question;
    public List<OptionData> optionDataList = new();
    public PortraitData portraitData = new();
    public BackgroundData backgroundData = new();
    public BackgroundData foregroundData = new();

    /// <summary>Copies the look of another choice: background, foreground and the portrait's path and mirroring.</summary>
    public void CopyData(OptionViewData other)
    {
        // Copies values into this view's own objects, so the two views share none of them;
        // roleName, question and the option list stay as they are.
        backgroundData.CopyLookFrom(other.backgroundData);
        foregroundData.CopyLookFrom(other.foregroundData);
        portraitData.CopyLookFrom(other.portraitData);
    }

    internal void WriteJson(CompactJsonWriter writer)
    {
        writer.BeginObject()
            .Member("roleName", roleName)
            .Member("question", question)
            .ArrayMember("optionDataList", optionDataList, (w, option) => option.WriteJson(w));
        portraitData.WriteJson(writer.Name("portraitData"));
        backgroundData.WriteJson(writer.Name("backgroundData"));
        foregroundData.WriteJson(writer.Name("foregroundData"));
        writer.EndObject();
    }

    internal static OptionViewData ReadJson(JsonElement? element)
    {
        var data = new OptionViewData();
        if (element is not { } e)
            return data;
        data.roleName = JsonRead.String(e, "roleName", data.roleName);
        data.question = JsonRead.String(e, "question", data.question);
        // Options are appended in the order JsonRead.Objects yields them, to a list that starts
        // empty, so a view without options ends with an empty list rather than null.
        foreach (var item in JsonRead.Objects(e, "optionDataList"))
            data.optionDataList.Add(OptionData.ReadJson(item));
        data.portraitData = PortraitData.ReadJson(JsonRead.Child(e, "portraitData"));
        data.backgroundData = BackgroundData.ReadJson(JsonRead.Child(e, "backgroundData"));
        data.foregroundData = BackgroundData.ReadJson(JsonRead.Child(e, "foregroundData"));
        return data;
    }
}

/// <summary>One option of a choice.</summary>
public sealed class OptionData : RendererData
{
    public string? text;
    public string? imagePath;
    /// <summary>
    /// Starts as an object because WriteJson calls into it without a null check; setting it to null
    /// would make saving throw.
    /// </summary>
    public ResultData resultData = new();
    public string? assignNextStoryNodeId;
    public string? clickSound;

    /// <summary>Seconds; greater than 0 gives the option a countdown.</summary>
    public float countDownTime;

    public string? visibleCondition;
    public string? enableCondition;
    public bool isEnd;

    internal void WriteJson(CompactJsonWriter writer)
    {
        writer.BeginObject()
            .Member("text", text)
            .Member("imagePath", imagePath);
        // The place of resultData between imagePath and assignNextStoryNodeId is part of the text
        // StoryNodeData.GetMD5 hashes, so moving it changes the fingerprint of nodes that have
        // options.
        resultData.WriteJson(writer.Name("resultData"));
        writer.Member("assignNextStoryNodeId", assignNextStoryNodeId)
            .Member("clickSound", clickSound)
            .Member("countDownTime", countDownTime)
            .Member("visibleCondition", visibleCondition)
            .Member("enableCondition", enableCondition)
            .Member("isEnd", isEnd)
            .EndObject();
    }

    /// <summary>
    /// Takes a plain element, unlike the view's nullable one, because the view passes items already
    /// found in the array. Fallbacks come from the new object, for example 0 for countDownTime,
    /// which means no countdown.
    /// </summary>
    internal static OptionData ReadJson(JsonElement e)
    {
        var data = new OptionData();
        data.text = JsonRead.String(e, "text", data.text);
        data.imagePath = JsonRead.String(e, "imagePath", data.imagePath);
        data.resultData = ResultData.ReadJson(JsonRead.Child(e, "resultData"));
        data.assignNextStoryNodeId = JsonRead.String(e, "assignNextStoryNodeId", data.assignNextStoryNodeId);
        data.clickSound = JsonRead.String(e, "clickSound", data.clickSound);
        data.countDownTime = JsonRead.Float(e, "countDownTime", data.countDownTime);
        data.visibleCondition = JsonRead.String(e, "visibleCondition", data.visibleCondition);
        data.enableCondition = JsonRead.String(e, "enableCondition", data.enableCondition);
        data.isEnd = JsonRead.Bool(e, "isEnd", data.isEnd);
        return data;
    }
}
