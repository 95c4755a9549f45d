using MV.Avg;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's dangers as they reach the player: a monster's touch by its damage type (a map event, or hurt and
/// sanity lost), the heartbeat meter fed by the nearest danger's distance, and the visit's one warning.
/// </summary>
internal sealed class RoomDanger(WalkMap room)
{
    private readonly DangerWarning dangerWarning = new();

    /// <summary>Whether this visit's danger warning was given.</summary>
    public bool Warned => dangerWarning.Warned;

    /// <summary>Forgets the warning: a new visit warns again.</summary>
    public void Reset() => dangerWarning.Reset();

    /// <summary>
    /// The first monster touching a player who can be hurt makes this frame's one contact (as the two are drawn,
    /// <see cref="FigureContact"/>); then the heartbeat.
    /// </summary>
    public void CheckMonsterHit(Player? player, IReadOnlyList<MonsterBase> monsters)
    {
        if (player != null && room.IsPlayerCouldHurt())
        {
            foreach (var monster in monsters)
            {
                if (FigureContact.Touches(monster, player))
                {
                    OnMonsterHit(monster, player);
                    break;
                }
            }
        }
        HandleHeartBeatCtrl(player, monsters);
    }

    /// <summary>The contact with a monster, by its damage type.</summary>
    public void OnMonsterHit(MonsterBase monster, Player? player)
    {
        ArgumentNullException.ThrowIfNull(monster);
        var store = room.Store;
        var page = room.WalkGame;
        switch (monster.damageType)
        {
            case MonsterBase.MonsterDamageType.MapEvent:
                room.AddMapEvent(monster.triggerMapEvent);
                if (store != null)
                    AvgEventManager.ApplyAvgEvent(store);
                break;
            case MonsterBase.MonsterDamageType.Normal:
                player?.GetHurt();
                monster.Fade();
                page?.ChangePlayerSan(-monster.damage);
                AnalyticUtil.TrackEvent(AnalyticUtil.GetHurt, (AnalyticUtil.MapName, page?.CurSceneConfigData?.mapName),
                    (AnalyticUtil.MapId, page?.CurSceneConfigData?.sceneId), (AnalyticUtil.CurSan, store?.GetFloat("san")),
                    (AnalyticUtil.Damage, monster.damage));
                break;
        }
    }

    /// <summary>Feeds the heartbeat meter with the horizontal distance from the player to the nearest danger.</summary>
    public void OnPlayerMonsterDistance(float distance) =>
        room.WalkGame?.OnPlayerMonsterDistance(HeartBeatProgress(distance, ViewWidth));

    /// <summary>1 at the player's place, 0 a view width away or farther; 0 while the view has no width yet.</summary>
    public static float HeartBeatProgress(float distance, float viewWidth) =>
        viewWidth > 0 ? Math.Clamp(1f - distance / viewWidth, 0f, 1f) : 0f;

    private float ViewWidth => room.View?.Rect.Width ?? 0f;

    private void HandleHeartBeatCtrl(Player? player, IReadOnlyList<MonsterBase> monsters)
    {
        if (room.gamePlay is { overrideHeartBeatCtrl: true } gamePlay)
        {
            gamePlay.HandleHeartBeatCtrl();
            return;
        }
        var distance = float.MaxValue;
        if (player != null)
        {
            foreach (var monster in monsters)
                distance = MathF.Min(distance, MathF.Abs(monster.Visual.PosX - player.Visual.PosX));
        }
        OnPlayerMonsterDistance(distance);
        if (monsters.Count > 0)
            dangerWarning.Update(HeartBeatProgress(distance, ViewWidth), room.dangerWarningEvent, room.dangerWarningSound, room.AddMapEvent);
    }
}
