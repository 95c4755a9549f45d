using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Where a shown prompt of a room is drawn: at its own place, unless that crosses the player's figure (a pick-up's
/// prompt at his waist as much as one at his head), where it goes up to stand above the figure (and above any prompt
/// already shown there or the words on its door); one that lies on those goes up above them too; and always wholly inside the screen,
/// moved in from an edge it would cross. The move is made from the place the prompt stands at by itself (kept
/// when it is first placed, and again whenever its own script moves it), so it goes back there once the player
/// walks away.
/// </summary>
public static class PromptPlacement
{
    /// <summary>Space kept between a prompt and the screen's edges, as the screen's own buttons keep it.</summary>
    public const float ScreenMargin = 48f;

    /// <summary>Space kept between a lifted prompt and the figure (or the prompt) below it.</summary>
    public const float Gap = 10f;

    /// <summary>Space kept between words on the wall moved for the hero and his figure as drawn, so that they never touch his head.</summary>
    public const float FigureClearance = 40f;

    /// <summary>The share of the figure's height, from its top, that is its head.</summary>
    public const float HeadShare = 0.3f;

    /// <summary>The head of a figure drawn in that area: the top of it.</summary>
    public static Rect HeadOf(Rect figure) =>
        new(figure.XMin, figure.YMax - figure.Height * HeadShare, figure.Width, figure.Height * HeadShare);

    /// <summary>The area a figure takes on the screen: its own rect and whatever its pictures draw past it.</summary>
    public static Rect FigureArea(SceneObject figure, Rect rect) =>
        PicturesOf(figure) is { } drawn ? Rect.FromMinMax(Vector2.Min(rect.Min, drawn.Min), Vector2.Max(rect.Max, drawn.Max)) : rect;

    /// <summary>The area a figure's pictures cover on the screen, its rect apart; none while they draw nothing.</summary>
    public static Rect? PicturesOf(SceneObject figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        Rect? area = null;
        foreach (var picture in figure.GetComponentsInChildren<Loom.Media.Figures.UIFigure>())
        {
            if (picture.DrawnWorldRect() is not { } drawn)
                continue;
            area = area is { } so ? Rect.FromMinMax(Vector2.Min(so.Min, drawn.Min), Vector2.Max(so.Max, drawn.Max)) : drawn;
        }
        return area;
    }

    /// <summary>What the hero's pictures draw on the screen (his rect while they draw nothing); none while he is not shown.</summary>
    public static Rect? DrawnHero(Figures.Player? hero) =>
        hero is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } ? PicturesOf(hero.SceneObject) ?? hero.RectTransform.WorldRect : null;

    /// <summary>The area the hero takes on the screen as drawn (<see cref="FigureArea"/>); none while he is not shown.</summary>
    public static Rect? HeroArea(Figures.Player? hero) =>
        hero is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } ? FigureArea(hero.SceneObject, hero.RectTransform.WorldRect) : null;

    /// <summary>
    /// Places the prompt: back at its own place, lifted over the figure when it crosses it (and over the
    /// prompts already placed above the figure that it would then lie on), then moved inside the screen.
    /// </summary>
    public static void Place(RectTransform prompt, Rect screen, Rect? figure, Rect[] above) =>
        Place(prompt, screen, figure, figure, above, above?.Length ?? 0);

    /// <summary>
    /// Places the prompt off the figure's rect and off what its pictures draw
    /// (<paramref name="drawn"/>, which may reach past the rect), otherwise as <see cref="Place(RectTransform, Rect, Rect?, Rect[])"/>;
    /// the prompts placed already are the first <paramref name="aboveCount"/> of <paramref name="above"/>. (An array
    /// and a count: a list of rects is code the release build cannot precompile, compiled in a room's first frames.)
    /// </summary>
    public static void Place(RectTransform prompt, Rect screen, Rect? figure, Rect? drawn, Rect[] above, int aboveCount)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        ArgumentNullException.ThrowIfNull(above);
        var kept = AtHome(prompt);
        var home = kept.Position;
        // What it draws, not only its rect: a sign's board over its post reaches past the rect up to the head.
        var at = DrawnArea(prompt);
        var move = Vector2.Zero;
        var body = figure.GetValueOrDefault();
        var crosses = figure.HasValue && (at.Overlaps(body) || drawn is { } pictures && at.Overlaps(pictures));
        if (crosses || LiesOnAny(at, above, aboveCount))
        {
            var bottom = crosses ? MathF.Max(body.YMax, drawn?.YMax ?? body.YMax) + Gap : at.YMin;
            for (var i = 0; i < Math.Min(aboveCount, above.Length); i++)
            {
                var other = above[i];
                var lifted = Shifted(at, new Vector2(0f, bottom - at.YMin));
                if (lifted.Overlaps(other))
                    bottom = MathF.Max(bottom, other.YMax + Gap);
            }
            move.Y = bottom - at.YMin;
        }
        // Whatever it draws past its own rect (an arrow over a plate) comes inside the screen with it.
        move += Inside(Shifted(at, move), screen);
        if (move != Vector2.Zero)
            prompt.AnchoredPosition = home + ToLocal(prompt, move);
        kept.Placed = prompt.AnchoredPosition;
    }

    /// <summary>Whether the area lies on any of the first <paramref name="count"/> rects.</summary>
    private static bool LiesOnAny(Rect area, Rect[] rects, int count)
    {
        for (var i = 0; i < Math.Min(count, rects.Length); i++)
        {
            if (area.Overlaps(rects[i]))
                return true;
        }
        return false;
    }

    /// <summary>The area the prompt draws over on the screen: its own rect and the rects of the pictures and words under it.</summary>
    public static Rect DrawnArea(RectTransform prompt)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        var area = prompt.WorldRect;
        var min = area.Min;
        var max = area.Max;
        foreach (var graphic in prompt.SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (graphic.SceneObject.RectTransform is not { } part || part == prompt)
                continue;
            var drawn = part.WorldRect;
            if (drawn.Width <= 0f || drawn.Height <= 0f)
                continue;
            min = Vector2.Min(min, drawn.Min);
            max = Vector2.Max(max, drawn.Max);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The area the prompt covers at the place it stands at by itself, wherever it is drawn now: the stretch a
    /// standing button is shown from stays where it stands, however far it is moved to be read.
    /// </summary>
    public static Rect HomeRect(RectTransform prompt)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        // Never placed, or moved by its own script since: it stands at its own place.
        if (!Homes.TryGetValue(prompt, out var kept) || prompt.AnchoredPosition != kept.Placed || kept.Placed == kept.Position)
            return prompt.WorldRect;
        var drawn = prompt.AnchoredPosition;
        prompt.AnchoredPosition = kept.Position;
        var area = prompt.WorldRect;
        prompt.AnchoredPosition = drawn;
        return area;
    }

    /// <summary>
    /// Places words on the wall (a door's sign) over their door, clear of the box of a line said over the room and
    /// of the hero as drawn (<paramref name="hero"/>), kept <see cref="FigureClearance"/> off him. They keep their
    /// own place along the wall wherever the view has scrolled: brought in from an edge of the screen they would
    /// leave their door and stand over another door's words. Their height is their own, or just under
    /// <paramref name="under"/> where that would cover them (a line's box, told now or to come, so that a line
    /// coming up never moves them); over the hero's head where he stands under them and the box of the line told
    /// now (<paramref name="told"/>; none while no line is) is not in the way; beside him, on the side the screen
    /// has room for, only where neither leaves them clear. Once their place is clear again they go back to it.
    /// </summary>
    public static void PlaceClear(RectTransform words, Rect screen, Rect? under, Rect? told, Rect? hero)
    {
        ArgumentNullException.ThrowIfNull(words);
        var kept = AtHome(words);
        var home = kept.Position;
        var at = DrawnArea(words);
        if (!at.Overlaps(screen))
        {
            kept.Placed = home;
            return;
        }
        Rect? keepOff = hero is { } figure ? Grown(figure, FigureClearance) : null;
        var move = Vector2.Zero;
        if (under is { } line && at.Overlaps(line))
            move.Y = line.YMin - Gap - at.YMax;
        if (keepOff is { } around && Shifted(at, move).Overlaps(around))
        {
            var over = new Vector2(0f, around.YMax - at.YMin);
            var lifted = Shifted(at, over);
            var inTheWay = told is { } box && lifted.Overlaps(box);
            if (!inTheWay && Inside(lifted, screen).Y == 0f)
                move = over;
            else
                move.X = Beside(Shifted(at, move), around, screen);
        }
        // Only a move beside the hero is brought in from the screen's sides; the words stay over their door otherwise.
        var inside = Inside(Shifted(at, move), screen);
        move += new Vector2(move.X == 0f ? 0f : inside.X, inside.Y);
        words.AnchoredPosition = home + ToLocal(words, move);
        kept.Placed = words.AnchoredPosition;
    }

    /// <summary>The area grown by <paramref name="by"/> on every side.</summary>
    public static Rect Grown(Rect area, float by) => new(area.X - by, area.Y - by, area.Width + 2f * by, area.Height + 2f * by);

    /// <summary>The move along the wall that puts the area beside the hero's kept-clear area: on the nearer side, or the one the screen has room for.</summary>
    private static float Beside(Rect area, Rect around, Rect screen)
    {
        var right = around.XMax - area.XMin;
        var left = around.XMin - area.XMax;
        var rightFits = Inside(Shifted(area, new Vector2(right, 0f)), screen).X == 0f;
        var leftFits = Inside(Shifted(area, new Vector2(left, 0f)), screen).X == 0f;
        return leftFits && (!rightFits || -left < right) ? left : right;
    }

    /// <summary>The anchored position the prompt stands at by itself, wherever it is drawn now.</summary>
    public static Vector2 HomePosition(RectTransform prompt)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        return Homes.TryGetValue(prompt, out var kept) && prompt.AnchoredPosition == kept.Placed ? kept.Position : prompt.AnchoredPosition;
    }

    /// <summary>The move that brings the area inside the screen, less its margin (a prompt wider than that keeps its middle).</summary>
    internal static Vector2 Inside(Rect area, Rect screen)
    {
        var dx = 0f;
        var dy = 0f;
        if (area.Width > screen.Width - 2 * ScreenMargin)
            dx = screen.Center.X - area.Center.X;
        else if (area.XMin < screen.XMin + ScreenMargin)
            dx = screen.XMin + ScreenMargin - area.XMin;
        else if (area.XMax > screen.XMax - ScreenMargin)
            dx = screen.XMax - ScreenMargin - area.XMax;
        if (area.YMax > screen.YMax - ScreenMargin)
            dy = screen.YMax - ScreenMargin - area.YMax;
        else if (area.YMin < screen.YMin + ScreenMargin)
            dy = screen.YMin + ScreenMargin - area.YMin;
        return new Vector2(dx, dy);
    }

    private static Rect Shifted(Rect area, Vector2 by) => new(area.X + by.X, area.Y + by.Y, area.Width, area.Height);

    /// <summary>A move on the screen as a move of the prompt's own place in its parent.</summary>
    private static Vector2 ToLocal(RectTransform prompt, Vector2 move)
    {
        if (prompt.SceneObject.Parent?.RectTransform is not { } parent
            || !parent.ScreenPointToLocal(Vector2.Zero, out var origin) || !parent.ScreenPointToLocal(move, out var moved))
            return move;
        return moved - origin;
    }

    /// <summary>The prompt put back at the place it stands at by itself, and that place as kept.</summary>
    private static Home AtHome(RectTransform prompt)
    {
        var kept = Homes.GetValue(prompt, p => new Home(p.AnchoredPosition));
        // A prompt its own script has moved since stands at its new place.
        if (prompt.AnchoredPosition != kept.Placed)
            kept.Position = prompt.AnchoredPosition;
        prompt.AnchoredPosition = kept.Position;
        return kept;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<RectTransform, Home> Homes = new();

    private sealed class Home(Vector2 position)
    {
        /// <summary>Where the prompt stands by itself.</summary>
        public Vector2 Position { get; set; } = position;

        /// <summary>Where it was placed last.</summary>
        public Vector2 Placed { get; set; } = position;
    }
}
