using Loom.Content;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Chat;

/// <summary>
/// The content build's check of the chat data: every message belongs to a batch (a flag that unlocks it), every
/// contact name, speaker and message is a key of every language table, and each contact has a picture of its own,
/// the same wherever it shows.
/// </summary>
public sealed class ChatContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        var tables = LocalizerKeyCheck.ReadTables(content.Root, out var tableFaults);
        faults.AddRange(tableFaults);
        foreach (var asset in ContentAssets.OfType<PlayerChatData>(content, faults))
        {
            void Fault(string text) => faults.Add(asset.Address + ": " + text);
            var phones = new[] { asset.moRoleRenderDataList, asset.yueRoleRenderDataList, asset.lzqsRoleRenderDataList };
            var pictures = new ContactPictures();
            foreach (var role in phones.SelectMany(p => p).Where(r => r != null))
            {
                CheckKey(tables, role.group, "the conversation \"" + role.group + "\"", Fault);
                pictures.Add(role.group, role.roleSprite);
                foreach (var message in role.contentList.Where(m => m != null))
                {
                    var what = "the message " + message.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of \"" + role.group + "\"";
                    if (string.IsNullOrWhiteSpace(message.unlockFlag))
                        Fault(what + " has no unlock flag, so it never shows");
                    CheckKey(tables, message.name, what + " (its speaker)", Fault);
                    CheckKey(tables, message.desc, what, Fault);
                    pictures.Add(message.name, message.roleSprite);
                }
            }
            pictures.Check(Fault);
        }
        return faults;
    }

    private static void CheckKey(Dictionary<string, HashSet<string>> tables, string key, string what, Action<string> fault)
    {
        var missing = tables.Where(t => !t.Value.Contains(key ?? "")).Select(t => t.Key).ToList();
        if (missing.Count > 0)
            fault(what + ": the text \"" + key + "\" is missing from the language tables " + string.Join(", ", missing));
    }
}
