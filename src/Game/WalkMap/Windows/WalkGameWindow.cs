using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>
/// A panel inside a room ("Window_" + name), opened and closed through the room. It applies its enter commands
/// when it opens and its close commands when it closes; the room counts it while it is open.
/// </summary>
public class WalkGameWindow : Component, ILocalizationDataHolder
{
    public const string CustomAvgPrefix = "CustomAvg_";

    /// <summary>The room; given by the room at entry.</summary>
    public WalkMap? walkMap;

    /// <summary>Map events applied when the window opens.</summary>
    public string enterEffectContent = "";

    /// <summary>Map events applied when it closes.</summary>
    public string closeEffectContent = "";

    /// <summary>While open, the current item's interaction button is hidden.</summary>
    public bool hideInteractiveBtn = true;

    public Button? closeBtn;

    /// <summary>While open, the room's per-frame logic stops.</summary>
    public bool stopGameRunning;

    private Action? onClose;
    private FlowCtrl? flowCtrl;
    private PlayerData? playerData;
    private Action<string>? applyContentCallback;

    /// <summary>A hosted game plays its finish: the close button does nothing meanwhile.</summary>
    protected bool isPlayFinish;

    public bool StopGameRunning => stopGameRunning;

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
            closeBtn.OnClick.RemoveAllListeners();
            closeBtn.OnClick.AddListener(OnCloseBtn);
        }
        SceneObject.SetActive(true);
        applyContentCallback?.Invoke(enterEffectContent);
    }

    public virtual void OnCloseBtn()
    {
        if (!isPlayFinish)
            HideSelf();
    }

    /// <summary>Closes through the room, so the room's open list and counters follow.</summary>
    public void HideSelf()
    {
        if (walkMap != null)
            walkMap.HideWindow(this);
        else
            HideView();
    }

    /// <summary>Runs the close callback once per opening, deactivates the window and applies the close commands.</summary>
    public void HideView()
    {
        if (!SceneObject.ActiveSelf)
            return;
        var close = onClose;
        onClose = null;
        close?.Invoke();
        SceneObject.SetActive(false);
        applyContentCallback?.Invoke(closeEffectContent);
    }

    /// <summary>Hands map events to the room, as the window's own enter and close commands go.</summary>
    protected void ApplyContent(string content) => applyContentCallback?.Invoke(content);

    public virtual void OnPlayerDataChange(PlayerData playerData)
    {
    }

    public virtual void CollectLocalizerKeyText(Action<string> handle)
    {
        foreach (var piece in enterEffectContent.Split(';'))
        {
            if (piece.StartsWith(CustomAvgPrefix, StringComparison.Ordinal))
                handle(piece[CustomAvgPrefix.Length..]);
        }
    }
}
