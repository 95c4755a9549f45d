using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.Objects;

/// <summary>A clickable pick-up: its button puts a bag item in the bag, and it is gone once the item is held.</summary>
public class PickUpItem : InteractiveBtn
{
    /// <summary>The bag item's id.</summary>
    public string id = "";

    public bool showNotice = true;

    public override void Init(Action<string>? onTrigger, PlayerData? playerData)
    {
        content = PickUpCommands.Content(id, showNotice, false);
        visibleJudge = PickUpCommands.VisibleJudge(id, false);
        base.Init(onTrigger, playerData);
    }
}
