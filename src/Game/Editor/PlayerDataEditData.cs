namespace MistyHarbour.Editor;

/// <summary>One entry of the player-data panel being edited: a float or a string entry.</summary>
public sealed class PlayerDataEditData
{
    public int index;
    public bool isFloat;
    public string key = "";
    public float floatValue;
    public string strValue = "";
    public Action<PlayerDataEditData>? onClickDelete;
}
