using System.Collections;
using System.Globalization;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap;

public sealed partial class WalkGame
{
    [TextKey]
    public const string SanTooLowWarningKey = "頭好痛，多接觸肯定會精神崩潰的，要多加註意了";
    public const string DeathStoryNode = "WalkMapSanTooLow";
    public const float SanWarningDelay = 2f;

    private CancellationTokenSource? deathCancellation;
    private bool hasExited;

    /// <summary>The death task of this walk, while it runs or after it ran.</summary>
    public Task? DeathTask { get; private set; }

    /// <summary>
    /// Sanity damage (or gain). Once the player has died in this walk nothing changes any more: the death plays
    /// once and the walk stays unsavable until the page is left.
    /// </summary>
    public void ChangePlayerSan(float delta)
    {
        if (isDead || Store is not { } store)
            return;
        San.RecordSanCache(store);
        store.AddFloat(FlowKeys.San, delta);
        PlayerStateDisplayer_RefreshView();
        if (delta < 0f)
            lowSanDisplayer?.ShowSanLossText();
        San.CheckSanDisplayLevel(store, out var oldLevel, out var newLevel);
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "CheckSanDisplayLevel oldLevel={0} newLevel={1}", oldLevel, newLevel));
        IsPlayLowSan = true;
        if (newLevel != 0)
        {
            StartRoutine(CorPlaySanChange(oldLevel, newLevel, () =>
            {
                if (!isDead)
                    IsPlayLowSan = false;
            }));
            return;
        }
        isDead = true;
        RefreshGamePauseState();
        DeathTask = OnDie();
        AchievementService.Instance?.TryUnlockAchievement(Achievement.ACH_20);
        AnalyticUtil.TrackEvent(AnalyticUtil.DieInWalkGame, (AnalyticUtil.MapName, sceneConfigData?.mapName), (AnalyticUtil.MapId, sceneConfigData?.sceneId));
    }

    private IEnumerator CorPlaySanChange(int oldLevel, int newLevel, Action onFinish)
    {
        MGLogger.Log("CorPlayLowSan:");
        lowSanDisplayer?.PlaySanChange(oldLevel, newLevel);
        if (newLevel < oldLevel)
        {
            yield return TimedWaits.WaitForSeconds(SanWarningDelay);
            AddMapEvent("CustomAvg_" + SanTooLowWarningKey);
        }
        onFinish();
    }

    /// <summary>The death overlay, the fail animation, then the death story and the end of the walk; ends with the page.</summary>
    private async Task OnDie()
    {
        deathCancellation?.Dispose();
        deathCancellation = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        var token = deathCancellation.Token;
        lowSanDisplayer?.PlayDieEffect();
        try
        {
            if (curMap?.GetPlayer() is { IsDestroyed: false } player)
                await player.PlayFailAnimation(token);
        }
        catch (OperationCanceledException)
        {
            MGLogger.Log("走图死亡流程随页面结束");
            return;
        }
        if (hasExited || token.IsCancellationRequested)
            return;
        AddMapEvent("Avg_" + DeathStoryNode);
        AddMapEvent(SetFloatEventPrefix + WalkGameFinishKey + "_1");
    }
}
