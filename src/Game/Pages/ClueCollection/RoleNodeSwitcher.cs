using Loom;
using Loom.UI;

namespace MistyHarbour.Pages.ClueCollection;

/// <summary>The head and name of a role on a chapter board, as authored.</summary>
public sealed class RoleNodeSwitcher : Component
{
    public Image? head;
    public Label? nameText;
}
