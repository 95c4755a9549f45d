using MistyHarbour.Story.Model;

namespace MistyHarbour.Story.Segments;

public sealed partial class GameManager
{
    /// <summary>
    /// The node at a position of the loaded story; none without a story and for a position outside its node
    /// list (a backlog saved under another version of the story can name such positions).
    /// </summary>
    public StoryNodeData? GetStoryNode(int index)
    {
        var nodes = storyData?.storyNodeDataList;
        return nodes != null && index >= 0 && index < nodes.Count ? nodes[index] : null;
    }
}
