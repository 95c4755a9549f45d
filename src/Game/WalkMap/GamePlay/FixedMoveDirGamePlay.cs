using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>A room the player may cross in one direction only: the limit is set once, when the room starts.</summary>
public sealed class FixedMoveDirGamePlay : WalkMapGamePlay
{
    public MoveLimitDir moveLimitDir;

    public override void InitView()
    {
        base.InitView();
        player?.SetMoveLimit(moveLimitDir);
    }
}
