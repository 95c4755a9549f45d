using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>
/// An item the player stands at and uses, with E or its own button. The room makes it current while the player
/// stands inside its extent and shows or hides its button; a use hands the item's content to the room.
/// </summary>
/// <remarks>
/// The button is optional. An item without one keeps the shown state the button would have, so the room's
/// showing and hiding arms and disarms E exactly as it would arm a button; nothing is drawn.
/// </remarks>
public class InteractiveItem : Component, ILocalizationDataHolder
{
    private RectTransform? cachedRect;
    private MapVisual? visual;

    public InteractiveData data = new();

    /// <summary>Shows the item's extent while authoring; switched off at entry.</summary>
    public Graphic? boundDisplayer;

    public Button? interactiveBtn;
    public AudioClip? sound;

    /// <summary>Shown and hidden together with the item.</summary>
    public List<SceneObject?> extraVisibleObjList = new();

    private Action<string>? onTrigger;
    private Action? use;
    private PlayerData? playerData;

    /// <summary>The next press is accepted.</summary>
    public bool enableClick = true;

    private bool virtualButtonShown;

    public RectTransform rectTransform => cachedRect ??= RectTransform;

    public MapVisual Visual => visual ??= new MapVisual(rectTransform);

    /// <summary>Whether the item's button is shown (for an item without a button, would be).</summary>
    public bool IsBtnShown => interactiveBtn != null ? interactiveBtn.SceneObject.ActiveSelf : virtualButtonShown;

    protected PlayerData? PlayerData => playerData;

    public virtual void Init(Action<string>? onTrigger, PlayerData? playerData)
    {
        this.onTrigger = onTrigger;
        this.playerData = playerData;
        boundDisplayer?.SceneObject.SetActive(false);
        if (interactiveBtn != null)
        {
            interactiveBtn.OnClick.SetOnlyListener(OnBtnClick);
        }
        ShowInteractiveButton(false);
        RefreshVisible();
    }

    public void ShowInteractiveButton(bool isOn)
    {
        if (data.interactable)
            SetBtnActive(isOn);
    }

    /// <summary>Showing the button arms the next press, hiding it disarms it; asking for the state it has does nothing.</summary>
    public void SetBtnActive(bool active)
    {
        if (IsBtnShown == active)
            return;
        enableClick = active;
        virtualButtonShown = active;
        // A button its room's script has taken away is not shown again.
        if (interactiveBtn == null || interactiveBtn.IsDestroyed)
            return;
        if (active)
            PromptLayer.Raise(interactiveBtn.SceneObject);
        interactiveBtn.SceneObject.SetActive(active);
        // Fitted once shown, when its caption holds the words of the player's language.
        if (active)
            PromptFit.Fit(interactiveBtn.SceneObject);
    }

    /// <summary>One use: a second press waits until the button has been hidden and shown again.</summary>
    public void OnBtnClick()
    {
        if (!Enabled || !enableClick)
            return;
        enableClick = false;
        if (use != null)
            use();
        else
            onTrigger?.Invoke(data.content);
        SoundPlayer.instance?.PlaySound(sound);
    }

    /// <summary>
    /// What a use does instead of handing the item's content to the room (a scripted room's own buttons); the
    /// button, its prompt over the player and E all come here. None: the content again.
    /// </summary>
    public void SetUse(Action? handler) => use = handler;

    public void RefreshVisible()
    {
        var visible = string.IsNullOrWhiteSpace(data.interactableJudge) || Judge(data.interactableJudge);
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

    /// <summary>Makes the item a pick-up of a bag item (an authoring command).</summary>
    public void SetAsGetItem(string itemId, bool getOnlyOnce)
    {
        data.content = PickUpCommands.Content(itemId, true, getOnlyOnce);
        data.interactableJudge = PickUpCommands.VisibleJudge(itemId, getOnlyOnce);
    }

    public virtual void CollectLocalizerKeyText(Action<string> handle) =>
        TextCuts.CollectLocalizerContent(handle, data.content);

    private bool Judge(string condition)
    {
        if (playerData != null && playerData.TryEval(condition, out var result))
            return result;
        Log.Error("Parse interactableJudge failed: " + condition);
        return false;
    }
}
