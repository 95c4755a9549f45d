using MistyHarbour.Story.Model;

namespace MistyHarbour.Story.Player;

/// <summary>The box through which a choice is handed back; none means no option was chosen.</summary>
public sealed class NodeControlData
{
    public OptionData? optionData;
}
