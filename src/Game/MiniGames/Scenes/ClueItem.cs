using Loom;

namespace MistyHarbour.MiniGames.Scenes;

/// <summary>Marks a clue piece in a template; it carries no behaviour of its own.</summary>
public sealed class ClueItem : Component
{
}
