using Loom;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>One exit point of a maze room, placed under the room's root at its horizontal position.</summary>
public sealed class MazeOutPoint : Component
{
    public MazeGamePlay.Direction direction;
    public MazeGamePlay.PointTypeEnum pointTypeEnum;

    /// <summary>For a normal point: where the player arrives; its parent is the target room's root.</summary>
    public MazeOutPoint? targetPoint;

    /// <summary>For a map point: the number of the map piece.</summary>
    public int parma;

    /// <summary>For a map point: the line said once the piece is taken, telling where the map points (none when empty).</summary>
    [MV.Avg.TextKey]
    public string line = "";

    public float LocalX => SceneObject.RectTransform?.AnchoredPosition.X ?? Transform.LocalPosition.X;
}
