using System.Collections;
using System.Globalization;
using MistyHarbour.Story.Core;
using MistyHarbour.Toolkit;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The chase of 1998: the monster walks rooms 1 and 2 until the player leaves unseen or is caught.
/// </summary>
public sealed partial class OldHouseGamePlay
{
    private void SetMonsterSpeed(float speed)
    {
        if (year1998Data.monster != null)
            year1998Data.monster.MoveSpeed = speed;
    }

    private IEnumerator StartChaseGame()
    {
        StopPhoneRing();
        HoldPlayerForScene(true);
        yield return PlayStory(year1998Data.storyId2);
        // The line has said where it comes in; the flicker and its breathing are the warning, and the player may
        // already be on the way further in while the lights go.
        HoldPlayerForScene(false);
        yield return MiniGameUtil.WaitForSeconds(1f);
        elapsedTime = 0f;
        isBlinking = true;
        PlayMonsterSound();
        yield return MiniGameUtil.WaitForSeconds(blinkDuration);
        yield return CorReadDairy();
    }

    private IEnumerator Room2ChaseGame()
    {
        if (player != null)
            player.MoveSpeed = 600f;
        SetMonsterSpeed(500f);
        yield return MiniGameUtil.WaitForSeconds(1f);
        yield return CorReadDairy();
    }

    /// <summary>The monster comes: into room 2 after a while, into room 1 at once and with its sound.</summary>
    private IEnumerator CorReadDairy()
    {
        var data = year1998Data;
        if (data.monster is not { } monster)
        {
            MGLogger.LogError("OldHouseGamePlay: 房间 " + roomId.ToString(CultureInfo.InvariantCulture) + " 没有怪物，追逐不开始");
            yield break;
        }
        if (data.monsterStartPos != null)
            monster.Visual.PosX = new MapVisual(data.monsterStartPos).PosX;
        if (roomId == 2)
        {
            yield return MiniGameUtil.WaitForSeconds(8f);
            Show(monster, true);
        }
        else
        {
            Show(monster, true);
            if (!IsMonsterSounding)
                PlayMonsterSound();
        }
        SetMoveTarget(monster, data.monsterTargetPos, -1f);
        yield return CorWaitUtilLeaveRoom();
    }

    /// <summary>Waits for the monster to see the player; a player who leaves unseen ends the wait with the room.</summary>
    private IEnumerator CorWaitUtilLeaveRoom()
    {
        while (!_corCtrl.IsBreak)
            yield return null;
        yield return CorGetCatch();
    }

    private IEnumerator CorGetCatch()
    {
        StopMonsterSound();
        MGLogger.Log("CorGetCatch");
        HoldPlayerForScene(true);
        if (year1998Data.monster is { } monster)
        {
            SetMoveTarget(monster, null, -1f);
            monster.Stand();
        }
        player?.Stand();
        walkMap?.WalkGame?.AddMapEvent("SetFloat_" + resultKey + "_1");
        walkMap?.WalkGame?.AddMapEvent("SetFloat_" + WalkGame.WalkGameFinishKey + "_1");
        HoldPlayerForScene(false);
        _isGameRunning = false;
        yield return null;
    }
}
