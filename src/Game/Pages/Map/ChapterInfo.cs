using MistyHarbour.Story.Flow;

namespace MistyHarbour.Pages.Map;

/// <summary>One map entry of the board: its scene id, its button and the scene's record from the map configuration.</summary>
public sealed class ChapterInfo
{
    public string sceneId = "";
    public ChapterBtn? chapterBtn;
    public SceneConfigData? sceneConfigData;
}
