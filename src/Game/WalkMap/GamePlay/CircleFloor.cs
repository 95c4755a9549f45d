using System.Collections;
using System.Globalization;
using Loom.Audio;
using Loom.Content;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit.Waits;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// A room of the looping floor, haunted by a red ghost. The room's game type decides how the ghost shows itself:
/// once the diary is read (1), out of two mirrors the player steps before (2), after a delay (3) or in a last
/// rush from the door behind (4). Seen by it, the player is caught and the walk ends with "C4L8Result" = 1; a
/// player who went back through a door behind them is caught as the room is entered.
/// </summary>
[MistyHarbour.Story.Stage.WritesResult(CircleFloor.ResultKey)]
public sealed class CircleFloor : WalkMapGamePlay
{
    public const string HasReturnKey = "WMC4S3HasReturn";
    public const string HasReadDairyKey = "WMC4S3R3HasReadDairy";
    public const string StepMirrorAKey = "WMC4S3StepMirrorA";
    public const string StepMirrorBKey = "WMC4S3StepMirrorB";
    public const string ResultKey = "C4L8Result";
    public const string DefaultMonsterSoundPath = "Sound/nvgui.MP3";
    public const string DefaultCatchLine = "可恶，这是什么东西？我的身体为什么动不了！不要开身后的门原来是这个意思吗... ...";
    public const string DefaultGhostBehindLine = "round_floor_ghost_behind";
    public const string DefaultSeenLine = "round_floor_seen";

    /// <summary>Where the ghost of a caught-on-entry room starts, and where it slides to.</summary>
    public const float CatchOnEntryFromX = 700f;
    public const float CatchOnEntryToX = 1352f;

    /// <summary>The red ghost's figure, cloned into the room on first use.</summary>
    public Player? redGhostTemplate;

    /// <summary>0 none, 1 the diary, 2 the two mirrors, 3 the delayed coming, 4 the last rush.</summary>
    public int gameType;

    public RectTransform? leftDoorPos;
    public RectTransform? leftDoorOutPos;
    public RectTransform? rightDoorPos;
    public RectTransform? rightDoorOutPos;
    public RectTransform? mirrorAPos;
    public RectTransform? mirrorBPos;
    public RectTransform? delayComeOutPos;
    public float frontSearchRange = 200f;
    public float backSearchRange = 200f;

    /// <summary>The line the player says when caught on entry.</summary>
    [TextKey]
    public string lang_getCatch = DefaultCatchLine;

    /// <summary>Said as the ghost shows, before she can see anyone: where she is and the way out (empty: no word).</summary>
    [TextKey]
    public string lang_ghostShows = DefaultGhostBehindLine;

    /// <summary>Said instead when the ghost shows between the player and the door ahead: hide, and where (empty: no other line).</summary>
    [TextKey]
    public string lang_ghostInTheWay = "";

    /// <summary>Said as the ghost sees the player, before the walk ends: what she did.</summary>
    [TextKey]
    public string lang_seen = DefaultSeenLine;

    /// <summary>The wardrobes of the room a player may hide in from her; with the door ahead, the safe places her lines name.</summary>
    public List<RectTransform> hidingPlaces = new();

    /// <summary>Said once to a player hiding when the ghost has gone out through a door: safe to come out (empty: nothing).</summary>
    [TextKey]
    public string lang_ghostGone = "";

    /// <summary>Seconds the ghost stands where she showed, once her line is said, before she walks on.</summary>
    public float ghostStandSeconds;

    /// <summary>
    /// The line the player says on coming in, before the room's ghost can come: what to look out for and how to
    /// get through. Empty: the room says nothing as it is entered.
    /// </summary>
    [TextKey]
    public string lang_enterWarning = "";

    /// <summary>The address of the ghost's sound.</summary>
    public string monsterSoundPath = DefaultMonsterSoundPath;

    public AudioClip? monsterAudioClip;
    public SoundData? monsterSoundData;

    private readonly CorCtrl corCtrl = new();

    /// <summary>The ghost's sound is held by the room's own owner: another load elsewhere never empties it.</summary>
    private readonly AssetUser soundOwner = new(nameof(CircleFloor));

    private readonly GhostGoneWord goneWord = new();
    private Player? redGhost;
    private bool isGameRunning;

    /// <summary>She has just shown and her line is being said over the held player: she sees no one yet.</summary>
    private bool shownAndTelling;

    /// <summary>A ghost's room may be saved until she shows, unless entered back through a door: try again starts at an entry.</summary>
    public override bool IsSavable => gameType == 0 || (TellCount == 0 && !corCtrl.IsBreak && !GetBool(HasReturnKey));

    public bool IsGameRunning => isGameRunning;

    /// <summary>The ghost has seen the player in this entry.</summary>
    public bool SeesPlayer => corCtrl.IsBreak;

    /// <summary>How many times the ghost's coming was told in this entry.</summary>
    public int TellCount { get; private set; }

    /// <summary>The frame on which the last tell of the ghost ended (-1 before one): her time runs from there.</summary>
    public int ToldAtFrame { get; private set; } = -1;

    /// <summary>The game type whose routine runs (0 before one has started).</summary>
    public int PlayingGameType { get; private set; }

    /// <summary>The ghost's figure, cloned under the room's walk line on first use, hidden.</summary>
    public Player? RedGhost
    {
        get
        {
            if (redGhost != null && !redGhost.IsDestroyed)
                return redGhost;
            if (redGhostTemplate == null)
                return null;
            var parent = walkMap?.walkLine?.SceneObject ?? SceneObject;
            var clone = SceneCloner.Clone(redGhostTemplate.SceneObject, parent);
            clone.Name = "RedGhost";
            clone.SetActive(false);
            redGhost = clone.GetComponent<Player>();
            if (redGhost != null)
                walkMap?.AddFigure(redGhost);
            return redGhost;
        }
    }

    /// <summary>What an authored floor lacks for its game type (<see cref="CircleFloorContent"/>).</summary>
    public IEnumerable<string> ContentFaults(IReadOnlySet<string> written) => CircleFloorContent.Faults(gameType, written);

    public override void InitView()
    {
        base.InitView();
        monsterAudioClip = string.IsNullOrWhiteSpace(monsterSoundPath) ? null : LoadManager.Load<AudioClip>(monsterSoundPath, soundOwner);
        if (monsterAudioClip == null)
            MGLogger.LogError("CircleFloor: 红衣鬼的声音加载失败 " + monsterSoundPath);
        if (redGhostTemplate == null && gameType is >= 1 and <= 4)
            MGLogger.LogError("CircleFloor: 没有红衣鬼的模板，游戏类型 " + gameType.ToString(CultureInfo.InvariantCulture) + " 无鬼可出");
        RedGhost?.SceneObject.SetActive(false);
        corCtrl.IsPause = false;
        corCtrl.IsBreak = false;
        StartRoutineWhenShown(CorPlay());
    }

    public override void UpdateLogic(float deltaTime)
    {
        if (!isGameRunning)
            return;
        HandlePlayerWalk();
        var ghost = redGhost;
        if (corCtrl.IsBreak || shownAndTelling || ghost == null || ghost.IsDestroyed || player == null || !ghost.SceneObject.ActiveSelf || player.isHideIn)
            return;
        // A player who has taken a door before she saw him is through it: she does not catch him on his way out.
        if (walkMap?.WalkGame is { IsLeavingRoom: true })
            return;
        if (Sees(ghost.Visual.PosX, ghost.Visual.Dir, player.Visual.PosX, frontSearchRange, backSearchRange))
        {
            corCtrl.IsBreak = true;
            MGLogger.Log("CircleFloor: 被红衣鬼看见了");
        }
    }

    /// <summary>Shows or hides the ghost; showing it plays its sound once afresh, hiding it stops the sound.</summary>
    public void SetMonsterActive(bool isActive)
    {
        var ghost = RedGhost;
        ghost?.SceneObject.SetActive(isActive);
        StopMonsterSound();
        if (isActive)
            monsterSoundData = SoundPlayer.instance?.PlayTraceableSound(monsterAudioClip, false);
    }

    protected override void OnDestroy()
    {
        Tweens.KillById(this);
        StopMonsterSound();
        LoadManager.Unload(soundOwner);
        monsterAudioClip = null;
        base.OnDestroy();
    }

    private void StopMonsterSound()
    {
        if (monsterSoundData != null)
            SoundPlayer.instance?.StopTraceableSound(monsterSoundData);
        monsterSoundData = null;
    }

    private IEnumerator CorPlay()
    {
        isGameRunning = true;
        if (GetBool(HasReturnKey))
            yield return CorCatchOnEntry();
        else if (!string.IsNullOrWhiteSpace(lang_enterWarning) && gameType is >= 1 and <= 4)
            yield return CorWarnOnEntry();
        PlayingGameType = gameType;
        switch (gameType)
        {
            case 1:
                yield return CorReadDairy();
                break;
            case 2:
                yield return CorTwoMirror();
                break;
            case 3:
                yield return CorDelayCome();
                break;
            case 4:
                yield return CorLastRush();
                break;
            case 0:
                PlayingGameType = 0;
                break;
            default:
                PlayingGameType = 0;
                MGLogger.LogError("CircleFloor: 未知的游戏类型 gameType=" + gameType.ToString(CultureInfo.InvariantCulture) + "，这里没有红衣鬼");
                break;
        }
        // Every game type ends as soon as she has seen the player; the catch is played once, here.
        if (corCtrl.IsBreak)
            yield return CorGetCatch();
    }

    /// <summary>
    /// The player came back through a door behind them: the ghost slides up and the walk is finished. The player
    /// stays held, and the room's own game type still plays while the queued commands end the walk.
    /// </summary>
    private IEnumerator CorCatchOnEntry()
    {
        HoldPlayerForScene(true);
        var ghost = RedGhost;
        if (ghost != null)
        {
            ghost.Visual.PosX = CatchOnEntryFromX;
            ghost.Visual.Dir = true;
        }
        SetMonsterActive(true);
        ghost?.rectTransform.MoveAnchoredX(CatchOnEntryToX, 2f).WithEase(Ease.OutExpo).WithId(this);
        yield return CorUtil.WaitTime(1f);
        yield return GameStory.CorPlayLine(lang_getCatch);
        QueueCaught();
    }

    /// <summary>
    /// The room's warning is said with the player held, once the room change and its automatic save are done (so
    /// trying again starts at this room's door); the ghost's time starts after it.
    /// </summary>
    private IEnumerator CorWarnOnEntry()
    {
        while (walkMap?.WalkGame is { IsChangeMap: true })
            yield return null;
        HoldPlayerForScene(true);
        player?.Stand();
        yield return GameStory.CorPlayLine(lang_enterWarning);
        HoldPlayerForScene(false);
    }

    /// <summary>Waits until the bool key holds the value, or until the ghost sees the player.</summary>
    private IEnumerator CorWaitForKeyChange(CorCtrl ctrl, string key, bool value)
    {
        var store = flowCtrl?.playerData;
        if (store == null)
            yield break;
        var current = store.GetBool(key);
        if (current == value)
            yield break;
        void OnKeyChange() => current = store.GetBool(key);
        // Leaving the room mid-wait is the usual end of this wait: the handler then comes off with the gameplay.
        DataWatches.Add(store, OnKeyChange);
        yield return CorUtil.WaitUntil(() => current == value, ctrl);
        DataWatches.Remove(OnKeyChange);
    }

    /// <summary>
    /// Ends once she has seen the player; otherwise this runs until the player leaves the room. A player hiding
    /// while the ghost goes out through a door is told, once, that it is safe to come out.
    /// </summary>
    private IEnumerator CorWaitUtilLeaveRoom()
    {
        while (true)
        {
            if (corCtrl.IsBreak)
                yield break;
            if (goneWord.Due(redGhost, player, lang_ghostGone))
            {
                MGLogger.Log("红衣鬼已出门，告诉躲着的玩家可以出来了");
                yield return GameStory.CorPlayLine(lang_ghostGone);
            }
            yield return null;
        }
    }

    private IEnumerator CorGetCatch()
    {
        MGLogger.Log("CorGetCatch");
        HoldPlayerForScene(true);
        if (redGhost != null && !redGhost.IsDestroyed)
        {
            SetMoveTarget(redGhost, null, -1f);
            redGhost.Stand();
        }
        player?.Stand();
        isGameRunning = false;
        // What she did is told before the ending comes.
        if (!string.IsNullOrWhiteSpace(lang_seen))
            yield return GameStory.CorPlayLine(lang_seen);
        QueueCaught();
        HoldPlayerForScene(false);
        yield return null;
    }

    private IEnumerator CorReadDairy()
    {
        yield return CorWaitForKeyChange(corCtrl, HasReadDairyKey, true);
        if (corCtrl.IsBreak)
            yield break;
        SetMonsterActive(true);
        if (RedGhost is { } ghost && leftDoorPos != null)
            ghost.Visual.PosX = GhostBehind.ShowsAt(new MapVisual(leftDoorPos).PosX, player);
        // Its sound and the player's line tell it first: the door behind has opened, the way on is ahead.
        yield return CorTellGhost(rightDoorPos);
        WalkGhostTo(rightDoorOutPos);
        yield return CorWaitUtilLeaveRoom();
    }

    /// <summary>
    /// The ghost has just shown, with her sound: the player stops and says where she is and the way out; the
    /// room stands still meanwhile, so her time starts after the line (and after her stand, when she has one).
    /// </summary>
    private IEnumerator CorTellGhost(RectTransform? safePlace, string? line = null, string safeKey = "", bool budgeted = true, Ease? growsWith = null)
    {
        line ??= lang_ghostShows;
        // A player caught on entry is held already; there is nothing left to warn of.
        if (GetBool(HasReturnKey))
        {
            if (growsWith is { } ease)
                ScaleGhost(1f, ease);
            yield break;
        }
        TellCount++;
        // The story that woke her (the diary) ends first, or its close would take her line off the screen.
        while (walkMap?.WalkGame is { IsShowAvg: true })
            yield return null;
        HoldPlayerForScene(true);
        // The walk a click began stops with her: her line may say to turn back, and the player chooses anew.
        walkMap?.StopPlayerMoving();
        player?.Stand();
        // A ghost that grows out of a mirror or the dark has grown, held in the player's sight, before her line says she is out.
        if (growsWith is { } grow)
        {
            ScaleGhost(1f, grow);
            yield return CorUtil.WaitTime(1f);
        }
        // While her line is up the player cannot move: she sees no one until it closes.
        shownAndTelling = true;
        if (!string.IsNullOrWhiteSpace(line))
            yield return GameStory.CorPlayLine(line);
        shownAndTelling = false;
        HoldPlayerForScene(false);
        ToldAtFrame = Loom.Time.FrameCount;
        yield return DangerClock.CorFigureLead(walkMap, "圆形楼层红衣鬼", ghostStandSeconds, budgeted, safePlace, redGhost, frontSearchRange,
            () => corCtrl.IsBreak || (safeKey.Length > 0 && GetBool(safeKey)));
    }

    private IEnumerator CorTwoMirror()
    {
        yield return CorWaitForKeyChange(corCtrl, StepMirrorAKey, true);
        if (corCtrl.IsBreak)
            yield break;
        PlaceGhost(mirrorAPos);
        SetGhostScale(0f);
        SetMonsterActive(true);
        yield return CorTellGhost(mirrorBPos, safeKey: StepMirrorBKey, budgeted: false, growsWith: Ease.OutBack);
        if (corCtrl.IsBreak)
            yield break;
        yield return CorUtil.WaitTime(1f, corCtrl);
        if (corCtrl.IsBreak)
            yield break;
        WalkGhostTo(leftDoorOutPos);
        yield return CorWaitForKeyChange(corCtrl, StepMirrorBKey, true);
        if (corCtrl.IsBreak)
            yield break;
        WalkGhostTo(null);
        redGhost?.Stand();
        ScaleGhost(0f, Ease.InBack);
        yield return CorUtil.WaitTime(1f);
        if (corCtrl.IsBreak)
            yield break;
        PlaceGhost(mirrorBPos);
        if (redGhost != null)
            redGhost.Visual.Dir = true;
        SetGhostScale(0f);
        ScaleGhost(1f, Ease.OutBack);
        yield return CorUtil.WaitTime(1f);
        if (corCtrl.IsBreak)
            yield break;
        WalkGhostTo(rightDoorOutPos);
        yield return CorWaitUtilLeaveRoom();
    }

    private IEnumerator CorDelayCome()
    {
        yield return CorUtil.WaitTime(6f);
        var ahead = DelayedGhost.ComesOutAhead(player, delayComeOutPos, frontSearchRange);
        if (ahead)
            PlaceGhostAhead();
        else
            PlaceGhostBehind();
        SetGhostScale(0f);
        SetMonsterActive(true);
        yield return CorTellGhost(NearestSafePlace(doorAheadOpen: !ahead), ahead && !string.IsNullOrWhiteSpace(lang_ghostInTheWay) ? lang_ghostInTheWay : null,
            growsWith: Ease.InExpo);
        if (corCtrl.IsBreak)
            yield break;
        yield return CorUtil.WaitTime(1f, corCtrl);
        if (corCtrl.IsBreak)
            yield break;
        var ghostRightOfPlayer = redGhost != null && player != null && redGhost.Visual.PosX > player.Visual.PosX;
        WalkGhostTo(ghostRightOfPlayer ? leftDoorOutPos : rightDoorOutPos);
        yield return CorWaitUtilLeaveRoom();
    }

    private IEnumerator CorLastRush()
    {
        yield return CorUtil.WaitTime(2f);
        // She comes through the door behind once the player has stepped out of her sight of it.
        while (leftDoorPos != null && !GhostBehind.PlayerClearOf(new MapVisual(leftDoorPos).PosX, player, frontSearchRange))
            yield return null;
        PlaceGhostBehind();
        SetMonsterActive(true);
        yield return CorTellGhost(NearestSafePlace(doorAheadOpen: true));
        if (corCtrl.IsBreak)
            yield break;
        WalkGhostTo(rightDoorOutPos);
        yield return CorWaitUtilLeaveRoom();
    }

    private void QueueCaught()
    {
        walkMap?.AddMapEvent("SetFloat_" + ResultKey + "_1");
        walkMap?.AddMapEvent("SetFloat_WalkGameFinish_1");
    }

    /// <summary>Puts the ghost at the place, facing the way the place faces.</summary>
    private void PlaceGhost(RectTransform? place)
    {
        if (RedGhost is { } ghost && place != null)
            ghost.Visual.CopyTransform(place);
    }

    /// <summary>The ghost comes in by the door behind, where the player sees her (<see cref="GhostBehind"/>), facing the way the door faces.</summary>
    private void PlaceGhostBehind()
    {
        PlaceGhost(leftDoorPos);
        if (RedGhost is { } ghost && leftDoorPos != null)
            ghost.Visual.PosX = GhostBehind.ShowsAt(new MapVisual(leftDoorPos).PosX, player);
    }

    /// <summary>The quiet room's ghost comes out at her place ahead, or nearer, where the player sees her (<see cref="DelayedGhost"/>).</summary>
    private void PlaceGhostAhead()
    {
        PlaceGhost(delayComeOutPos);
        if (RedGhost is { } ghost && delayComeOutPos != null)
            ghost.Visual.PosX = DelayedGhost.ShowsAt(new MapVisual(delayComeOutPos).PosX, player);
    }

    /// <summary>The nearest of the room's wardrobes (and of the door ahead, when it is a way out) to the player.</summary>
    private RectTransform? NearestSafePlace(bool doorAheadOpen) =>
        SafePlaces.Nearest(doorAheadOpen ? hidingPlaces.Append(rightDoorPos) : hidingPlaces, player);

    /// <summary>The ghost walks to the place at its own speed; none: it stands. A place beyond a door is her way out.</summary>
    private void WalkGhostTo(RectTransform? place)
    {
        if (RedGhost is not { } ghost)
            return;
        SetMoveTarget(ghost, place, -1f);
        goneWord.WalkedTo(place, leftDoorOutPos, rightDoorOutPos);
    }

    private void SetGhostScale(float scale) => GhostGrowth.SetScale(RedGhost, scale);

    private void ScaleGhost(float to, Ease ease) => GhostGrowth.ScaleOverASecond(RedGhost, to, ease, this);

    private bool GetBool(string key) => flowCtrl?.playerData?.GetBool(key) ?? false;
}
