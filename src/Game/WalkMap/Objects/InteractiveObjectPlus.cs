using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>
/// The authors' all-purpose room object: shown by a condition (itself, one of two pictures, or a pick-up while
/// its item is not taken), fired by its button, by a condition turning true or by the player stepping into its
/// zone, and handing the room written commands, a pick-up's commands or one line of dialogue.
/// </summary>
public class InteractiveObjectPlus : InteractiveObject, ILocalizationDataHolder
{
    public const string HasStepInPrefix = "HasStepIn_";

    public enum DisplayType
    {
        /// <summary>The object itself is shown or hidden.</summary>
        Normal = 0,

        /// <summary>One of two scene objects is shown.</summary>
        Switch = 1,

        /// <summary>A pick-up: shown while the item is not taken.</summary>
        GetItem = 2,
    }

    public enum TriggerType
    {
        None = 0,
        BtnClick = 1,
        DataBecomeTrue = 2,
        PlayerStepIn = 3,
    }

    public enum ContentType
    {
        None = 0,
        Normal = 1,
        GetItem = 2,
        CustomAvg = 3,
    }

    public DisplayType displayType;

    /// <summary>A condition; blank means visible.</summary>
    public string visibleJudge = "";

    public SceneObject? visual;
    public SceneObject? hideVisual;
    public TriggerType triggerType;
    public Button? btn;

    /// <summary>The condition that fires a data trigger, or the extra condition of a step-in zone (blank: none).</summary>
    public string triggerData = "";

    /// <summary>When set, a step-in is remembered for the run under "HasStepIn_" + this id.</summary>
    public string stepInTriggerId = "";

    public ContentType contentType;
    public string content = "";
    public string itemId = "";

    /// <summary>For authors only: the item the id names.</summary>
    public ItemDefine? itemDefine;

    public bool getOnlyOnce = true;
    public bool showGetItemNotice = true;
    public string avgContent = "";

    /// <summary>The step-in zone; its picture is switched off at entry.</summary>
    public RectTransform? mapVisualRect;

    private bool isDataChangeTriggered;
    private bool hasStepInTriggered;
    private MapVisual? zone;

    public bool HasFired => triggerType switch
    {
        TriggerType.DataBecomeTrue => isDataChangeTriggered,
        TriggerType.PlayerStepIn => hasStepInTriggered,
        _ => false,
    };

    public override string? VisibleJudge => displayType == DisplayType.GetItem
        ? PickUpCommands.VisibleJudge(itemId, getOnlyOnce)
        : visibleJudge;

    public override string? Content => contentType switch
    {
        ContentType.Normal => content,
        ContentType.GetItem => PickUpCommands.Content(itemId, showGetItemNotice, getOnlyOnce),
        ContentType.CustomAvg => "CustomAvg_" + avgContent,
        _ => null,
    };

    public override MapVisual? Visual => mapVisualRect == null ? null : zone ??= new MapVisual(mapVisualRect);

    public override void Init(Action<string>? onTrigger, PlayerData? playerData)
    {
        base.Init(onTrigger, playerData);
        switch (triggerType)
        {
            case TriggerType.PlayerStepIn:
                hasStepInTriggered = !string.IsNullOrWhiteSpace(stepInTriggerId)
                    && playerData != null && playerData.GetBool(HasStepInPrefix + stepInTriggerId);
                break;
            case TriggerType.DataBecomeTrue:
                // A condition that already holds at entry does not fire in this entry.
                isDataChangeTriggered = TriggerHolds();
                break;
            case TriggerType.BtnClick when btn != null:
                btn.OnClick.SetOnlyListener(OnTrigger);
                break;
        }
        var zonePicture = mapVisualRect?.SceneObject.GetComponent<Graphic>();
        if (zonePicture != null)
            zonePicture.Enabled = false;
    }

    public override void OnPlayerDataChanged(PlayerData playerData)
    {
        base.OnPlayerDataChanged(playerData);
        if (triggerType != TriggerType.DataBecomeTrue || isDataChangeTriggered || !TriggerHolds())
            return;
        isDataChangeTriggered = true;
        OnTrigger();
    }

    public override void OnPlayerPosChange(float playerPosX)
    {
        if (triggerType != TriggerType.PlayerStepIn || hasStepInTriggered || Visual is not { } area || !area.IsInBound(playerPosX))
            return;
        if (!string.IsNullOrWhiteSpace(triggerData) && !TriggerHolds())
            return;
        Log.Info(Name + "OnPlayerPosChange触发！");
        hasStepInTriggered = true;
        if (!string.IsNullOrWhiteSpace(stepInTriggerId))
            PlayerData?.SetBool(HasStepInPrefix + stepInTriggerId, true);
        OnTrigger();
    }

    public override void RefreshVisible()
    {
        var judge = VisibleJudge;
        if (string.IsNullOrWhiteSpace(judge))
        {
            if (displayType == DisplayType.Normal)
            {
                SceneObject.SetActive(true);
            }
            else
            {
                visual?.SetActive(true);
                hideVisual?.SetActive(false);
            }
            return;
        }
        var shown = Evaluate(judge, "Parse visibleJudge failed: ");
        switch (displayType)
        {
            case DisplayType.Normal:
            case DisplayType.GetItem:
                SceneObject.SetActive(shown);
                break;
            case DisplayType.Switch:
                visual?.SetActive(shown);
                hideVisual?.SetActive(!shown);
                if (triggerType == TriggerType.BtnClick && btn != null)
                    btn.Enabled = shown;
                break;
            default:
                Log.Error("unhandled displayType: " + displayType);
                break;
        }
    }

    public void CollectLocalizerKeyText(Action<string> handle)
    {
        if (contentType == ContentType.Normal)
            TextCuts.CollectLocalizerContent(handle, content);
        else if (contentType == ContentType.CustomAvg)
            handle(avgContent);
    }

    private bool TriggerHolds() => Evaluate(triggerData, "Parse triggerData failed: ");
}
