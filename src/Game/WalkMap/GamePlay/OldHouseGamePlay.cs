using System.Collections;
using System.Globalization;
using Loom;
using Loom.Content;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Waits;
using MistyHarbour.WalkMap.Figures;
using Vesk.Stroke;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// One room of the old house the story visits in two years. In 1993 the first entry of rooms 1 and 2 plays a
/// remembered scene; in 1998 room 3 holds a figure and a television, a telephone rings louder as the player nears
/// it, and in the chase a monster walks rooms 1 and 2 until the player leaves unseen or is caught. The room's year
/// is the one state of a small state machine; "WMC4S2Year1998State" decides what a 1998 room does on entry, so a
/// room reloaded from a save shows what it showed before.
/// </summary>
[MistyHarbour.Story.Stage.WritesResult(OldHouseGamePlay.DefaultResultKey)]
public sealed class OldHouseGamePlay : WalkMapGamePlay
{
    /// <summary>Each room is one view wide, measured from its centre; house positions run on from room 1's left edge.</summary>
    public const float RoomWidth = 1920f;

    public const string DefaultRoom1EnterKey = "WMC4S2R1AEnter";
    public const string DefaultRoom2EnterKey = "WMC4S2R2AEnter";
    public const string DefaultKeyKey = "WMC4S2Key";
    public const string DefaultXiongKey = "WMC4S2Xiong";
    public const string DefaultYear1998StateKey = "WMC4S2Year1998State";
    public const string DefaultDoorNumKey = "WMC4S2R2DDoorNum";
    public const string DefaultArrivedKey = "WMC4S2Arrived";
    public const string DefaultResultKey = "C4L7Result";

    public const int DoorAchievement = 25;

    public FSMEnum fsmEnum;
    public int roomId = 1;
    public Year1993Data year1993Data = new();
    public Year1998Data year1998Data = new();

    /// <summary>The keys the house keeps; authored, these by default.</summary>
    public string room1EnterKey = DefaultRoom1EnterKey;
    public string room2EnterKey = DefaultRoom2EnterKey;
    public string keyKey = DefaultKeyKey;
    public string xiongKey = DefaultXiongKey;
    public string year1998StateKey = DefaultYear1998StateKey;
    public string doorNumKey = DefaultDoorNumKey;

    /// <summary>Set to 1 once room 1's arrival line has been told, so it is told on the first walk in only.</summary>
    public string arrivedKey = DefaultArrivedKey;

    /// <summary>The result float set to 1 when the monster catches the player.</summary>
    public string resultKey = DefaultResultKey;

    public override bool HasCaughtPlayer => flowCtrl?.playerData?.GetFloat(resultKey, 0f) == 1f;

    public override Walker? Pursuer => year1998Data.monster;

    public override bool PursuerHeard => IsMonsterSounding;

    /// <summary>
    /// The line the player says in the back room when the chase is over there (the thing did not follow in), so
    /// the player knows the danger has passed. Empty: the chase ends without a word.
    /// </summary>
    [TextKey]
    public string chaseOverLine = "";

    [NotSerialized]
    public LiteFSM? mLiteFSM;

    [NotSerialized]
    public bool _isGameRunning;

    [NotSerialized]
    public CorCtrl _corCtrl = new();

    [NotSerialized]
    public bool isBlinking;

    public float blinkDuration = 5f;
    public float initialInterval = 1f;
    public float minInterval = 0.06f;
    public float intervalDecrease = 0.2f;

    [NotSerialized]
    public float elapsedTime;

    [NotSerialized]
    public float nextBlinkTime;

    [NotSerialized]
    public float stateVal = -1f;

    private Story.State.PlayerData? watchedStore;

    /// <summary>
    /// The chase is no place to come back to: while the monster walks rooms 1 and 2, neither the save button nor
    /// a door saves there, so trying again after a catch starts before the telephone was answered, and its
    /// warning is told again.
    /// </summary>
    public override bool IsSavable => !(fsmEnum == FSMEnum.Year1998 && roomId is 1 or 2 && IsChase);

    /// <summary>The telephone rings in this room now.</summary>
    public bool IsRinging => OldHouseSounds.IsRinging(year1998Data);

    /// <summary>The monster's repeating sound plays in this room now.</summary>
    public bool IsMonsterSounding => OldHouseSounds.IsMonsterSounding(year1998Data);

    /// <summary>A room position in house coordinates: rooms lie side by side from room 1, each measured from its centre.</summary>
    public static float HousePosition(float roomPosX, int roomId) => roomPosX + roomId * RoomWidth - RoomWidth / 2f;

    /// <summary>The ring's volume at a distance: full at the telephone, silent from <paramref name="maxDistance"/> on, times the master volume.</summary>
    public static float RingVolume(float distance, float maxDistance, float masterVolume)
    {
        var ratio = maxDistance > 0 ? MathF.Abs(distance) / maxDistance : 1f;
        return (1f - MathF.Min(ratio, 1f)) * masterVolume;
    }

    /// <summary>What an authored room lacks for its year and number (<see cref="OldHouseRoomFaults"/>).</summary>
    public IEnumerable<string> ContentFaults(Func<string, bool>? isStoryNode) => OldHouseRoomFaults.Of(this, isStoryNode);

    public override void InitView()
    {
        base.InitView();
        _corCtrl.IsPause = false;
        _corCtrl.IsBreak = false;
        Watch(flowCtrl?.playerData);
        mLiteFSM = new LiteFSM();
        if (fsmEnum == FSMEnum.Year1998)
            mLiteFSM.Add(nameof(FSMEnum.Year1998), OnEnter_Year1998, OnUpdate_Year1998, OnExit_Year1998);
        else if (fsmEnum == FSMEnum.Year1993)
            mLiteFSM.Add(nameof(FSMEnum.Year1993), OnEnter_Year1993, OnUpdate_Year1993, OnExit_Year1993);
        // A gap room has no state of its name: the machine logs the request, drops it and stays idle.
        mLiteFSM.nextState = fsmEnum.ToString();
        mLiteFSM.Update(0f);
        _isGameRunning = true;
    }

    public override void UpdateLogic(float deltaTime)
    {
        if (_isGameRunning)
            mLiteFSM?.Update(deltaTime);
    }

    protected override void OnDestroy()
    {
        // Leaving the room ends its sounds: the ring and, when the player got away unseen, the monster's repeats.
        OldHouseSounds.StopPhoneRing(year1998Data);
        OldHouseSounds.StopMonsterSound(year1998Data);
        base.OnDestroy();
    }

    private float GetFloat(string key) => flowCtrl?.playerData?.GetFloat(key) ?? 0f;

    private void SetFloat(string key, float value) => flowCtrl?.playerData?.SetFloat(key, value);

    /// <summary>Watches the run's store; the handler comes off with the room.</summary>
    private void Watch(Story.State.PlayerData? store)
    {
        watchedStore = store;
        DataWatches.Add(store, OnPlayerDataChange);
    }

    private static void Show(Walker? figure, bool shown) => figure?.SceneObject.SetActive(shown);

    private IEnumerator PlayStory(string nodeId)
    {
        player?.Stand();
        yield return GameStory.CorPlaySegment(flowCtrl, nodeId);
    }

    /// <summary>The story told with the player held, and let go after it.</summary>
    private IEnumerator PlayStoryHeld(string nodeId)
    {
        HoldPlayerForScene(true);
        yield return PlayStory(nodeId);
        HoldPlayerForScene(false);
    }

    private bool IsChase => Mathf.Approximately(GetFloat(year1998StateKey), 2f);

    // ---------------------------------------------------------------- 1993: the remembered scenes

    private void OnEnter_Year1993(LiteFSMState state) => StartRoutineWhenShown(CorPlay_Year1993());

    private void OnUpdate_Year1993(LiteFSMState state)
    {
        if (roomId is not (1 or 2) || year1993Data.player_ChengYin is not { } figure)
            return;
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
                // The girl has run out; her father stays at the table, where he can be spoken to.
                HoldPlayerForScene(false);
                Show(data.player_ChengYin, false);
                Show(data.player_Father, true);
                break;
        }
    }

    /// <summary>The first figure walks to the way out, timed to arrive after the authored seconds.</summary>
    private IEnumerator WalkOut()
    {
        var data = year1993Data;
        data.moveTarget = data.outPoint;
        if (data.outTime > 0 && data.outPoint != null && data.player_ChengYin is { } figure)
            figure.MoveSpeed = MathF.Abs(new MapVisual(data.outPoint).PosX - figure.Visual.PosX) / data.outTime;
        yield return TimedWaits.WaitForSeconds(data.outTime);
        data.moveTarget = null;
    }

    // ---------------------------------------------------------------- 1998: the entry by the saved state, the lights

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
            if (!_corCtrl.IsBreak && monsterLooks && data.monster is { } monster && player != null && monster.SceneObject.ActiveInHierarchy && !player.isHideIn
                && Sees(monster.Visual.PosX, monster.Visual.Dir, player.Visual.PosX, data.frontSearchRange, data.backSearchRange))
                _corCtrl.IsBreak = true;
        }
        OldHouseFlicker.Step(this, state.DeltaTime);
    }

    private void OnExit_Year1998(LiteFSMState state) => OldHouseSounds.StopMonsterSound(year1998Data);

    private IEnumerator CorPlay_Year1998()
    {
        var data = year1998Data;
        var state = GetFloat(year1998StateKey);
        if (roomId == 3)
        {
            yield return CorPlayRoom3(data, state);
            yield break;
        }
        if (roomId == 1 && state < 1f && !string.IsNullOrWhiteSpace(data.arriveStoryId) && Mathf.Approximately(GetFloat(arrivedKey), 0f))
        {
            yield return PlayStoryHeld(data.arriveStoryId);
            SetFloat(arrivedKey, 1f);
        }
        if (Mathf.Approximately(state, 1f))
        {
            SoundPlayer.instance?.StopBgm();
            // The line comes first, as in the boy's room: the story screen's start stops the sounds playing.
            if (OldHouseRingingLine.Due(this) is { } line)
                yield return PlayStoryHeld(line);
            OldHouseSounds.PlayPhoneRing(data);
        }
        else if (Mathf.Approximately(state, 2f))
        {
            if (roomId == 4)
            {
                SetFloat(year1998StateKey, 3f);
                TellChaseOver();
            }
            else if (roomId == 2)
            {
                SoundPlayer.instance?.StopBgm();
                yield return Room2ChaseGame();
            }
        }
    }

    /// <summary>The chase is over: logged, and the room's line says the thing has gone.</summary>
    private void TellChaseOver()
    {
        MGLogger.Log("追逐结束：甩掉了它");
        if (!string.IsNullOrWhiteSpace(chaseOverLine))
            walkMap?.WalkGame?.AddMapEvent("CustomAvg_" + chaseOverLine);
    }

    private IEnumerator CorPlayRoom3(Year1998Data data, float state)
    {
        if (Mathf.Approximately(GetFloat(keyKey), 0f))
        {
            HoldPlayerForScene(true);
            OldHouseTelevision.ShowFirstPicture(data, roomId);
            Show(data.player_HaoRan, true);
            yield return PlayStory(data.storyId);
            if (!string.IsNullOrWhiteSpace(data.content))
                walkMap?.WalkGame?.AddMapEvent(data.content);
            HoldPlayerForScene(false);
        }
        else if (Mathf.Approximately(GetFloat(xiongKey), 0f))
        {
            Show(data.player_HaoRan, true);
            OldHouseTelevision.ShowFirstPicture(data, roomId);
        }
        else if (state < 1f)
        {
            // The boy is there to take his bear back and speak; he stays till the player next comes in.
            Show(data.player_HaoRan, true);
            HoldPlayerForScene(true);
            StartRoutine(OldHouseTelevision.Play(data, data.ad2List, roomId));
            yield return PlayStory(data.storyId2);
            OldHouseSounds.PlayPhoneRing(data);
            SetFloat(year1998StateKey, 1f);
            HoldPlayerForScene(false);
        }
        else
        {
            // The second story has been told: a later entry (or a reload) finds the set still on and, while the
            // chase has not begun, the telephone still ringing, without telling it again or turning the house back.
            Show(data.player_HaoRan, false);
            StartRoutine(OldHouseTelevision.Play(data, data.ad2List, roomId));
            if (Mathf.Approximately(state, 1f))
                OldHouseSounds.PlayPhoneRing(data);
        }
    }

    private void OnPlayerDataChange()
    {
        if (fsmEnum != FSMEnum.Year1998 || watchedStore is not { } store)
            return;
        if (roomId == 2)
        {
            var door = store.GetFloat(doorNumKey);
            if (door == stateVal)
                return;
            stateVal = door;
            OldHouseDoorsRoom.OnDoor(year1998Data, door);
        }
        else if (roomId == 1)
        {
            var state = store.GetFloat(year1998StateKey);
            if (state == stateVal || !Mathf.Approximately(state, 2f))
                return;
            stateVal = 2f;
            StartRoutineWhenShown(StartChaseGame());
        }
    }

    // ---------------------------------------------------------------- 1998: the chase

    private IEnumerator StartChaseGame()
    {
        OldHouseSounds.StopPhoneRing(year1998Data);
        HoldPlayerForScene(true);
        yield return PlayStory(year1998Data.storyId2);
        // The line has said where it comes in; the flicker and its breathing are the warning, and the player may
        // already be on the way further in while the lights go.
        HoldPlayerForScene(false);
        // The flicker and the breathing come after the lead less the flicker's time, so it is heard before it comes in.
        yield return OldHouseChaseLead.BeforeItComes(walkMap, year1998Data, "老宅追逐：前门", 1f + blinkDuration, blinkDuration);
        elapsedTime = 0f;
        isBlinking = true;
        OldHouseSounds.PlayMonsterSound(year1998Data);
        yield return TimedWaits.WaitForSeconds(blinkDuration);
        yield return CorReadDairy();
    }

    /// <summary>
    /// The doors room in the chase: its line tells which door leads on before the thing follows in, and the time
    /// to it counts only once the line is read, so a player who goes where it says gets through.
    /// </summary>
    private IEnumerator Room2ChaseGame()
    {
        if (player != null)
            player.MoveSpeed = 600f;
        OldHouseDoorsRoom.SetMonsterSpeed(year1998Data, OldHouseDoorsRoom.FirstDoorSpeed);
        if (!string.IsNullOrWhiteSpace(year1998Data.storyId2))
            yield return PlayStoryHeld(year1998Data.storyId2);
        // Its breathing is heard for the last second before it follows in.
        yield return OldHouseChaseLead.BeforeItComes(walkMap, year1998Data, "老宅追逐：房门", 9f, MonsterHeardAheadSeconds);
        OldHouseSounds.PlayMonsterSound(year1998Data);
        yield return TimedWaits.WaitForSeconds(MonsterHeardAheadSeconds);
        yield return CorReadDairy();
    }

    /// <summary>Seconds the monster's breathing is heard before it follows into the doors room.</summary>
    public const float MonsterHeardAheadSeconds = 1f;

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
        // Into room 1 it comes with its sound; into room 2 its breathing came a moment before it.
        Show(monster, true);
        if (roomId != 2 && !IsMonsterSounding)
            OldHouseSounds.PlayMonsterSound(year1998Data);
        // It stands in the doorway, drawn, before it looks or moves: a player who went its way sees it come in
        // and has a moment to turn, rather than being found the instant it appears.
        monsterLooks = false;
        if (!string.IsNullOrWhiteSpace(year1998Data.pursuerInStoryId))
            yield return CorTellPursuerIn(monster);
        else
            yield return TimedWaits.WaitForSeconds(PursuerDrawnAheadSeconds);
        monsterLooks = true;
        SetMoveTarget(monster, data.monsterTargetPos, -1f);
        yield return CorWaitUtilLeaveRoom();
    }

    /// <summary>
    /// The line the player says as the monster comes in, naming the way away from it; then it stands its moment in
    /// the doorway, counted only once the player can act and long enough to walk to the way it names.
    /// </summary>
    private IEnumerator CorTellPursuerIn(Walker monster)
    {
        // The lights are steady as it is seen come in: the line never speaks of something kept in the dark.
        OldHouseFlicker.Stop(this);
        yield return PlayStoryHeld(year1998Data.pursuerInStoryId);
        yield return OldHouseChaseLead.InTheDoorway(walkMap, year1998Data, monster, "老宅追逐：进门", PursuerDrawnAheadSeconds);
    }

    /// <summary>Seconds the monster stands drawn where it comes in before it can see the player.</summary>
    public const float PursuerDrawnAheadSeconds = 2f;

    /// <summary>The monster, come in, has stood its moment in the doorway and now sees.</summary>
    private bool monsterLooks;

    /// <summary>Waits for the monster to see the player; a player who leaves unseen ends the wait with the room.</summary>
    private IEnumerator CorWaitUtilLeaveRoom()
    {
        while (!_corCtrl.IsBreak)
            yield return null;
        yield return CorGetCatch();
    }

    private IEnumerator CorGetCatch()
    {
        OldHouseSounds.StopMonsterSound(year1998Data);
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
