using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>How long a figure has been drawn in the room's view without a break, counted frame by frame.</summary>
internal sealed class TimeInView
{
    public float Seconds { get; private set; }

    /// <summary>Long enough in the view for the player to have seen it before it may catch them.</summary>
    public bool SeenAWhile => Seconds >= DangerClock.DrawnAheadSeconds;

    public void Count(WalkMap? room, Walker? figure, float deltaTime) =>
        Seconds = room != null && WalkDangerState.InView(room, figure) ? Seconds + deltaTime : 0f;
}
