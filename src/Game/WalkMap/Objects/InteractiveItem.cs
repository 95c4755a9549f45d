using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>
/// A stretch of a room the player stands at and uses with its button or E: the use hands the item's map events
/// to the room.
/// </summary>
public class InteractiveItem : Component, ILocalizationDataHolder
{
    public const string CustomAvgPrefix = "CustomAvg_";

    public InteractiveData data = new();

    /// <summary>An authoring aid showing the item's extent; switched off at entry.</summary>
    public Graphic? boundDisplayer;

    public Button? interactiveBtn;
    public AudioClip? sound;
    public List<SceneObject> extraVisibleObjList = new();

    /// <summary>The next press is accepted.</summary>
    public bool enableClick = true;

    private MapVisual? visual;
    private Action<string>? onTrigger;
    private PlayerData? playerData;

    public MapVisual Visual => visual ??= new MapVisual(RectTransform);

    public virtual void Init(Action<string>? onTrigger, PlayerData playerData)
    {
        this.onTrigger = onTrigger;
        this.playerData = playerData;
        if (boundDisplayer != null)
            boundDisplayer.Enabled = false;
        if (interactiveBtn != null)
        {
            interactiveBtn.OnClick.RemoveAllListeners();
            interactiveBtn.OnClick.AddListener(OnBtnClick);
            ShowInteractiveButton(false);
        }
        RefreshVisible();
    }

    public void ShowInteractiveButton(bool isOn)
    {
        if (interactiveBtn != null && data.interactable)
            SetBtnActive(isOn);
    }

    public void SetBtnActive(bool active)
    {
        if (interactiveBtn == null || interactiveBtn.SceneObject.ActiveSelf == active)
            return;
        enableClick = active;
        interactiveBtn.SceneObject.SetActive(active);
    }

    /// <summary>One use per showing of the button: the content goes to the room, then the sound plays.</summary>
    public void OnBtnClick()
    {
        if (!Enabled || !enableClick)
            return;
        enableClick = false;
        onTrigger?.Invoke(data.content);
        SoundPlayer.instance?.PlaySound(sound);
    }

    public void RefreshVisible()
    {
        var visible = true;
        if (!string.IsNullOrWhiteSpace(data.interactableJudge))
        {
            if (playerData == null || !playerData.TryEval(data.interactableJudge, out visible))
            {
                MGLogger.LogError("Parse interactableJudge failed: " + data.interactableJudge);
                visible = false;
            }
        }
        SceneObject.SetActive(visible);
        foreach (var extra in extraVisibleObjList)
            extra?.SetActive(visible);
    }

    public virtual void OnPlayerDataChanged(PlayerData playerData)
    {
        this.playerData = playerData;
        data.interactable = string.IsNullOrWhiteSpace(data.interactableJudge) || playerData.Eval(data.interactableJudge);
        RefreshVisible();
    }

    public void CollectLocalizerKeyText(Action<string> handle)
    {
        foreach (var piece in data.content.Split(';'))
        {
            if (piece.StartsWith(CustomAvgPrefix, StringComparison.Ordinal))
                handle(piece[CustomAvgPrefix.Length..]);
        }
    }
}
