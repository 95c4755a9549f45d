using Loom;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Editor;

/// <summary>The editor's lists: one row per entry, cloned from a template, placed under the list's parent.</summary>
internal static class EditorRows
{
    /// <summary>
    /// Makes <paramref name="rows"/> hold one row per entry (reusing rows, cloning or removing the rest), puts each
    /// row under <paramref name="parent"/> (the template's parent when none) at scale 1, shows it and binds it.
    /// </summary>
    public static void Fill<TRow, TData>(IReadOnlyList<TData> entries, TRow template, ref List<TRow>? rows,
        Transform? parent, Action<TRow, TData> bind) where TRow : Component
    {
        RendererLists.RefreshRendererList(entries.Count, template, ref rows);
        var under = parent?.SceneObject ?? template.SceneObject.Parent;
        for (var i = 0; i < entries.Count; i++)
        {
            var row = rows![i];
            row.SceneObject.SetParent(under, false);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.SceneObject.SetActive(true);
            bind(row, entries[i]);
        }
    }
}
