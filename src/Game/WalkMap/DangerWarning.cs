using Loom.Audio;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's warning of a danger before it can touch the player: the first time in a visit that a monster comes
/// within the heartbeat meter's reach (a view's width), the room queues its warning event (a line) and plays its
/// warning sound, and logs it. The meter itself beats on as the danger comes closer.
/// </summary>
public sealed class DangerWarning
{
    private bool warned;

    /// <summary>Whether this visit's warning was given.</summary>
    public bool Warned => warned;

    /// <summary>Forgets the warning: a new visit warns again.</summary>
    public void Reset() => warned = false;

    /// <summary>Warns once when <paramref name="progress"/> (the meter's 0..1 nearness) shows a danger in reach.</summary>
    public void Update(float progress, string warningEvent, AudioClip? warningSound, Action<string> addMapEvent)
    {
        ArgumentNullException.ThrowIfNull(addMapEvent);
        if (warned || !(progress > 0f))
            return;
        warned = true;
        Loom.Log.Info("危险靠近，提醒玩家：" + (string.IsNullOrEmpty(warningEvent) ? "(无台词)" : warningEvent));
        if (!string.IsNullOrEmpty(warningEvent))
            addMapEvent(warningEvent);
        SoundPlayer.instance?.PlaySound(warningSound);
    }
}
