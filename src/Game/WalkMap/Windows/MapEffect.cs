using System.Collections;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>
/// A scripted set piece of a room, played by "PlayMapEffect_" + x (the effect's object carries the whole
/// command as its name); the command waits for <see cref="CorPlayEffect"/>. The base only applies its finish
/// commands.
/// </summary>
public class MapEffect : Component
{
    /// <summary>Map events applied when the effect ends.</summary>
    public string finishContent = "";

    private Action<string>? applyFinishContent;
    private PlayerData? playerData;

    protected PlayerData? PlayerData => playerData;

    public virtual void Init(PlayerData? playerData, Action<string>? applyFinishContent)
    {
        this.playerData = playerData;
        this.applyFinishContent = applyFinishContent;
    }

    public virtual IEnumerator CorPlayEffect(IBreakFlag? breakFlag)
    {
        ApplyFinishContent();
        yield break;
    }

    protected void ApplyFinishContent()
    {
        if (!string.IsNullOrWhiteSpace(finishContent))
            applyFinishContent?.Invoke(finishContent);
    }
}
