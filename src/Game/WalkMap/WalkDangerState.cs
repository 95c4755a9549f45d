namespace MistyHarbour.WalkMap;

/// <summary>
/// What the player has of a room's danger at one moment: whether they can act (<see cref="DangerClock.PlayerCanAct"/>),
/// where the hero stands, whether the room's pursuer is drawn in the view or heard, and how many of the room's timed
/// dangers have started counting, with the last of them.
/// </summary>
public sealed record WalkDangerState(bool CanAct, float HeroX, bool PursuerInView, bool PursuerHeard, int Started, DangerStart? Last)
{
    public static readonly WalkDangerState None = new(false, 0f, false, false, 0, null);

    public static WalkDangerState Read(WalkMap? room)
    {
        if (room?.GetPlayer() is not { } hero)
            return None;
        var inView = InView(room, room.gamePlay?.Pursuer);
        var starts = room.DangerStarts;
        return new WalkDangerState(DangerClock.PlayerCanAct(room), hero.Visual.PosX, inView, room.gamePlay?.PursuerHeard ?? false,
            starts.Count, starts.Count > 0 ? starts[^1] : null);
    }

    /// <summary>Whether <paramref name="figure"/> is shown and drawn inside the room's view now.</summary>
    public static bool InView(WalkMap room, Figures.Walker? figure) =>
        figure is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } && room.View is { } view
        && Overlap(figure.RectTransform.WorldRect, view.WorldRect);

    private static bool Overlap(Loom.Rect a, Loom.Rect b) => a.XMin < b.XMax && b.XMin < a.XMax;
}
