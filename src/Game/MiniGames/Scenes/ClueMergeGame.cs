using MistyHarbour.Pages;

namespace MistyHarbour.MiniGames.Scenes;

/// <summary>A content page whose template shows a clue picture and nothing more: its show ends at once.</summary>
public sealed class ClueMergeGame : PageContent
{
}
