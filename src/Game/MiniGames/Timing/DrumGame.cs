using System.Collections;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Timing;

/// <summary>
/// The ghost room's drum: one press per start, its pulse quickening with every ghost driven out. Hit or miss
/// goes to the room's gameplay, which closes the window; the contract's finish callback is never called. The count
/// line says how many of the hits the room's ghosts take have landed.
/// </summary>
public sealed class DrumGame : DrumGameBase
{
    public IDrumRoom? gamePlay;

    private Routine? report;

    public override string GameName => GameNames.DrumGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (btn != null)
        {
            btn.OnClick.SetOnlyListener(OnClickKey);
        }
        StopRoutine(report);
        BeginAttempt((gamePlay?.CurMonsterIndex ?? 1) - 1);
        if (gamePlay != null)
            ShowCount(gamePlay.HitsLanded, gamePlay.HitsNeeded);
    }

    public override void OnClickKey()
    {
        if (Press() is not { } hit)
            return;
        effect?.SetActive(hit);
        if (hit && gamePlay != null)
            ShowCount(gamePlay.HitsLanded + 1, gamePlay.HitsNeeded);
        report = StartRoutine(Report(hit));
    }

    private IEnumerator Report(bool hit)
    {
        yield return TimedWaits.WaitForSeconds(1f);
        gamePlay?.DrumResult(hit);
    }
}
