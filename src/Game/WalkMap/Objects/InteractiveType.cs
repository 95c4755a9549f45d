namespace MistyHarbour.WalkMap.Objects;

/// <summary>Where an item's prompt shows.</summary>
public enum InteractiveType
{
    /// <summary>The item shows its own button.</summary>
    ShowBtnSelf = 0,

    /// <summary>The prompt shows above the player figure with the item's text.</summary>
    ShowBtnOnPlayer = 1,
}
