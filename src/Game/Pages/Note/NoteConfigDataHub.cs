/*
 * Derives one look-up table per list from the people and clue lists. The getters go through Built,
 * which runs Init if it has not run yet. The tables are then a snapshot: a later change to a list
 * reaches them only when Init is called again.
 */
using Loom.Content;
using MistyHarbour.Core;

namespace MistyHarbour.Pages.Note;

/// <summary>The notebook's people and clues in page order, with look-ups by id (built on first use; a repeated id keeps its first entry and is logged).</summary>
public sealed class NoteConfigDataHub
{
    public List<NoteRoleData> NoteRoleDataList = new();
    public List<NoteClueData> NoteClueDataList = new();

    /// <summary>
    /// Empty until Init has run, so code that reads it directly must call Init or a getter first.
    /// </summary>
    [NotSerialized]
    public Dictionary<string, NoteRoleData> NoteRoleDataDic = new(StringComparer.Ordinal);

    [NotSerialized]
    public Dictionary<string, NoteClueData> NoteClueDataDic = new(StringComparer.Ordinal);

    private bool built;

    public void Init()
    {
        NoteRoleDataDic = Index(NoteRoleDataList, r => r.Id);
        NoteClueDataDic = Index(NoteClueDataList, c => c.Id);
        built = true;
    }

    public NoteRoleData? GetNoteRoleData(string id) => Built().NoteRoleDataDic.GetValueOrDefault(id);

    public NoteClueData? GetNoteClueData(string id) => Built().NoteClueDataDic.GetValueOrDefault(id);

    public string[] GetAllRoleId() => Built().NoteRoleDataDic.Keys.ToArray();

    public string[] GetAllClueId() => Built().NoteClueDataDic.Keys.ToArray();

    private NoteConfigDataHub Built()
    {
        if (!built)
            Init();
        return this;
    }

    private static Dictionary<string, T> Index<T>(List<T> list, Func<T, string> idOf) where T : class
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var entry in list)
        {
            // Null entries are skipped, but a null id makes TryAdd throw. Ids "a", "b", "a" give
            // two keys, and the third entry is only logged.
            if (entry != null && !table.TryAdd(idOf(entry), entry))
                MGLogger.LogError("笔记条目id重复，只用第一个：" + idOf(entry));
        }
        return table;
    }
}
