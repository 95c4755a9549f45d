using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>An item that puts a bag item in the bag when it is used, and is gone once the item is held.</summary>
public class InteractiveItemPickUp : InteractiveItem
{
    /// <summary>The bag item's id.</summary>
    public string id = "";

    public bool showNotice = true;

    public override void Init(Action<string>? onTrigger, PlayerData? playerData)
    {
        data.content = PickUpCommands.Content(id, showNotice, false);
        data.interactableJudge = PickUpCommands.VisibleJudge(id, false);
        base.Init(onTrigger, playerData);
    }
}
