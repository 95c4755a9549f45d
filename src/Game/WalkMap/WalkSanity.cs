using System.Collections;
using System.Globalization;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The walk's sanity and its death. A change is shown by the room's display (its words, its level, and a
/// warning line once it falls a level); with none left the player dies, once: the overlay, the fail animation,
/// then the death story and the end of the walk. Once dead nothing changes any more and the walk is not savable
/// until the page is left.
/// </summary>
public sealed class WalkSanity
{
    private static readonly SanManager FallbackSan = new();

    private readonly WalkGame walk;
    private CancellationTokenSource? deathCancellation;

    public WalkSanity(WalkGame walk) => this.walk = walk ?? throw new ArgumentNullException(nameof(walk));

    /// <summary>The death task of this walk, while it runs or after it ran.</summary>
    public Task? DeathTask { get; private set; }

    private static SanManager San => GameManager.inst?.dataDefine?.sanManager ?? GameSession.dataDefine?.sanManager ?? FallbackSan;

    /// <summary>As the walk opens: the sanity it starts with, and the display at its level.</summary>
    public void Open(PlayerData store)
    {
        San.RecordSanCache(store);
        San.CheckSanDisplayLevel(store, out _, out var level);
        walk.lowSanDisplayer?.InitView(level);
    }

    /// <summary>The display follows the player's sanity.</summary>
    public void Show()
    {
        if (walk.Store is not { } store)
            return;
        San.CheckSanDisplayLevel(store, out _, out var level);
        walk.lowSanDisplayer?.RefreshBloodEffect(level);
    }

    /// <summary>Sanity damage (or gain); the death when none is left.</summary>
    public void Change(float delta)
    {
        if (walk.IsDead || walk.Store is not { } store)
            return;
        San.RecordSanCache(store);
        store.AddFloat(FlowKeys.San, delta);
        walk.PlayerStateDisplayer_RefreshView();
        if (delta < 0f)
        {
            walk.lowSanDisplayer?.ShowSanLossText();
            if (walk.flowCtrl != null)
                walk.playerStateDisplayer?.ShowLoss(walk.flowCtrl, -delta);
        }
        San.CheckSanDisplayLevel(store, out var oldLevel, out var newLevel);
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "CheckSanDisplayLevel oldLevel={0} newLevel={1}", oldLevel, newLevel));
        walk.IsPlayLowSan = true;
        if (newLevel != 0)
        {
            walk.StartRoutine(CorPlaySanChange(oldLevel, newLevel, () =>
            {
                if (!walk.IsDead)
                    walk.IsPlayLowSan = false;
            }));
            return;
        }
        walk.Pause.Dead = true;
        DeathTask = OnDie();
        AchievementService.Instance?.TryUnlockAchievement(Achievement.ACH_20);
        var scene = walk.CurSceneConfigData;
        AnalyticUtil.TrackEvent(AnalyticUtil.DieInWalkGame, (AnalyticUtil.MapName, scene?.mapName), (AnalyticUtil.MapId, scene?.sceneId));
    }

    /// <summary>The page has ended: a death under way stops where it is.</summary>
    public void Cancel() => deathCancellation?.Cancel();

    /// <summary>The page is torn down: a death under way stops and its cancellation is let go.</summary>
    public void Release()
    {
        deathCancellation?.Cancel();
        deathCancellation?.Dispose();
        deathCancellation = null;
    }

    private IEnumerator CorPlaySanChange(int oldLevel, int newLevel, Action onFinish)
    {
        MGLogger.Log("CorPlayLowSan:");
        walk.lowSanDisplayer?.PlaySanChange(oldLevel, newLevel);
        if (newLevel < oldLevel)
        {
            yield return TimedWaits.WaitForSeconds(WalkGame.SanWarningDelay);
            walk.AddMapEvent("CustomAvg_" + WalkGame.SanTooLowWarningKey);
        }
        onFinish();
    }

    /// <summary>The death overlay, the fail animation, then the death story and the end of the walk; ends with the page.</summary>
    private async Task OnDie()
    {
        deathCancellation?.Dispose();
        deathCancellation = CancellationTokenSource.CreateLinkedTokenSource(walk.DestroyCancellationToken);
        var token = deathCancellation.Token;
        walk.lowSanDisplayer?.PlayDieEffect();
        try
        {
            if (walk.CurMap?.GetPlayer() is { IsDestroyed: false } player)
                await player.PlayFailAnimation(token);
        }
        catch (OperationCanceledException)
        {
            MGLogger.Log("走图死亡流程随页面结束");
            return;
        }
        if (walk.HasExited || token.IsCancellationRequested)
            return;
        walk.AddMapEvent("Avg_" + WalkGame.DeathStoryNode);
        walk.AddMapEvent(WalkGame.SetFloatEventPrefix + WalkGame.WalkGameFinishKey + "_1");
    }
}
