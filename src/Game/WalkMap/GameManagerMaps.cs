using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

/// <summary>The walk map's own view of the main controller's map directory: the configuration asset itself.</summary>
public static class GameManagerMaps
{
    extension(GameManager manager)
    {
        /// <summary>The map configuration the controller holds; none when it holds none or another directory.</summary>
        public MapConfigData? mapConfigData
        {
            get => manager.mapDirectory as MapConfigData;
            set => manager.mapDirectory = value;
        }
    }
}
