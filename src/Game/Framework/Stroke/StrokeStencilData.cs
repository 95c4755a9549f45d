using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Loom.Graphics;

namespace Vesk.Stroke;

/// <summary>One stroke of a stencil: its picture (or none) and its polyline of at least two points.</summary>
public sealed record StrokePathData(Texture2D? Texture, IReadOnlyList<Vector2> Points);

/// <summary>
/// A stencil's data as the board takes it: the stencil picture ("tex_bg_stencil") and the strokes ("strokes",
/// each "path" with "tex" and "result"). Reading refuses what the board could never finish — a missing key, no
/// strokes, a stroke of fewer than two points, a coordinate that is no number, text that is not Base64 — by
/// raising <see cref="InvalidDataException"/>, before the board changes anything.
/// </summary>
public sealed record StrokeStencilData(Texture2D Stencil, IReadOnlyList<StrokePathData> Strokes)
{
    public const string STENCIL_KEY = "tex_bg_stencil";
    public const string STROKES_KEY = "strokes";
    public const string PATH_KEY = "path";
    public const string TEX_KEY = "tex";
    public const string RESULT_KEY = "result";

    public static StrokeStencilData Parse(string json)
    {
        JsonNode? document;
        try
        {
            document = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("笔画模板不是有效的 JSON：" + e.Message, e);
        }
        return Parse(document);
    }

    public static StrokeStencilData Parse(JsonNode? document)
    {
        var root = document as JsonObject ?? throw Fault("顶层不是对象");
        var stencil = Picture(root, STENCIL_KEY, STENCIL_KEY) ?? throw Fault("缺少 " + STENCIL_KEY);
        var strokes = root[STROKES_KEY] as JsonArray ?? throw Fault("缺少 " + STROKES_KEY);
        if (strokes.Count == 0)
            throw Fault(STROKES_KEY + " 为空");
        var paths = new List<StrokePathData>(strokes.Count);
        for (var i = 0; i < strokes.Count; i++)
            paths.Add(ParseStroke(strokes[i], i));
        return new StrokeStencilData(stencil, paths);
    }

    /// <summary>One stroke object (the element of "strokes").</summary>
    public static StrokePathData ParseStroke(JsonNode? stroke, int index)
    {
        var where = STROKES_KEY + "[" + index + "]";
        var path = (stroke as JsonObject)?[PATH_KEY] as JsonObject ?? throw Fault(where + " 缺少 " + PATH_KEY);
        return ParsePath(path, where);
    }

    /// <summary>A stroke's "path" object.</summary>
    public static StrokePathData ParsePath(JsonNode? pathNode, string where = PATH_KEY)
    {
        var path = pathNode as JsonObject ?? throw Fault(where + " 不是对象");
        var result = path[RESULT_KEY] as JsonArray ?? throw Fault(where + " 缺少 " + RESULT_KEY);
        if (result.Count < 2)
            throw Fault(where + " 只有 " + result.Count + " 个点，至少需要 2 个");
        var points = new List<Vector2>(result.Count);
        for (var i = 0; i < result.Count; i++)
        {
            var point = result[i] as JsonObject ?? throw Fault(where + " 的第 " + i + " 个点不是对象");
            var at = new Vector2(Coordinate(point, "x", where, i), Coordinate(point, "y", where, i));
            // A point repeated in place adds a node of no length; one at the end could never be reached.
            if (points.Count == 0 || Vector2.Distance(points[^1], at) > StrokeUtils.MIN_SEGMENT_LENGTH)
                points.Add(at);
        }
        // Progress is measured along the stroke: one of no length could never be finished.
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
            length += Vector2.Distance(points[i - 1], points[i]);
        if (!(length > StrokeUtils.MIN_SEGMENT_LENGTH))
            throw Fault(where + " 的所有点重合，笔画没有长度");
        return new StrokePathData(Picture(path, TEX_KEY, where + "." + TEX_KEY), points);
    }

    // Any JSON number is a coordinate, written with a fraction or without.
    private static float Coordinate(JsonObject point, string axis, string where, int index)
    {
        if (point[axis] is JsonValue value && value.GetValueKind() == JsonValueKind.Number)
        {
            var v = (float)value.GetValue<double>();
            if (float.IsFinite(v))
                return v;
        }
        throw Fault(where + " 的第 " + index + " 个点缺少数值 " + axis);
    }

    private static Texture2D? Picture(JsonObject owner, string key, string where)
    {
        var node = owner[key];
        if (node == null)
            return null;
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
            throw Fault(where + " 不是字符串");
        try
        {
            return StrokeUtils.LoadTextureFromJson(owner, key);
        }
        catch (FormatException e)
        {
            throw Fault(where + " 不是有效的 Base64：" + e.Message);
        }
    }

    private static InvalidDataException Fault(string what) => new("笔画模板数据错误：" + what);
}
