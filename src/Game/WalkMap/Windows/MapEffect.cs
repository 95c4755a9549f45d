using System.Collections;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>A scripted set piece of a room, played by its command; the base only applies its finish commands.</summary>
public class MapEffect : Component
{
    /// <summary>Map events applied when the effect ends.</summary>
    public string finishContent = "";

    private Action<string>? applyFinishContent;
    private PlayerData? playerData;

    protected PlayerData? PlayerData => playerData;

    protected void ApplyFinishContent() => applyFinishContent?.Invoke(finishContent);

    public virtual void Init(PlayerData playerData, Action<string>? applyFinishContent)
    {
        this.playerData = playerData;
        this.applyFinishContent = applyFinishContent;
    }

    public virtual IEnumerator CorPlayEffect(IBreakFlag? breakFlag)
    {
        ApplyFinishContent();
        yield break;
    }
}
