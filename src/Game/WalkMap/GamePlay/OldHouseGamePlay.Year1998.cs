/*
 * Runs the 1998 rooms from a saved number under year1998StateKey: below 1, room 3 may still have
 * its second story to tell; at 1 the telephone rings; at 2 the chase is on, until room 4 turns it
 * into 3. CorPlay_Year1998 acts on the number found at entry, while OnPlayerDataChange reacts to
 * changes made inside the room. The chase therefore starts on entry in room 2, but on the store's
 * change in room 1. During it, OnUpdate_Year1998 watches for a sighting and ends the chase
 * coroutine's wait through _corCtrl.
 */
using System.Collections;
using System.Globalization;
using Loom;
using MistyHarbour.Story.Core;
using MV.Avg;
using Vesk.Stroke;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The room in 1998: what its entry shows by the saved state, the lights blinking, room 3's figure and television,
/// and the store's changes that speed the monster or start the chase.
/// </summary>
public sealed partial class OldHouseGamePlay
{
    private void OnEnter_Year1998(LiteFSMState state) => StartRoutineWhenShown(CorPlay_Year1998());

    private void OnUpdate_Year1998(LiteFSMState state)
    {
        var data = year1998Data;
        if (IsRinging && player != null)
        {
            var distance = HousePosition(player.Visual.PosX, roomId) - data.phonePosX;
            data.phoneRingSoundData!.audioSource.Volume = RingVolume(distance, data.maxDistance, SoundPlayer.instance?.audioVolume ?? 1f);
        }
        if (roomId is 1 or 2 && IsChase)
        {
            HandlePlayerWalk();
            // Setting the flag lets CorWaitUtilLeaveRoom go on to CorGetCatch. An inactive monster
            // or a hidden player gives no sighting, and once the flag is set the test is skipped.
            if (!_corCtrl.IsBreak && data.monster is { } monster && player != null && monster.SceneObject.ActiveInHierarchy && !player.isHideIn
                && Sees(monster.Visual.PosX, monster.Visual.Dir, player.Visual.PosX, data.frontSearchRange, data.backSearchRange))
                _corCtrl.IsBreak = true;
        }
        Blink(state.DeltaTime);
    }

    private void OnExit_Year1998(LiteFSMState state) => StopMonsterSound();

    /// <summary>
    /// The light flickers: each toggle comes an interval after the last, the interval shrinking down to its
    /// smallest, until the flicker's time is up and the overlay is hidden.
    /// </summary>
    private void Blink(float deltaTime)
    {
        if (!isBlinking)
            return;
        if (elapsedTime < blinkDuration)
        {
            elapsedTime += deltaTime;
            if (nextBlinkTime <= elapsedTime)
            {
                // The next time moves on by the current interval before that shrinks. With
                // interval 0.5, decrease 0.1 and minimum 0.2, the gaps run 0.5, 0.4, 0.3, 0.2,
                // 0.2. A frame toggles at most once, so a long frame is caught up over the
                // following ones.
                nextBlinkTime += initialInterval;
                initialInterval = MathF.Max(minInterval, initialInterval - intervalDecrease);
                if (year1998Data.goSplash is { } splash)
                    splash.SetActive(!splash.ActiveSelf);
            }
            return;
        }
        // An odd number of toggles can leave the overlay showing, so it is hidden outright instead
        // of toggled.
        year1998Data.goSplash?.SetActive(false);
        isBlinking = false;
    }

    private IEnumerator CorPlay_Year1998()
    {
        var data = year1998Data;
        var state = GetFloat(year1998StateKey);
        if (roomId == 3)
        {
            yield return CorPlayRoom3(data, state);
            yield break;
        }
        if (Mathf.Approximately(state, 1f))
        {
            SoundPlayer.instance?.StopBgm();
            PlayPhoneRing();
        }
        else if (Mathf.Approximately(state, 2f))
        {
            if (roomId == 4)
            {
                // Moving on to 3 keeps a later entry to room 2 from starting the chase again.
                SetFloat(year1998StateKey, 3f);
            }
            else if (roomId == 2)
            {
                SoundPlayer.instance?.StopBgm();
                yield return Room2ChaseGame();
            }
        }
    }

    private IEnumerator CorPlayRoom3(Year1998Data data, float state)
    {
        if (Mathf.Approximately(GetFloat(keyKey), 0f))
        {
            HoldPlayerForScene(true);
            ShowFirstPicture();
            Show(data.player_HaoRan, true);
            yield return PlayStory(data.storyId);
            if (!string.IsNullOrWhiteSpace(data.content))
                walkMap?.WalkGame?.AddMapEvent(data.content);
            HoldPlayerForScene(false);
        }
        else if (Mathf.Approximately(GetFloat(xiongKey), 0f))
        {
            Show(data.player_HaoRan, true);
            ShowFirstPicture();
        }
        else if (state < 1f)
        {
            Show(data.player_HaoRan, false);
            HoldPlayerForScene(true);
            // PlayTV loops without end, so it runs beside the story; yielding to it would keep the
            // story from starting.
            StartRoutine(PlayTV(data.ad2List));
            yield return PlayStory(data.storyId2);
            PlayPhoneRing();
            SetFloat(year1998StateKey, 1f);
            HoldPlayerForScene(false);
        }
        else
        {
            // The second story has been told: a later entry (or a reload) finds the set still on and, while the
            // chase has not begun, the telephone still ringing, without telling it again or turning the house back.
            Show(data.player_HaoRan, false);
            StartRoutine(PlayTV(data.ad2List));
            if (Mathf.Approximately(state, 1f))
                PlayPhoneRing();
        }
    }

    private void ShowFirstPicture()
    {
        if (year1998Data.ad1List.Count > 0 && year1998Data.ad1List[0] is { } picture)
            picture.SetActive(true);
        else
            MGLogger.LogError("OldHouseGamePlay: ad1List 没有第一张电视画面，房间 " + roomId.ToString(CultureInfo.InvariantCulture) + " 不显示电视");
    }

    private void OnPlayerDataChange()
    {
        if (fsmEnum != FSMEnum.Year1998 || watchedStore is not { } store)
            return;
        if (roomId == 2)
        {
            var door = store.GetFloat(doorNumKey);
            // The callback does not say which value changed, so an unchanged door count is dropped
            // here. A count of 3 matches no branch and keeps the speed from door 2.
            if (door == stateVal)
                return;
            stateVal = door;
            if (Mathf.Approximately(door, 1f))
                SetMonsterSpeed(500f);
            else if (Mathf.Approximately(door, 2f))
                SetMonsterSpeed(250f);
            else if (Mathf.Approximately(door, 4f))
                AchievementService.Instance?.TryUnlockAchievement((Achievement)DoorAchievement);
        }
        else if (roomId == 1)
        {
            var state = store.GetFloat(year1998StateKey);
            if (state == stateVal || !Mathf.Approximately(state, 2f))
                return;
            // Remembered before the routine starts, so further store changes at state 2 do not
            // start a second chase.
            stateVal = 2f;
            StartRoutineWhenShown(StartChaseGame());
        }
    }
}
