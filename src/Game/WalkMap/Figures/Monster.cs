using MistyHarbour.Toolkit.Motion;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>The room's standard monster: paces between blocks and blinks after it has hurt the player.</summary>
public class Monster : MonsterBase
{
    public GlideHelper? blinkTweener;

    public override void UpdateLogic() => Pace();

    public override void Fade() => blinkTweener?.RewindAndPlay();
}
