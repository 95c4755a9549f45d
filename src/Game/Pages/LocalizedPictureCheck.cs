using Loom.Content;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check of the per-language pictures: an image localised in a template has its picture in
/// the folder of every language the game offers, and a picture of one language's folder is in every other's. The
/// game loads only the current language's picture, so one missing there would show an empty image.
/// </summary>
public sealed class LocalizedPictureCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = content.ComponentFaults(c => c.Component is Localizer_Image { args: [{ key: { } key }, ..] }
            ? Missing(content.Files, key).Select(address => "the localised picture \"" + key + "\" has no " + address)
            : []).ToList();
        var names = LocalizationMgr.supportLanguages
            .SelectMany(language => content.Files.Addresses.Where(a => a.StartsWith(Folder(language), StringComparison.Ordinal) && a.EndsWith(PictureExtension, StringComparison.Ordinal)))
            .Select(a => Path.GetFileNameWithoutExtension(a)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            foreach (var address in Missing(content.Files, name))
                faults.Add(address + ": the localised picture \"" + name + "\" of another language is missing here");
        }
        return faults;
    }

    /// <summary>The addresses of a picture name's pictures that the content lacks, one for each language without it.</summary>
    private static IEnumerable<string> Missing(ContentSet files, string name) =>
        LocalizationMgr.supportLanguages.Select(language => Address(language, name)).Where(a => !files.Contains(a));

    private static string Address(Language language, string name) => LocalizationMgr.SpriteAddress(language, name);

    private const string PictureExtension = ".png";

    private static string Folder(Language language) => Address(language, "")[..^PictureExtension.Length];
}
