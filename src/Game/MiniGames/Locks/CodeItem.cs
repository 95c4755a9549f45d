using System.Globalization;
using Loom.UI;

namespace MistyHarbour.MiniGames.Locks;

/// <summary>A lock wheel that shows its value as a number.</summary>
public sealed class CodeItem : CodeItemBase
{
    public Label? text;

    public override void RefreshView()
    {
        if (text != null)
            text.Text = Code.ToString(CultureInfo.InvariantCulture);
    }
}
