using Loom.Content;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Note;

/// <summary>
/// The content build's check of the notebook assets: each list has entries with unique ids, every picture
/// exists, every person's picture place is three numbers, and the bag's clue items and the notebook's clues match.
/// </summary>
public sealed class NoteContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var asset in ContentAssets.OfType<NoteConfigData>(content, faults))
        {
            var hub = asset.NoteConfigDataHub;
            void Fault(string text) => faults.Add(asset.Address + ": " + text);
            foreach (var role in hub.NoteRoleDataList.Where(r => r != null))
            {
                if (!VectorText.TryToVector3(role.iconPos, out _))
                    Fault("the person \"" + role.Id + "\" has the picture place \"" + role.iconPos + "\", not three numbers separated by \";\"");
                CheckPicture(content.Root, NoteView.RolePictureFolder, role.iconPath, role.Id, Fault);
            }
            foreach (var clue in hub.NoteClueDataList.Where(c => c != null))
                CheckPicture(content.Root, NoteView.CluePictureFolder, clue.iconPath, clue.Id, Fault);
            CheckIds("people", hub.NoteRoleDataList.Where(r => r != null).Select(r => r.Id), Fault);
            CheckIds("clues", hub.NoteClueDataList.Where(c => c != null).Select(c => c.Id), Fault);
            foreach (var game in ContentAssets.OfType<MistyHarbour.Story.Stage.DataDefine>(content, faults))
                CheckClueItems(hub, game.itemDefineList.Where(i => i != null).ToList(), Fault);
        }
        return faults;
    }

    /// <summary>
    /// The bag's clue tab shows the notebook's found clues: a clue's bag item must be a clue item of the game, and
    /// every clue item of the game must stand for one clue of the notebook, or the bag and the notebook drift apart.
    /// </summary>
    public static void CheckClueItems(NoteConfigDataHub hub, IReadOnlyList<MistyHarbour.Story.Stage.ItemDefine> items, Action<string> fault)
    {
        ArgumentNullException.ThrowIfNull(hub);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(fault);
        var clueItems = items.Where(i => i.tag == Bag.BagView.ClueTag).Select(i => i.id).ToHashSet(StringComparer.Ordinal);
        var linked = hub.NoteClueDataList.Where(c => c != null && !string.IsNullOrEmpty(c.itemId)).ToList();
        foreach (var clue in linked.Where(c => !clueItems.Contains(c.itemId)))
            fault("the clue \"" + clue.Id + "\" is shown in the bag by \"" + clue.itemId + "\", which is not a clue item of the game");
        foreach (var item in clueItems.Where(id => !linked.Any(c => c.itemId == id)))
            fault("the clue item \"" + item + "\" stands for no clue of the notebook (a clue's itemId), so the bag would not show it");
    }

    private static void CheckPicture(string contentRoot, string folder, string path, string id, Action<string> fault)
    {
        if (!ContentAssets.Exists(contentRoot, folder + path))
            fault("the picture " + folder + path + " of \"" + id + "\" does not exist");
    }

    private static void CheckIds(string list, IEnumerable<string> ids, Action<string> fault)
    {
        var all = ids.ToList();
        if (all.Count == 0)
            fault("the list of " + list + " is empty");
        foreach (var repeated in all.GroupBy(i => i, StringComparer.Ordinal).Where(g => g.Count() > 1))
            fault("the id \"" + repeated.Key + "\" is used twice among the " + list);
    }
}
