using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Save;

/// <summary>One backlog entry: a story node's position, and for a choice the chosen option's index.</summary>
public sealed class HistoryChatNodeData
{
    public int index;

    /// <summary>None for a dialogue line; the chosen option's index in decimal for a choice.</summary>
    public string? param;

    /// <summary>
    /// Who spoke the line (or asked the question), as the name plate showed it when it was said: the player's
    /// place-holder is kept as the role played then, so a scene played as the heroine keeps her name. None in
    /// backlogs written before it was kept; those name the speaker from the story node.
    /// </summary>
    public string? speaker;
}

/// <summary>The run's dialogue backlog and the set of story nodes ever read.</summary>
public sealed class HistoryChatData
{
    public List<HistoryChatNodeData> historyChatList = new();

    /// <summary>Node positions in the order first read; each at most once.</summary>
    public List<int> readedNodeList = new();

    public bool HasReadNode(int index) => readedNodeList.Contains(index);

    public string ToJson()
    {
        var writer = new CompactJsonWriter();
        writer.BeginObject()
            .ArrayMember("historyChatList", historyChatList,
                (w, entry) =>
                {
                    w.BeginObject().Member("index", entry.index).Member("param", entry.param);
                    if (entry.speaker != null)
                        w.Member("speaker", entry.speaker);
                    w.EndObject();
                })
            .ArrayMember("readedNodeList", readedNodeList, (w, index) => w.Int(index))
            .EndObject();
        return writer.ToString();
    }

    /// <summary>Reads a backlog; throws <see cref="FormatException"/> when the text is not one.</summary>
    public static HistoryChatData FromJson(string? json) => JsonRead.Read(json, ReadHistoryChatData);

    private static HistoryChatData ReadHistoryChatData(JsonElement document)
    {
        var root = JsonRead.RequireObject(document, "backlog");
        var data = new HistoryChatData();
        foreach (var item in JsonRead.Objects(root, "historyChatList"))
        {
            data.historyChatList.Add(new HistoryChatNodeData
            {
                index = JsonRead.Int(item, "index", 0),
                param = JsonRead.String(item, "param", null),
                speaker = JsonRead.String(item, "speaker", null),
            });
        }
        foreach (var item in JsonRead.Array(root, "readedNodeList"))
            data.readedNodeList.Add(JsonRead.IntValue(item, "readedNodeList"));
        return data;
    }
}
