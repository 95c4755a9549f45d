namespace MistyHarbour.Story;

/// <summary>Fixed keys the game's parts share.</summary>
public static partial class Const
{
    /// <summary>String key under which every save file carries the dialogue backlog.</summary>
    public const string HistoryChatData = "HistoryChatData";
}
