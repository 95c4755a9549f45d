using Loom;

namespace MistyHarbour.Pages;

/// <summary>
/// Marks a control that lies over (or under) other controls of its page on purpose: a click area over the whole
/// screen, a close button on a card's corner. The button-overlap check passes every pair this control is in.
/// </summary>
public sealed class DeliberateOverlap : Component
{
}
