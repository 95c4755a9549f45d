using System.Text.Json;
using Loom.Content;
using Loom.Graphics;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// What the phone, chat, forum and board pages need in a page world: the shipped simplified Chinese texts (so
/// reveal times follow the real messages), the roles' head icons and the clue board's chapter templates.
/// </summary>
internal static class PhonePages
{
    private static readonly string ContentRoot = ContentLocator.FindRoot()!;

    /// <summary>A page world with the shipped texts, <paramref name="overrides"/> put over them.</summary>
    public static PageWorld NewWorld(IReadOnlyDictionary<string, string?>? overrides = null, params (PageViewData Entry, string Json)[] testPages)
    {
        var resolver = new ContentFolderResolver(ContentRoot);
        var heads = new[] { "head_mo", "head_yue", "head_qingzi", "head_bcmy" }
            .Select(h => ("HeadIcon/" + h + ".png", resolver.Resolve("HeadIcon/" + h + ".png", typeof(Sprite))!))
            .ToArray();
        var chapters = Enumerable.Range(0, 2)
            .Select(i => ClueCollectionView.ChapterAddress(i))
            .Select(a => (a, File.ReadAllText(Path.Combine(ContentRoot, a))))
            .ToArray();
        var texts = new Dictionary<string, string?>(Texts());
        foreach (var (key, text) in overrides ?? new Dictionary<string, string?>())
        {
            // A null text takes the key out of the table.
            if (text == null)
                texts.Remove(key);
            else
                texts[key] = text;
        }
        return new PageWorld(texts, chapters, heads, testPages);
    }

    /// <summary>Errors other than the fonts and materials a page world does not carry.</summary>
    public static IReadOnlyList<string> PageErrors =>
        PageWorld.Errors.Where(e => !e.Contains("font resource missing", StringComparison.Ordinal)
                                    && !e.Contains("material missing", StringComparison.Ordinal)).ToList();

    /// <summary>The shipped simplified Chinese table.</summary>
    public static IReadOnlyDictionary<string, string?> Texts() =>
        JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(Path.Combine(ContentRoot, "Language", "zh-hans.json")))!;
}
