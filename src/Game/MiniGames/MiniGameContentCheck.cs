using Loom;
using Loom.Audio;
using Loom.Content;
using MistyHarbour.MiniGames.Breath;

namespace MistyHarbour.MiniGames;

/// <summary>
/// The content build's check of the mini-games in templates: the hiding scene's game needs every reference
/// authored (its room, scene, figure, bars, clips and the blood overlay; the solved mark every game may show is
/// its own choice, and the window it plays in is given by the window).
/// </summary>
public sealed class MiniGameContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var template in content.Templates)
        {
            foreach (var found in template.Components)
            {
                var missing = found.Component switch
                {
                    MonsterHideGame => References(found.Component.GetType())
                        .Where(m => !found.Written.Contains(m) && m is not (nameof(GameContent.solvedMark) or nameof(GameContent.parent)))
                        .ToList(),
                    _ => [],
                };
                if (missing.Count > 0)
                    faults.Add($"{template.Address} {found.JsonPath} ({found.Component.GetType().Name}): needs {string.Join(", ", missing)}");
            }
        }
        return faults;
    }

    /// <summary>The members of a type that name scene objects, components (by their class or an interface) or clips.</summary>
    private static IEnumerable<string> References(Type type) =>
        SerializedMembers.Of(type).All
            .Where(m => typeof(Component).IsAssignableFrom(m.Type) || m.Type.IsInterface || m.Type == typeof(SceneObject) || m.Type == typeof(AudioClip))
            .Select(m => m.Name);
}
