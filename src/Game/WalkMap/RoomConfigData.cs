using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>One room of the configuration.</summary>
public sealed class RoomConfigData
{
    /// <summary>The room's id and the name of its template; it holds no "_".</summary>
    public string roomId = "";

    /// <summary>The scene the room belongs to.</summary>
    public string sceneId = "";

    /// <summary>The bag button is offered in this room.</summary>
    public bool showBag;

    /// <summary>The room's name as a text key: where a save made in it says it was made. Blank: its map's name.</summary>
    [TextKey]
    public string placeName = "";
}
