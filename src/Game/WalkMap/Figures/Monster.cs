using MistyHarbour.Toolkit.Motion;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>The room's standard monster: paces in its facing direction and turns at blocks.</summary>
public class Monster : MonsterBase
{
    public GlideHelper? blinkTweener;

    public override void UpdateLogic()
    {
        if (!WalkTowards(Visual.Dir))
            Visual.Dir = !Visual.Dir;
    }

    public override void Fade() => blinkTweener?.RewindAndPlay();
}
