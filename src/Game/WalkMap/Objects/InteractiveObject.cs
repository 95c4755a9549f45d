using Loom;
using Loom.Audio;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>
/// Base of the room's other reacting objects: the room tells each about player-state changes, the player's
/// position and the camera; each kind decides when it hands its content to the room.
/// </summary>
public class InteractiveObject : Component
{
    public AudioClip? sound;

    private PlayerData? playerData;
    private Action<string>? onTrigger;

    public virtual string? VisibleJudge => null;

    public virtual string? Content => null;

    public virtual MapVisual? Visual => null;

    protected PlayerData? PlayerData => playerData;

    public virtual void Init(Action<string>? onTrigger, PlayerData playerData)
    {
        this.onTrigger = onTrigger;
        this.playerData = playerData;
        RefreshVisible();
    }

    public virtual void OnPlayerDataChanged(PlayerData playerData) => RefreshVisible();

    public virtual void OnPlayerPosChange(float playerPosX)
    {
    }

    public virtual void OnMapContentPosChange(float contentWidth, float pos)
    {
    }

    public virtual void RefreshVisible()
    {
        var judge = VisibleJudge;
        if (string.IsNullOrWhiteSpace(judge))
        {
            SceneObject.SetActive(true);
            return;
        }
        if (playerData != null && playerData.TryEval(judge, out var visible))
        {
            SceneObject.SetActive(visible);
            return;
        }
        MGLogger.LogError("Parse visibleJudge failed: " + judge);
        SceneObject.SetActive(false);
    }

    public void OnTrigger()
    {
        if (Content is { } content)
            onTrigger?.Invoke(content);
        SoundPlayer.instance?.PlaySound(sound);
    }
}
