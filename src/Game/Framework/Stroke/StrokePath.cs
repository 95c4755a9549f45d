using System.Numerics;
using System.Text.Json.Nodes;
using Loom;
using Loom.Content;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;

namespace Vesk.Stroke;

/// <summary>
/// One stroke of the board: a polyline of node icons, the judgement of each brush move along it, and the
/// decorations dropped on every other node while it is traced. Positions are board units (origin at the
/// picture's centre, y up).
/// </summary>
public sealed class StrokePath : Component
{
    public const string OBJECT_NAME = "__StrokePath";
    public const string DECORATION_NODE_NAME = "__decoration_node";
    public const string NODE_NAME = "__node";

    /// <summary>Points closer than this to the current segment's end count as its end.</summary>
    public const float NODE_REACHED_RATIO = 0.99f;

    /// <summary>One point of the polyline.</summary>
    public sealed record PathNode(Transform transform, Vector2 localPosition, float length);

    private readonly List<Vector2> pathPoints = new();
    private readonly List<PathNode> pathNodes = new();
    private int nodeIndex = -1;
    private float dragLength;
    private SceneObject? decorationNode;
    private Vector2 lastDragPosition;

    /// <summary>The stroke's picture, or none; owned by the path.</summary>
    public Texture2D? pathTexture { get; private set; }

    /// <summary>What is dropped along the stroke while tracing, or none.</summary>
    public Template? decoration { get; private set; }

    public static StrokePath Create(SceneObject parent) => StrokeUtils.CreateNode<StrokePath>(OBJECT_NAME, parent);

    public bool hasCompleted => pathNodes.Count == nodeIndex + 1;

    public Vector2 firstPoint => pathNodes[0].localPosition;

    public IReadOnlyList<PathNode> nodes => pathNodes;

    public int currentNodeIndex => nodeIndex;

    public float draggedLength => dragLength;

    public Vector2 lastPosition => lastDragPosition;

    public SceneObject? decorations => decorationNode;

    /// <summary>Reads a stroke's "path" object and builds its nodes.</summary>
    public void Load(JsonNode pathJsonNode, Texture2D? dotTex, Texture2D? endTex, Template? decoration) =>
        Load(StrokeStencilData.ParsePath(pathJsonNode), dotTex, endTex, decoration);

    /// <summary>Builds the nodes: every point a node with <paramref name="dotTex"/>, the last with <paramref name="endTex"/>.</summary>
    public void Load(StrokePathData data, Texture2D? dotTex, Texture2D? endTex, Template? decoration)
    {
        this.decoration = decoration;
        decorationNode = SceneObject.CreateUI(DECORATION_NODE_NAME, SceneObject);
        StrokeUtils.AddChild(decorationNode, SceneObject);
        pathTexture = data.Texture;
        for (var i = 0; i < data.Points.Count; i++)
            CreatePathNode(data.Points[i], i == data.Points.Count - 1 ? endTex : dotTex);
    }

    private void CreatePathNode(Vector2 position, Texture2D? texture)
    {
        var icon = StrokeUtils.CreateNode<RawImage>(NODE_NAME, SceneObject);
        icon.Texture = texture;
        icon.RaycastTarget = false;
        icon.SetNativeSize();
        icon.Transform.LocalPosition = new Vector3(position, 0);
        icon.Transform.LocalScale = Vector3.Zero;
        var length = 0f;
        if (pathNodes.Count > 0)
        {
            var previous = pathNodes[^1];
            length = previous.length + Vector2.Distance(previous.localPosition, position);
            var towards = position - previous.localPosition;
            if (towards.LengthSquared() > 0)
            {
                // The icon's up direction points along the stroke.
                var degrees = MathF.Atan2(towards.Y, towards.X) * 180f / MathF.PI - 90f;
                previous.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            }
        }
        pathNodes.Add(new PathNode(icon.Transform, position, length));
    }

    /// <summary>Pops the nodes in one after another; <paramref name="callback"/> gets the first point once the last is in.</summary>
    public void Redisplay(Action<Vector2>? callback)
    {
        lastDragPosition = pathNodes.Count > 0 ? pathNodes[0].localPosition : Vector2.Zero;
        for (var i = 0; i < pathNodes.Count; i++)
        {
            var node = pathNodes[i].transform;
            Tweens.Kill(node);
            node.LocalScale = Vector3.Zero;
            var pop = node.ScaleTo(1, 0.3f).WithEase(Ease.OutBack).WithDelay(0.035f * i);
            if (i == pathNodes.Count - 1)
                pop.WhenCompleted(() => callback?.Invoke(lastDragPosition));
        }
        nodeIndex = -1;
        dragLength = 0;
    }

    /// <summary>Reaches the next node: it shrinks away, and on even nodes a decoration pops up.</summary>
    public int EnterNextNode()
    {
        nodeIndex += 1;
        if (nodeIndex >= pathNodes.Count)
            return nodeIndex;
        var node = pathNodes[nodeIndex];
        Tweens.Kill(node.transform);
        node.transform.ScaleTo(0, 0.15f);
        if (decoration != null && decorationNode != null && nodeIndex % 2 == 0)
        {
            var copy = decoration.Instantiate(decorationNode, AssetResolver.Current);
            copy.Transform.LocalPosition = new Vector3(node.localPosition, 0);
            copy.Transform.LocalScale = Vector3.Zero;
            copy.Transform.ScaleTo(1, 0.15f);
        }
        return nodeIndex;
    }

    /// <summary>
    /// Judges a brush move to <paramref name="newPos"/>: true when it is accepted. <paramref name="result"/> is
    /// where the brush belongs on the stroke and <paramref name="refPathPoints"/> the points to draw for it.
    /// A move is refused when it strays <see cref="StrokeStencil.minDragError"/> or more from the stroke, or
    /// skips a node lying that far from the move; one that does not get ahead is tolerated, drawing nothing,
    /// while it stays that close to the last accepted position.
    /// </summary>
    public bool Drag(Vector2 newPos, out Vector2 result, out List<Vector2> refPathPoints)
    {
        const float tolerance = StrokeStencil.minDragError;
        refPathPoints = pathPoints;
        result = lastDragPosition;
        if (nodeIndex == -1)
            EnterNextNode();
        var count = pathNodes.Count;
        if (nodeIndex >= count - 1)
            return false;

        var segment = -1;
        var best = float.PositiveInfinity;
        for (var k = nodeIndex; k <= count - 2; k++)
        {
            var closest = StrokeUtils.ClosestPointOnLine(newPos, pathNodes[k].localPosition, pathNodes[k + 1].localPosition);
            var distance = Vector2.Distance(newPos, closest);
            if (distance < best)
            {
                best = distance;
                segment = k;
                result = closest;
            }
        }
        if (segment < 0)
            return false;

        for (var i = nodeIndex + 1; i <= segment; i++)
        {
            if (StrokeUtils.ClosestFromPointOnLine(pathNodes[i].localPosition, lastDragPosition, newPos) > tolerance)
                return false;
        }

        var from = pathNodes[segment];
        var to = pathNodes[segment + 1].localPosition;
        StrokeUtils.PointProjectOnLine(newPos, from.localPosition, to, out var foot, out var along);
        if (!(Vector2.Distance(newPos, foot) < tolerance))
            return false;

        var segmentLength = Vector2.Distance(from.localPosition, to);
        var reached = from.length + Math.Clamp(along, 0, segmentLength);
        if (reached <= dragLength)
        {
            if (!(Vector2.Distance(newPos, lastDragPosition) < tolerance))
                return false;
            result = lastDragPosition;
            pathPoints.Clear();
            return true;
        }

        pathPoints.Clear();
        pathPoints.Add(lastDragPosition);
        while (nodeIndex < segment)
        {
            EnterNextNode();
            pathPoints.Add(pathNodes[nodeIndex].localPosition);
        }
        // A segment of no length is passed as soon as it is reached.
        var ratio = segmentLength > StrokeUtils.MIN_SEGMENT_LENGTH ? Math.Clamp(along / segmentLength, 0, 1) : 1;
        var position = from.localPosition + (to - from.localPosition) * ratio;
        result = position;
        lastDragPosition = position;
        if (nodeIndex >= count - 2 || ratio > NODE_REACHED_RATIO)
            EnterNextNode();
        pathPoints.Add(position);
        dragLength = reached;
        return true;
    }

    /// <summary>No more decorations are dropped; those dropped shrink away one by one.</summary>
    public void FadeoutDecoration()
    {
        decoration = null;
        if (decorationNode == null)
            return;
        foreach (var child in decorationNode.Children)
        {
            Tweens.Complete(child.Transform);
            child.Transform.ScaleTo(0, 0.15f).WithDelay(Random.Shared.NextSingle() * 0.6f);
        }
    }

    protected override void OnDestroy() => pathTexture = null;
}
