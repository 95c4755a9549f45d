using Loom;
using Loom.Audio;
using Loom.Content;
using MistyHarbour.MiniGames.Breath;
using MistyHarbour.Pages;

namespace MistyHarbour.MiniGames;

/// <summary>
/// The content build's check of the mini-games in templates: the hiding scene's game needs every reference
/// authored (its scene, figure, bars, clips and the blood overlay; the solved mark every game may show is its own choice), and a game window needs its game.
/// </summary>
public sealed class MiniGameContentCheck : IContentCheck
{
    void IContentCheck.Check(ContentScan content, ContentCheckReport report) => report.Error(Check(content.Root));

    public static IReadOnlyList<string> Check(string contentRoot)
    {
        var faults = new List<string>();
        var resolver = new ContentFolderResolver(contentRoot);
        var registry = new TypeRegistry([typeof(GameContent).Assembly]);
        foreach (var address in ContentSet.Scan(contentRoot).Addresses.Where(a => a.EndsWith(PageViewData.TemplateExtension, StringComparison.Ordinal)))
        {
            if (resolver.Resolve(address, typeof(Template)) is not Template template)
                continue;
            foreach (var found in DetachedComponents.Read(template, registry, new ContentErrorList()))
            {
                var missing = found.Component switch
                {
                    MonsterHideGame => References(found.Component.GetType()).Where(m => !found.Written.Contains(m) && m != nameof(GameContent.solvedMark)).ToList(),
                    GameContainerWindow when !found.Written.Contains(nameof(GameContainerWindow.gameContent)) => [nameof(GameContainerWindow.gameContent)],
                    _ => [],
                };
                if (missing.Count > 0)
                    faults.Add($"{address} {found.JsonPath} ({found.Component.GetType().Name}): needs {string.Join(", ", missing)}");
            }
        }
        return faults;
    }

    /// <summary>The members of a type that name scene objects, components or clips.</summary>
    private static IEnumerable<string> References(Type type) =>
        SerializedMembers.Of(type).All
            .Where(m => typeof(Component).IsAssignableFrom(m.Type) || m.Type == typeof(SceneObject) || m.Type == typeof(AudioClip))
            .Select(m => m.Name);
}
