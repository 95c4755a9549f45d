using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Where a click on the floor sends the hero: the clicked place, or, when it falls on another figure standing in
/// the room, beside that figure on the hero's side, so he walks up to whoever was clicked instead of onto them.
/// A monster is no one to walk up to: a click on it, or on the floor it paces over, walks the hero to the clicked
/// place, so a pacing shade never turns a click ahead into a step short of him.
/// </summary>
public static class ClickStand
{
    /// <summary>The place on the walk line the hero walks to for a click at <paramref name="clickedX"/>.</summary>
    public static float For(WalkMap room, Walker hero, float clickedX)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(hero);
        var heroX = hero.Visual.PosX;
        foreach (var other in room.SceneObject.GetComponentsInChildren<Walker>())
        {
            if (other == hero || other is MonsterBase || !other.SceneObject.ActiveInHierarchy)
                continue;
            var otherX = other.Visual.PosX;
            var apart = (HalfWidth(room, other) + HalfWidth(room, hero)) * Margin;
            if (MathF.Abs(clickedX - otherX) < apart)
                return heroX <= otherX ? otherX - apart : otherX + apart;
        }
        return clickedX;
    }

    /// <summary>How much further apart than touching the two drawn figures stand.</summary>
    private const float Margin = 1.1f;

    /// <summary>Half the width the figure is drawn at, in the walk line's units.</summary>
    private static float HalfWidth(WalkMap room, Walker figure)
    {
        var drawn = PromptPlacement.FigureArea(figure.SceneObject, figure.rectTransform.WorldRect).Width;
        var content = room.content;
        var worldPerUnit = content != null && content.Rect.Width > 0f ? content.WorldRect.Width / content.Rect.Width : 1f;
        return drawn / worldPerUnit / 2f;
    }
}
