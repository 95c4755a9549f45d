using Loom;
using Loom.UI;
using MistyHarbour.MiniGames;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>
/// A panel inside a room, named "Window_" + x: opened by the room (which counts it, so input, the interaction
/// button and the room's logic pause as the window asks), it applies its enter commands when it opens and its
/// close commands when it closes. A window closes only through <see cref="HideSelf"/> or the room's
/// <c>HideWindow</c>, so the room's close callback runs exactly once per opening.
/// </summary>
public class WalkGameWindow : Component, ILocalizationDataHolder, MistyHarbour.Toolkit.IEscapeClosable
{
    public const string CustomAvgPrefix = IGameRoom.CustomAvgPrefix;

    /// <summary>The room, given by the room at entry.</summary>
    public WalkMap? walkMap;

    /// <summary>Map events applied when the window opens.</summary>
    public string enterEffectContent = "";

    /// <summary>Map events applied when the window closes.</summary>
    public string closeEffectContent = "";

    /// <summary>While open, the current item's interaction button is hidden.</summary>
    public bool hideInteractiveBtn = true;

    public Button? closeBtn;

    /// <summary>While open, the room's per-frame logic stops.</summary>
    public bool stopGameRunning;

    /// <summary>
    /// A card over the whole room (a chapter's title): it is drawn over the room's own display too, the role's
    /// name, the sanity bar and the bag button, which would otherwise stand on it.
    /// </summary>
    public bool coversDisplay;

    private Action? onClose;
    private int shownAtFrame = -1;
    private FlowCtrl? flowCtrl;
    private PlayerData? playerData;
    private Action<string>? applyContentCallback;

    /// <summary>A hosted mini-game plays its finish: the close button does nothing meanwhile.</summary>
    protected bool isPlayFinish;

    /// <summary>
    /// Whether the room stops while the window is open, as it does under a line. An open window takes the
    /// player's keys, so only a hiding place the player is in may leave the room's dangers running (they pass
    /// by), and only where it is authored so; any other panel (a chart, a card, a note) stops them.
    /// </summary>
    public virtual bool StopGameRunning => stopGameRunning || !IsHidingPlace;

    public bool IsOpen => SceneObject.ActiveSelf;

    protected FlowCtrl? FlowCtrl => flowCtrl;

    protected PlayerData? PlayerData => playerData;

    public string GetEventData() => enterEffectContent;

    public virtual void Show(Action? onClose, FlowCtrl? flowCtrl, Action<string>? applyContentCallback)
    {
        this.onClose = onClose;
        this.flowCtrl = flowCtrl;
        playerData = flowCtrl?.playerData;
        this.applyContentCallback = applyContentCallback;
        if (closeBtn != null)
        {
            closeBtn.LeavesScreen = true;
            closeBtn.OnClick.SetOnlyListener(OnCloseBtn);
        }
        SceneObject.SetActive(true);
        if (coversDisplay)
            PromptLayer.Raise(SceneObject, PromptLayer.OverDisplay);
        shownAtFrame = Time.FrameCount;
        MistyHarbour.Toolkit.EscapeClosers.Opened(this);
        ApplyContent(enterEffectContent);
    }

    /// <summary>A hiding place: the player went in as it opened and comes out when it closes.</summary>
    public bool IsHidingPlace => HasEvent(enterEffectContent, WalkGame.HideInEventPrefix) && HasEvent(closeEffectContent, WalkGame.ComeOutEventPrefix);

    private static bool HasEvent(string content, string name) =>
        (content ?? "").Split(';').Any(e => string.Equals(e.Trim(), name, StringComparison.Ordinal));

    protected override void Update()
    {
        // E went in (on its release, as the room uses it); a later release of E comes out again, as the close does.
        if (IsHidingPlace && Time.FrameCount > shownAtFrame && Input.GetKeyUp(Key.E) && PressCloseButton())
            Input.ConsumeKey(Key.E);
    }

    public bool IsOpenForEscape => !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Escape closes the window as its close button does; a window without one stays.</summary>
    public virtual bool CloseByEscape() => PressCloseButton();

    /// <summary>Presses the close button as the pointer would; false when there is none to press now.</summary>
    protected bool PressCloseButton() => MistyHarbour.Toolkit.LeaveButton.Press(closeBtn);

    public virtual void OnCloseBtn()
    {
        if (!isPlayFinish)
            HideSelf();
    }

    /// <summary>Closes through the room, which takes the window off its open list first.</summary>
    public void HideSelf()
    {
        if (walkMap != null)
            walkMap.HideWindow(this);
        else
            HideView();
    }

    /// <summary>Closes the window: the room's callback, then the close commands; a closed window stays as it is.</summary>
    public void HideView()
    {
        if (!SceneObject.ActiveSelf)
            return;
        var close = onClose;
        onClose = null;
        close?.Invoke();
        SceneObject.SetActive(false);
        ApplyContent(closeEffectContent);
    }

    public virtual void OnPlayerDataChange(PlayerData playerData)
    {
    }

    public virtual void CollectLocalizerKeyText(Action<string> handle) =>
        TextCuts.CollectLocalizerContent(handle, enterEffectContent);

    /// <summary>
    /// Hands map events to the room, as the window's own enter and close commands go. Blank text is handed too, as
    /// an empty command list: the room still stops the player and holds input for it.
    /// </summary>
    protected void ApplyContent(string content) => applyContentCallback?.Invoke(content ?? "");
}
