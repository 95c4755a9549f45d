namespace MistyHarbour.WalkMap.Objects;

/// <summary>What an item does when it is used, and when it may be used.</summary>
public sealed class InteractiveData
{
    public InteractiveType interactiveType;

    /// <summary>The prompt's text key.</summary>
    public string interactiveText = "";

    /// <summary>The map events applied on use.</summary>
    public string content = "";

    /// <summary>The room may pick the item.</summary>
    public bool interactable = true;

    /// <summary>A condition over the player state; blank means always.</summary>
    public string interactableJudge = "";
}
