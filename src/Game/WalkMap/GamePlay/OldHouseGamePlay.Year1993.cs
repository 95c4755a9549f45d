/*
 * Plays a scripted scene on the first entry to room 1 or 2 in 1993, and on later entries only
 * hides the figures and frees the player. Entering starts CorPlay_Year1993, which holds the
 * player, tells the story and runs WalkOut. The walk is split in two: WalkOut sets moveTarget, the
 * speed and the waiting time, while OnUpdate_Year1993 reads moveTarget each frame and moves the
 * figure.
 */
using System.Collections;
using Loom;
using MistyHarbour.Toolkit;
using Vesk.Stroke;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The room in 1993: its first entry plays the remembered scene of rooms 1 and 2, then walks the player out.
/// </summary>
public sealed partial class OldHouseGamePlay
{
    private void OnEnter_Year1993(LiteFSMState state) => StartRoutineWhenShown(CorPlay_Year1993());

    private void OnUpdate_Year1993(LiteFSMState state)
    {
        if (roomId is not (1 or 2) || year1993Data.player_ChengYin is not { } figure)
            return;
        // A null moveTarget means stand, so the figure keeps still until WalkOut sets a target,
        // and again once WalkOut clears it.
        if (year1993Data.moveTarget != null)
            figure.WalkTo(new MapVisual(year1993Data.moveTarget).PosX);
        else
            figure.Stand();
    }

    private void OnExit_Year1993(LiteFSMState state)
    {
    }

    private IEnumerator CorPlay_Year1993()
    {
        var data = year1993Data;
        switch (roomId)
        {
            // The guarded case must stay above the plain case 1. The flag is written last, so a
            // scene cut short before that leaves it at 0 and plays again on the next entry.
            case 1 when Mathf.Approximately(GetFloat(room1EnterKey), 0f):
                HoldPlayerForScene(true);
                Show(data.player_ChengYin, true);
                yield return PlayStory(data.enterStoryId);
                yield return WalkOut();
                Show(data.player_ChengYin, false);
                FocusCameraOn(player);
                HoldPlayerForScene(false);
                SetFloat(room1EnterKey, 1f);
                break;
            case 1:
                HoldPlayerForScene(false);
                Show(data.player_ChengYin, false);
                break;
            case 2 when Mathf.Approximately(GetFloat(room2EnterKey), 0f):
                HoldPlayerForScene(true);
                Show(data.player_ChengYin, true);
                Show(data.player_Father, true);
                yield return PlayStory(data.enterStoryId);
                if (data.player_ChengYin != null && player != null)
                    data.player_ChengYin.FaceTo(player.Visual);
                FocusCameraOn(data.player_ChengYin);
                yield return WalkOut();
                Show(data.player_ChengYin, false);
                yield return PlayStory(data.playerStoryId);
                FocusCameraOn(player);
                HoldPlayerForScene(false);
                SetFloat(room2EnterKey, 1f);
                break;
            case 2:
                HoldPlayerForScene(false);
                Show(data.player_ChengYin, false);
                Show(data.player_Father, false);
                break;
        }
    }

    /// <summary>The first figure walks to the way out, timed to arrive after the authored seconds.</summary>
    private IEnumerator WalkOut()
    {
        var data = year1993Data;
        data.moveTarget = data.outPoint;
        // Speed is distance over time: 600 units in 3 seconds gives 200. A zero time skips this,
        // which avoids dividing by zero, and the figure keeps its former speed.
        if (data.outTime > 0 && data.outPoint != null && data.player_ChengYin is { } figure)
            figure.MoveSpeed = MathF.Abs(new MapVisual(data.outPoint).PosX - figure.Visual.PosX) / data.outTime;
        yield return MiniGameUtil.WaitForSeconds(data.outTime);
        data.moveTarget = null;
    }

}
