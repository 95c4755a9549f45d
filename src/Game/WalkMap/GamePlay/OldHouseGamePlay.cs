using System.Collections;
using System.Globalization;
using Loom;
using Loom.Content;
using MistyHarbour.MiniGames;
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
public sealed partial class OldHouseGamePlay : WalkMapGamePlay
{
    /// <summary>Each room is one view wide, measured from its centre; house positions run on from room 1's left edge.</summary>
    public const float RoomWidth = 1920f;

    public const string DefaultRoom1EnterKey = "WMC4S2R1AEnter";
    public const string DefaultRoom2EnterKey = "WMC4S2R2AEnter";
    public const string DefaultKeyKey = "WMC4S2Key";
    public const string DefaultXiongKey = "WMC4S2Xiong";
    public const string DefaultYear1998StateKey = "WMC4S2Year1998State";
    public const string DefaultDoorNumKey = "WMC4S2R2DDoorNum";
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

    /// <summary>The result float set to 1 when the monster catches the player.</summary>
    public string resultKey = DefaultResultKey;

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

    /// <summary>The telephone rings in this room now.</summary>
    public bool IsRinging => year1998Data.phoneRingSoundData is { audioSource.IsDestroyed: false };

    /// <summary>The monster's repeating sound plays in this room now.</summary>
    public bool IsMonsterSounding => year1998Data.monsterSoundData is { audioSource.IsDestroyed: false };

    /// <summary>A room position in house coordinates: rooms lie side by side from room 1, each measured from its centre.</summary>
    public static float HousePosition(float roomPosX, int roomId) => roomPosX + roomId * RoomWidth - RoomWidth / 2f;

    /// <summary>The ring's volume at a distance: full at the telephone, silent from <paramref name="maxDistance"/> on, times the master volume.</summary>
    public static float RingVolume(float distance, float maxDistance, float masterVolume)
    {
        var ratio = maxDistance > 0 ? MathF.Abs(distance) / maxDistance : 1f;
        return (1f - MathF.Min(ratio, 1f)) * masterVolume;
    }

    /// <summary>
    /// What an authored room lacks for its year and number: a number of the house, the story nodes its scenes play
    /// (each one the story has, when <paramref name="isStoryNode"/> is given), the television's pictures of room 3,
    /// and a ring that carries some distance.
    /// </summary>
    public IEnumerable<string> ContentFaults(Func<string, bool>? isStoryNode)
    {
        if (roomId is < 1 or > 4)
        {
            yield return "the old-house room number " + roomId.ToString(CultureInfo.InvariantCulture) + " is none of 1 to 4";
            yield break;
        }
        var stories = new List<(string Field, string Id)>();
        if (fsmEnum == FSMEnum.Year1993 && roomId is 1 or 2)
        {
            stories.Add((nameof(Year1993Data.enterStoryId), year1993Data.enterStoryId));
            if (roomId == 2)
                stories.Add((nameof(Year1993Data.playerStoryId), year1993Data.playerStoryId));
        }
        if (fsmEnum == FSMEnum.Year1998)
        {
            var data = year1998Data;
            if (roomId == 3)
            {
                stories.Add((nameof(Year1998Data.storyId), data.storyId));
                stories.Add((nameof(Year1998Data.storyId2), data.storyId2));
                if (data.ad1List.Count == 0)
                    yield return "room 3 has no first television picture (ad1List)";
                if (data.ad2List.Count == 0)
                    yield return "room 3 has no television pictures to cycle (ad2List)";
            }
            else if (roomId == 1)
            {
                stories.Add((nameof(Year1998Data.storyId2), data.storyId2));
            }
            if (data.maxDistance <= 0)
                yield return "the telephone's ring carries no distance (maxDistance " + data.maxDistance.ToString(CultureInfo.InvariantCulture) + ")";
        }
        foreach (var (field, id) in stories)
        {
            if (string.IsNullOrWhiteSpace(id))
                yield return fsmEnum + " room " + roomId.ToString(CultureInfo.InvariantCulture) + " plays no story node (" + field + ")";
            else if (isStoryNode != null && !isStoryNode(id))
                yield return fsmEnum + " room " + roomId.ToString(CultureInfo.InvariantCulture) + " plays the story node '" + id + "' (" + field + "), which the story has not";
        }
    }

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
        StopPhoneRing();
        StopMonsterSound();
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

    private bool IsChase => Mathf.Approximately(GetFloat(year1998StateKey), 2f);

    private static IEnumerator AtLeastAFrame(float seconds)
    {
        yield return null;
        yield return MiniGameUtil.WaitForSeconds(seconds - MiniGameUtil.WaitStep);
    }
}
