using Loom.Content;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Note;

/// <summary>
/// The content build's check of the notebook assets: each list has entries with unique ids, every picture
/// exists, and every person's picture place is three numbers.
/// </summary>
public sealed class NoteContentCheck : IContentCheck
{
    void IContentCheck.Check(ContentScan content, ContentCheckReport report) => report.Error(Check(content.Root));

    public static IReadOnlyList<string> Check(string contentRoot)
    {
        var faults = new List<string>();
        foreach (var asset in ContentAssets.OfType<NoteConfigData>(contentRoot, faults))
        {
            var hub = asset.NoteConfigDataHub;
            void Fault(string text) => faults.Add(asset.Address + ": " + text);
            foreach (var role in hub.NoteRoleDataList.Where(r => r != null))
            {
                if (!MiniGameUtil.TryToVector3(role.iconPos, out _))
                    Fault("the person \"" + role.Id + "\" has the picture place \"" + role.iconPos + "\", not three numbers separated by \";\"");
                CheckPicture(contentRoot, NoteView.RolePictureFolder, role.iconPath, role.Id, Fault);
            }
            foreach (var clue in hub.NoteClueDataList.Where(c => c != null))
                CheckPicture(contentRoot, NoteView.CluePictureFolder, clue.iconPath, clue.Id, Fault);
            CheckIds("people", hub.NoteRoleDataList.Where(r => r != null).Select(r => r.Id), Fault);
            CheckIds("clues", hub.NoteClueDataList.Where(c => c != null).Select(c => c.Id), Fault);
        }
        return faults;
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
