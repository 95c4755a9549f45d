namespace MistyHarbour.Toolkit.Waits;

/// <summary>
/// Steers the <see cref="CorUtil"/> waits of its owner: while <see cref="IsPause"/> holds no time passes in
/// <see cref="CorUtil.WaitTime"/>; once <see cref="IsBreak"/> holds every wait using it ends at its next step.
/// One object may steer any number of running waits; the waits only read it.
/// </summary>
public sealed class CorCtrl
{
    public bool IsPause;
    public bool IsBreak;
}
