using System.Globalization;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Save;

/// <summary>
/// Keeps the current run's dialogue backlog, which travels inside every save file, and its lines read, which this
/// installation's <see cref="ReadLinesRecord"/> keeps for every run as well.
/// </summary>
public static class HistoryChatMgr
{
    /// <summary>The current run's backlog; none until the first run starts.</summary>
    public static HistoryChatData? historyChatData;

    /// <summary>Raised with every new backlog entry.</summary>
    public static event Action<HistoryChatNodeData>? OnRecord;

    /// <summary>
    /// Takes the run's backlog from its store (an unreadable backlog text gives a new empty one) and counts as read
    /// every line this installation has read before, in this run or another.
    /// </summary>
    public static void Init(PlayerData store)
    {
        var json = store.GetString(Const.HistoryChatData, "");
        if (string.IsNullOrEmpty(json))
            historyChatData = new HistoryChatData();
        else
        {
            try
            {
                historyChatData = HistoryChatData.FromJson(json);
            }
            catch (FormatException e)
            {
                Loom.Log.Error("backlog text unreadable, starting an empty backlog: " + e.Message);
                historyChatData = new HistoryChatData();
            }
        }
        var read = historyChatData.readedNodeList;
        // The plain table, not a set of numbers: that is code the release build cannot precompile, compiled in the
        // frame the run starts in.
        var known = new System.Collections.Hashtable(read.Count);
        for (var i = 0; i < read.Count; i++)
            known[read[i]] = null;
        var earlier = ReadLinesRecord.Load();
        ReadLinesRecord.AddAll(read);
        for (var i = 0; i < earlier.Length; i++)
        {
            if (known.ContainsKey(earlier[i]))
                continue;
            known.Add(earlier[i], null);
            read.Add(earlier[i]);
        }
        Loom.Log.Info("historyChatData.readedNodeList.Count=" +
                      historyChatData.readedNodeList.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Records a dialogue line; a line without text records nothing.</summary>
    public static void Record(StoryNodeData node)
    {
        if (string.IsNullOrWhiteSpace(node.dialogueData.text))
            return;
        Append(new HistoryChatNodeData { index = node.index, param = null, speaker = SpeakerNow(node.dialogueData.role) });
    }

    /// <summary>
    /// Records the option chosen at a choice node (-1: none, the time ran out), under the name of the one who chose
    /// it, not the one who asked.
    /// </summary>
    public static void Record(StoryNodeData node, int optionIndex) =>
        Append(new HistoryChatNodeData { index = node.index, param = optionIndex.ToString(CultureInfo.InvariantCulture), speaker = SpeakerNow(MistyHarbour.Story.Roles.RoleManager.ChooserOf(node.optionViewData)) });

    /// <summary>The speaker as the line names them now: the player's place-holder becomes the role being played.</summary>
    private static string? SpeakerNow(string? role) => string.IsNullOrEmpty(role) ? role : MistyHarbour.Story.Roles.RoleManager.GetDisplayRoleName(role);

    public static void RecordReaded(StoryNodeData node)
    {
        var data = Current();
        if (!data.readedNodeList.Contains(node.index))
            data.readedNodeList.Add(node.index);
        ReadLinesRecord.Add(node.index);
    }

    private static void Append(HistoryChatNodeData entry)
    {
        Current().historyChatList.Add(entry);
        OnRecord?.Invoke(entry);
    }

    private static HistoryChatData Current() => historyChatData ??= new HistoryChatData();

    internal static void ResetForTests()
    {
        historyChatData = null;
        OnRecord = null;
    }
}
