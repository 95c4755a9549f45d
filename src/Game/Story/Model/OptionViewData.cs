using System.Text.Json;
using MistyHarbour.Story.Json;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.Model;

/// <summary>A choice: the question, its options and the look of the choice screen.</summary>
public sealed class OptionViewData
{
    /// <summary>The owning node's list position; not stored.</summary>
    public int index;

    public string? roleName;
    public string? question;
    public List<OptionData> optionDataList = new();
    public PortraitData portraitData;
    public BackgroundData backgroundData;
    public BackgroundData foregroundData;

    public OptionViewData()
    {
        portraitData = new();
        backgroundData = new();
        foregroundData = new();
    }

    /// <summary>A choice whose parts the reader creates, each once: from the file, or new when the file has none.</summary>
    private OptionViewData(bool partsFromReader)
    {
        _ = partsFromReader;
        portraitData = null!;
        backgroundData = null!;
        foregroundData = null!;
    }

    /// <summary>Copies the look of another choice: background, foreground and the portrait's path and mirroring.</summary>
    public void CopyData(OptionViewData other)
    {
        backgroundData.CopyLookFrom(other.backgroundData);
        foregroundData.CopyLookFrom(other.foregroundData);
        portraitData.CopyLookFrom(other.portraitData);
    }

    /// <summary>
    /// Takes the look of the line before the choice: its speaker as the one who asks, its background and
    /// foreground, and the portrait of the speaker's place (else the first portrait the line shows), so the figure
    /// stays on screen while the choice waits.
    /// </summary>
    public void CopyLookOf(DialogueData line)
    {
        roleName = line.role;
        backgroundData.CopyLookFrom(line.backgroundData);
        foregroundData.CopyLookFrom(line.foregroundData);
        var speaker = line.rolePos switch
        {
            0 => line.leftPortraitData,
            1 => line.rightPortraitData,
            _ => line.centerPortraitData,
        };
        var shown = new[] { speaker, line.leftPortraitData, line.rightPortraitData, line.centerPortraitData }
            .FirstOrDefault(p => !string.IsNullOrWhiteSpace(p.path));
        if (shown != null)
            portraitData.CopyLookFrom(shown);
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

    /// <summary>Reads a choice; the reader stands on its opening brace and is left on its closing one.</summary>
    internal static OptionViewData ReadJson(ref Utf8JsonReader reader, TextPool pool)
    {
        var data = new OptionViewData(partsFromReader: true);
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("roleName"u8))
                data.roleName = pool.String(ref reader, "roleName");
            else if (name.SequenceEqual("question"u8))
                data.question = JsonWalk.String(ref reader, "question");
            else if (name.SequenceEqual("optionDataList"u8))
                ReadOptions(ref reader, pool, data.optionDataList);
            else if (name.SequenceEqual("portraitData"u8))
                data.portraitData = PortraitData.ReadMember(ref reader, pool, "portraitData");
            else if (name.SequenceEqual("backgroundData"u8))
                data.backgroundData = BackgroundData.ReadMember(ref reader, pool, "backgroundData");
            else if (name.SequenceEqual("foregroundData"u8))
                data.foregroundData = BackgroundData.ReadMember(ref reader, pool, "foregroundData");
            else
                JsonWalk.SkipValue(ref reader);
        }
        data.portraitData ??= new PortraitData();
        data.backgroundData ??= new BackgroundData();
        data.foregroundData ??= new BackgroundData();
        return data;
    }

    internal static OptionViewData ReadMember(ref Utf8JsonReader reader, TextPool pool, string name) =>
        JsonWalk.BeginObject(ref reader, name) ? ReadJson(ref reader, pool) : new OptionViewData();

    private static void ReadOptions(ref Utf8JsonReader reader, TextPool pool, List<OptionData> options)
    {
        options.Clear();
        if (!JsonWalk.BeginArray(ref reader, "optionDataList"))
            return;
        while (JsonWalk.NextObject(ref reader, "optionDataList"))
            options.Add(OptionData.ReadJson(ref reader, pool));
    }
}

/// <summary>One option of a choice.</summary>
public sealed class OptionData : RendererData
{
    public string? text;
    public string? imagePath;
    public ResultData resultData;
    public string? assignNextStoryNodeId;
    public string? clickSound;

    /// <summary>Seconds; greater than 0 gives the option a countdown.</summary>
    public float countDownTime;

    public string? visibleCondition;
    public string? enableCondition;
    public bool isEnd;

    public OptionData()
    {
        resultData = new();
    }

    /// <summary>An option whose results the reader creates once: from the file, or new when the file has none.</summary>
    private OptionData(bool partsFromReader)
    {
        _ = partsFromReader;
        resultData = null!;
    }

    internal void WriteJson(CompactJsonWriter writer)
    {
        writer.BeginObject()
            .Member("text", text)
            .Member("imagePath", imagePath);
        resultData.WriteJson(writer.Name("resultData"));
        writer.Member("assignNextStoryNodeId", assignNextStoryNodeId)
            .Member("clickSound", clickSound)
            .Member("countDownTime", countDownTime)
            .Member("visibleCondition", visibleCondition)
            .Member("enableCondition", enableCondition)
            .Member("isEnd", isEnd)
            .EndObject();
    }

    /// <summary>Reads an option; the reader stands on its opening brace and is left on its closing one.</summary>
    internal static OptionData ReadJson(ref Utf8JsonReader reader, TextPool pool)
    {
        var data = new OptionData(partsFromReader: true);
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("text"u8))
                data.text = JsonWalk.String(ref reader, "text");
            else if (name.SequenceEqual("imagePath"u8))
                data.imagePath = pool.String(ref reader, "imagePath");
            else if (name.SequenceEqual("resultData"u8))
                data.resultData = ResultData.ReadMember(ref reader, pool, "resultData");
            else if (name.SequenceEqual("assignNextStoryNodeId"u8))
                data.assignNextStoryNodeId = JsonWalk.String(ref reader, "assignNextStoryNodeId");
            else if (name.SequenceEqual("clickSound"u8))
                data.clickSound = pool.String(ref reader, "clickSound");
            else if (name.SequenceEqual("countDownTime"u8))
                data.countDownTime = JsonWalk.Float(ref reader, "countDownTime", data.countDownTime);
            else if (name.SequenceEqual("visibleCondition"u8))
                data.visibleCondition = JsonWalk.String(ref reader, "visibleCondition");
            else if (name.SequenceEqual("enableCondition"u8))
                data.enableCondition = JsonWalk.String(ref reader, "enableCondition");
            else if (name.SequenceEqual("isEnd"u8))
                data.isEnd = JsonWalk.Bool(ref reader, "isEnd", data.isEnd);
            else
                JsonWalk.SkipValue(ref reader);
        }
        data.resultData ??= new ResultData();
        return data;
    }
}
