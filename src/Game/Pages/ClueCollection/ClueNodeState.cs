namespace MistyHarbour.Pages.ClueCollection;

/// <summary>Where a clue node stands; stored as its number under the node's key.</summary>
public enum ClueNodeState
{
    Locked = 0,
    Unlocked = 1,
    Wrong = 2,
    Correct = 3,
}
