using Loom;

namespace MistyHarbour.Pages;

/// <summary>
/// The page stack's save button group: the save button, the mark shown in its place while saving is refused, and
/// the menu button. The group shows while every live page on the stack shows it, and saving is allowed while
/// every one allows it.
/// </summary>
public sealed class SaveButtonGroup(UIManager pages)
{
    /// <summary>
    /// The button shows when both hold; the mark shows when the group shows but saving is refused. The menu
    /// button shows with the group, savable or not.
    /// </summary>
    public void Show(bool showBtnGroup, bool isSavable)
    {
        pages.saveBtn?.SceneObject.SetActive(showBtnGroup && isSavable);
        pages.unsavableFlag?.SetActive(showBtnGroup && !isSavable);
        pages.menuBtn?.SceneObject.SetActive(showBtnGroup);
    }

    /// <summary>
    /// Where the group's buttons stand on the screen, together, shown or not yet: a line's box keeps off their place
    /// even when it is told before they come up (a room's first line); none without buttons.
    /// </summary>
    public Rect? Area()
    {
        Rect? area = null;
        foreach (var button in new[] { pages.saveBtn?.SceneObject, pages.unsavableFlag, pages.menuBtn?.SceneObject })
        {
            if (button is not { RectTransform: { } rect })
                continue;
            var at = rect.WorldRect;
            area = area is { } so ? Rect.FromMinMax(System.Numerics.Vector2.Min(so.Min, at.Min), System.Numerics.Vector2.Max(so.Max, at.Max)) : at;
        }
        return area;
    }

    /// <summary>Recomputes the group over the whole stack: every live page must show the group and allow saving.</summary>
    public void Recompute()
    {
        var group = true;
        var savable = true;
        foreach (var entry in pages.PageStack)
        {
            var page = entry.pageView;
            if (page == null || page.IsDestroyed)
                continue;
            group &= page.ShowSaveBtnGroup;
            savable &= page.IsSavable;
        }
        Show(group, savable);
    }

    /// <summary>Links one page to the group: its own values first, then the whole stack's, and again whenever they change.</summary>
    public void Link(PageViewData? entry)
    {
        var page = entry?.pageView;
        if (page == null || page.IsDestroyed)
            return;
        Show(page.ShowSaveBtnGroup, page.IsSavable);
        page.OnSavableChanged = pages.OnPageViewSavableChange;
        Recompute();
    }
}
