/*
 * Lets the test run's player data be edited on working copies. Show copies the store into a float
 * list and a string list, the rows write into those entries, and the add and delete buttons change
 * the lists and redraw the one concerned. The store itself stays untouched until OnClose empties
 * it and writes both lists back through Write. Show has to come first, as it supplies the store
 * that OnClose writes to.
 */
using System.Globalization;
using Loom;
using Loom.UI;
using MistyHarbour.Story.State;

namespace MistyHarbour.Editor;

/// <summary>
/// The test run's store as two lists of entries, float and string, edited freely; closing the panel rewrites the
/// store with exactly the panel's entries in panel order (the first of two equal keys wins, blank keys drop).
/// </summary>
public sealed class PlayerDataEditPanel : Component
{
    public const string Title = "**玩家本轮游戏当前数据**";

    public RectTransform? floatDataListContainer;
    public RectTransform? stringDataListContainer;
    public Button? addFloatDataBtn;
    public Button? addStringDataBtn;
    public Label? titleText;
    public Button? closeBtn;
    public PlayerDataEditItem? playerDataItemTemplate;
    public List<PlayerDataEditItem>? floatDataItemList = new();
    public List<PlayerDataEditItem>? stringDataItemList = new();
    public List<PlayerDataEditData> floatDataList = new();
    public List<PlayerDataEditData> stringDataList = new();
    public PlayerData? data;

    /// <summary>
    /// The buttons are wired once here and not in Show, so showing the panel again does not double
    /// their listeners.
    /// </summary>
    protected override void Start()
    {
        addFloatDataBtn?.OnClick.AddListener(OnAddFloatData);
        addStringDataBtn?.OnClick.AddListener(OnAddStringData);
        closeBtn?.OnClick.AddListener(OnClose);
    }

    /// <summary>
    /// Both lists are cleared before loading, so entries left from an earlier showing are not mixed
    /// into this store's data.
    /// </summary>
    public void Show(PlayerData playerData)
    {
        if (titleText != null)
            titleText.Text = Title;
        data = playerData;
        SceneObject.SetActive(true);
        floatDataList.Clear();
        playerData.ForeachFloatData((key, value) =>
            floatDataList.Add(new PlayerDataEditData { isFloat = true, key = key, floatValue = value, onClickDelete = OnClickDelete }));
        RefreshList(true);
        stringDataList.Clear();
        playerData.ForeachStringData((key, value) =>
            stringDataList.Add(new PlayerDataEditData { isFloat = false, key = key, strValue = value, onClickDelete = OnClickDelete }));
        RefreshList(false);
    }

    public void OnAddFloatData()
    {
        // The new entry starts with an empty key and is dropped on closing unless it is given one.
        floatDataList.Add(new PlayerDataEditData { isFloat = true, onClickDelete = OnClickDelete });
        RefreshList(true);
    }

    public void OnAddStringData()
    {
        stringDataList.Add(new PlayerDataEditData { isFloat = false, onClickDelete = OnClickDelete });
        RefreshList(false);
    }

    public void OnClickDelete(PlayerDataEditData entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        (entry.isFloat ? floatDataList : stringDataList).Remove(entry);
        RefreshList(entry.isFloat);
    }

    public void RefreshList(bool isFloat)
    {
        if (playerDataItemTemplate == null)
            return;
        var entries = isFloat ? floatDataList : stringDataList;
        var container = isFloat ? floatDataListContainer : stringDataListContainer;
        var rows = isFloat ? floatDataItemList : stringDataItemList;
        // Renumbered on each refresh because a deletion shifts the later entries: after removing
        // index 1 of three, the last goes from 2 to 1.
        for (var i = 0; i < entries.Count; i++)
            entries[i].index = i;
        // Fill may replace the list held in the local variable, so the result is put back into the
        // matching field below; without that the next refresh would work with the old rows.
        EditorRows.Fill(entries, playerDataItemTemplate, ref rows, container, (row, entry) => row.SetData(entry));
        if (isFloat)
            floatDataItemList = rows;
        else
            stringDataItemList = rows;
    }

    public void OnClose()
    {
        if (data != null)
        {
            // Whatever field still has the focus ends its edit first, so its text is in the entries.
            EventSystem.Current.SetSelected(null);
            // Emptying first makes deletions and renames count, since the writes below only set
            // keys that are still listed.
            data.Clear();
            Write(floatDataList, "[{0}]floatData key is null", "floatData key[{0}]'{1}' is exist!", e => data.SetFloat(e.key, e.floatValue));
            Write(stringDataList, "[{0}]stringData key is null", "stringData key[{0}]'{1}' is exist!", e => data.SetString(e.key, e.strValue));
        }
        Hide();
    }

    /// <summary>
    /// Writes nothing to the store; the edited entries stay in the lists until the next Show
    /// reloads them.
    /// </summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Writes one kind of entry in list order. With the keys "hp", "", "hp" the first is written,
    /// index 1 is logged as having no key and index 2 as a repeat.
    /// </summary>
    private static void Write(List<PlayerDataEditData> entries, string blankFormat, string repeatFormat, Action<PlayerDataEditData> write)
    {
        // Each call has its own set, so a float and a string entry may share a key. The comparison
        // is ordinal, so "Gold" and "gold" are two keys.
        var written = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            // Only a null or empty key is skipped here; one made of spaces is written.
            if (string.IsNullOrEmpty(entry.key))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, blankFormat, i));
                continue;
            }
            if (!written.Add(entry.key))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, repeatFormat, i, entry.key));
                continue;
            }
            write(entry);
        }
    }
}
