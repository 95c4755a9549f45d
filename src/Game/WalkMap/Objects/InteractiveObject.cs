using Loom;
using Loom.Audio;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>
/// Base of the room's objects that react to the player: the room tells each of them about player-state changes,
/// the player's position and the camera; each kind decides when it hands its content to the room.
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

    public virtual void Init(Action<string>? onTrigger, PlayerData? playerData)
    {
        this.onTrigger = onTrigger;
        this.playerData = playerData;
        RefreshVisible();
    }

    public virtual void OnPlayerDataChanged(PlayerData playerData)
    {
        this.playerData = playerData;
        RefreshVisible();
    }

    public virtual void OnPlayerPosChange(float playerPosX)
    {
    }

    public virtual void OnMapContentPosChange(float contentWidth, float pos)
    {
    }

    public virtual void RefreshVisible()
    {
        var judge = VisibleJudge;
        SceneObject.SetActive(string.IsNullOrWhiteSpace(judge) || Evaluate(judge, "Parse visibleJudge failed: "));
    }

    /// <summary>Hands the content to the room (when there is any) and plays the sound.</summary>
    public void OnTrigger()
    {
        var content = Content;
        if (!string.IsNullOrEmpty(content))
            onTrigger?.Invoke(content);
        SoundPlayer.instance?.PlaySound(sound);
    }

    /// <summary>A condition's value; one that cannot be evaluated is logged with the given line and counts as false.</summary>
    protected bool Evaluate(string condition, string failureLine)
    {
        if (playerData != null && playerData.TryEval(condition, out var result))
            return result;
        Log.Error(failureLine + condition);
        return false;
    }
}
