using System.Globalization;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// Invisible ghosts haunt the room: the skill near a living ghost opens the drum window, and each won drum
/// game takes a hit point, plays that hit's story and makes the ghost more visible until it is driven out.
/// Touching a living ghost is a contact of the room; the ghosts also drive the heartbeat. The drum button says
/// when a living ghost is within its reach, so that the player strikes before walking into it; E strikes it too.
/// </summary>
public sealed class DriveOutGhost : WalkMapGamePlay, IDrumRoom
{
    public const string DrumWindowName = "Window_Drum";
    public const string BlockPassKeyPrefix = "C3S1R2BlockPass";

    /// <summary>The keys put back to 0 when the room is left, so its puzzle starts afresh on the next entry.</summary>
    public static readonly IReadOnlyList<string> ResetOnLeaveKeys =
    [
        "C3S1R2BlockPass1", "C3S1R2BlockPass2", "C3S1R2BlockPass3",
        "WMC3S1R2Paper1State", "WMC3S1R2Paper2State", "WMC3S1R2Paper3State",
        "WMC3S1R2Paper1", "WMC3S1R2Paper2", "WMC3S1R2Paper3",
    ];

    public const int NoResult = -1;
    public const int Won = 0;
    public const int Lost = 1;

    /// <summary>One ghost: its figure, the group whose alpha shows it, and its hit points.</summary>
    public sealed class TargetMonster
    {
        public Monster? comp;
        public CanvasGroup? canvasGroup;
        public int maxHp = 2;
        public int currentHp;
    }

    public List<TargetMonster> targetMonsterList = new();

    /// <summary>The line said as the hall is entered: what haunts it and how to drive it out. Empty: none.</summary>
    [TextKey]
    public string enterLanguage = "";

    /// <summary>How faintly a ghost shows before the drum has struck it: 0 unseen, up to 1 plain to see.</summary>
    public float unstruckAlpha;
    public Button? skillBtn;
    public float skillRange = 1f;

    /// <summary>The drum button's caption, and what it says while a living ghost is within reach and while none is (empty: as authored).</summary>
    public Label? skillLabel;
    [TextKey]
    public string skillInReachText = "";
    [TextKey]
    public string skillOutOfReachText = "";

    /// <summary>How brightly the drum button shows while no living ghost is within reach (1 while one is).</summary>
    public float skillOutOfReachAlpha = 1f;

    /// <summary>Story node ids per hit: entry k is played after the (k + 1)-th hit on a ghost.</summary>
    public string[] useSkillHitLanguage = [];

    [TextKey]
    public string useSkillFailLanguage1 = "";
    [TextKey]
    public string useSkillFailLanguage2 = "";
    [TextKey]
    public string hitByMonsterLanguage = "";

    /// <summary>The number of the next ghost to drive out, from 1.</summary>
    public int curMonsterIndex = 1;

    int IDrumRoom.CurMonsterIndex => curMonsterIndex;

    int IDrumRoom.HitsLanded => targetMonsterList.Sum(g => g.maxHp - Math.Clamp(g.currentHp, 0, g.maxHp));

    int IDrumRoom.HitsNeeded => targetMonsterList.Sum(g => g.maxHp);

    public TargetMonster? hurtMonster;
    public int result = NoResult;
    public int totalMissNum;

    private bool isSkillBtnPressed;
    private bool? shownInReach;

    public DriveOutGhost() => overrideHeartBeatCtrl = true;

    public override void InitView()
    {
        base.InitView();
        if (skillBtn != null)
        {
            skillBtn.OnClick.SetOnlyListener(() =>
            {
                Log.Info("Click Skill");
                isSkillBtnPressed = true;
            });
        }
        foreach (var ghost in targetMonsterList)
        {
            ghost.currentHp = ghost.maxHp;
            if (ghost.canvasGroup != null)
            {
                Tweens.Kill(ghost.canvasGroup);
                ghost.canvasGroup.Alpha = Math.Clamp(unstruckAlpha, 0f, 1f);
            }
        }
        curMonsterIndex = 1;
        totalMissNum = 0;
        result = NoResult;
        hurtMonster = null;
        shownInReach = null;
        walkMap?.WalkGame?.ToggleHeartBeatView(true);
        // Queued with the room's entry, so the line is said before the player can walk.
        if (!string.IsNullOrWhiteSpace(enterLanguage))
            Say(enterLanguage);
    }

    /// <summary>Once the player stands at the entry: the drum shows whether a ghost is within its reach there.</summary>
    public override void InitedView()
    {
        base.InitedView();
        ShowReach();
    }

    /// <summary>The drum game's outcome, applied on the room's next frame; the drum window closes.</summary>
    public void DrumResult(bool isSuccess)
    {
        result = isSuccess ? Won : Lost;
        walkMap?.HideWindow(DrumWindowName);
    }

    public override void UpdateLogic(float deltaTime)
    {
        // By keys the drum is struck with E where nothing else stands to be used.
        if (Input.GetKeyUp(Key.E) && walkMap is { CurrentItem: null } && GameManager.inst?.EnableInput == true)
            isSkillBtnPressed = true;
        // A drum struck at a ghost in reach opens its game before that ghost can touch the player in the same moment.
        var struck = isSkillBtnPressed && UseSkill();
        if (result == Lost)
        {
            Say(useSkillFailLanguage1);
            totalMissNum += 1;
            result = NoResult;
        }
        else if (result == Won)
        {
            if (hurtMonster != null)
                Hit(hurtMonster);
            result = NoResult;
        }
        if (!struck)
            CheckContact();
        isSkillBtnPressed = false;
        ShowReach();
    }

    /// <summary>Whether a living ghost stands within the drum's reach of the player.</summary>
    public bool IsGhostInReach => player != null && LivingGhosts().Any(g => MathF.Abs(g.comp!.Visual.PosX - player.Visual.PosX) <= skillRange);

    /// <summary>The drum button lit and captioned while a ghost is in reach, dimmed while none is.</summary>
    private void ShowReach()
    {
        var inReach = IsGhostInReach;
        if (shownInReach == inReach)
            return;
        shownInReach = inReach;
        var caption = inReach ? skillInReachText : skillOutOfReachText;
        if (skillLabel != null && !string.IsNullOrWhiteSpace(caption))
            skillLabel.Localize(caption);
        if (skillBtn?.SceneObject.GetComponent<CanvasGroup>() is { } group)
            group.Alpha = inReach ? 1f : Math.Clamp(skillOutOfReachAlpha, 0f, 1f);
    }

    public override void HandleHeartBeatCtrl()
    {
        var distance = float.MaxValue;
        if (player != null)
        {
            foreach (var ghost in LivingGhosts())
                distance = MathF.Min(distance, MathF.Abs(ghost.comp!.Visual.PosX - player.Visual.PosX));
        }
        walkMap?.OnPlayerMonsterDistance(distance);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The run may be going back to the title, its store already dropped: then there is nothing to reset.
        var playerData = flowCtrl?.playerData;
        if (playerData == null)
            return;
        foreach (var key in ResetOnLeaveKeys)
            playerData.SetFloat(key, 0f);
    }

    private IEnumerable<TargetMonster> LivingGhosts() =>
        targetMonsterList.Where(g => g.currentHp > 0 && g.comp != null && !g.comp.IsDestroyed);

    /// <summary>The drum at the first living ghost in reach (its game opens: true), else the line that it reached none.</summary>
    private bool UseSkill()
    {
        if (player != null)
        {
            foreach (var ghost in LivingGhosts())
            {
                var distance = MathF.Abs(ghost.comp!.Visual.PosX - player.Visual.PosX);
                Log.Info("dis=" + distance.ToString(CultureInfo.InvariantCulture));
                if (distance <= skillRange)
                {
                    hurtMonster = ghost;
                    walkMap?.ShowWindow(DrumWindowName);
                    return true;
                }
            }
        }
        Say(curMonsterIndex <= 3 ? useSkillFailLanguage1 : useSkillFailLanguage2);
        return false;
    }

    private void Hit(TargetMonster ghost)
    {
        var before = ghost.currentHp;
        if (before <= 0)
            return;
        ghost.currentHp = before - 1;
        var hitIndex = ghost.maxHp - before;
        if (hitIndex >= 0 && hitIndex < useSkillHitLanguage.Length)
            walkMap?.AddMapEvent("Avg_" + useSkillHitLanguage[hitIndex]);
        else
            MGLogger.LogError("DriveOutGhost: useSkillHitLanguage 没有第 " + hitIndex.ToString(CultureInfo.InvariantCulture) + " 条，这一击不播剧情");
        var group = ghost.canvasGroup;
        if (group != null)
            Tweens.Kill(group);
        if (ghost.currentHp > 0)
        {
            group?.FadeTo(MathF.Max(Math.Clamp(unstruckAlpha, 0f, 1f), (ghost.maxHp - ghost.currentHp) / (float)ghost.maxHp), 3f).WithEase(Ease.OutBack);
            return;
        }
        flowCtrl?.playerData?.SetFloat(BlockPassKeyPrefix + curMonsterIndex.ToString(CultureInfo.InvariantCulture), 1f);
        group?.FadeTo(1f, 2f).WithEase(Ease.InElastic).WhenCompleted(() => group.FadeTo(0f, 2f).WithEase(Ease.OutBounce));
        if (curMonsterIndex == targetMonsterList.Count && totalMissNum == 0)
            AchievementService.Instance?.TryUnlockAchievement(Achievement.ACH_30);
        curMonsterIndex += 1;
    }

    private void CheckContact()
    {
        if (walkMap == null || player == null || !walkMap.IsPlayerCouldHurt())
            return;
        foreach (var ghost in LivingGhosts().ToList())
        {
            if (!ghost.comp!.Visual.CheckCollision(player.Visual))
                continue;
            walkMap.OnMonsterHit(ghost.comp);
            Say(hitByMonsterLanguage);
        }
    }

    private void Say(string line) => walkMap?.AddMapEvent(WalkMap.CustomAvgPrefix + line);
}
