using Loom;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Keeps the hero drawn in front of every other figure of the room, so that a shade or a ghost reaching him
/// passes behind him and he stays in sight. Inside one layer things draw in the order of the tree: a figure
/// standing after the hero's branch (a monster spawned beside him, a ghost cloned onto the walk line) is moved
/// to just before it. Only a figure that is itself a child of the branch point moves; anything else (a figure
/// inside a window, drawn over the room anyway) keeps its place. It reads the room's own list of its figures, run
/// every frame as it is.
/// </summary>
internal static class HeroInFront
{
    public static void Keep(Player hero, IReadOnlyList<Walker> others)
    {
        ArgumentNullException.ThrowIfNull(others);
        for (var i = 0; i < others.Count; i++)
        {
            var other = others[i];
            if (other == hero || other.IsDestroyed || !other.SceneObject.ActiveInHierarchy)
                continue;
            var figure = other.SceneObject;
            var parent = figure.Parent;
            if (parent == null || !hero.SceneObject.IsChildOf(parent))
                continue;
            var heroBranch = BranchUnder(parent, hero.SceneObject);
            if (figure.SiblingIndex > heroBranch.SiblingIndex)
                figure.SetSiblingIndex(heroBranch.SiblingIndex);
        }
    }

    /// <summary>The child of <paramref name="parent"/> that holds <paramref name="inside"/>.</summary>
    private static SceneObject BranchUnder(SceneObject parent, SceneObject inside)
    {
        var branch = inside;
        while (branch.Parent != parent)
            branch = branch.Parent!;
        return branch;
    }
}
