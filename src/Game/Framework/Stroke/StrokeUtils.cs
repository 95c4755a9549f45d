using System.Numerics;
using System.Text.Json.Nodes;
using Loom;
using Loom.Graphics;

namespace Vesk.Stroke;

/// <summary>Geometry of the stroke judgement, pictures from stencil data and small scene helpers of the stroke board.</summary>
public static class StrokeUtils
{
    /// <summary>Segments shorter than this have no direction.</summary>
    public const float MIN_SEGMENT_LENGTH = 0.00001f;

    /// <summary>
    /// Projects <paramref name="point"/> on the line through p1 and p2: the foot point and the signed distance from
    /// p1 along the line. A segment without length projects everything on p1 at distance 0.
    /// </summary>
    public static void PointProjectOnLine(Vector2 point, Vector2 p1, Vector2 p2, out Vector2 projectPoint, out float projectDistance)
    {
        var d = p2 - p1;
        var length = d.Length();
        if (!(length > MIN_SEGMENT_LENGTH))
        {
            projectPoint = p1;
            projectDistance = 0;
            return;
        }
        var direction = d / length;
        projectDistance = Vector2.Dot(point - p1, d) / length;
        projectPoint = p1 + direction * projectDistance;
    }

    /// <summary>The point of the segment p1 to p2 closest to <paramref name="point"/>.</summary>
    public static Vector2 ClosestPointOnLine(Vector2 point, Vector2 p1, Vector2 p2)
    {
        PointProjectOnLine(point, p1, p2, out var foot, out var distance);
        if (distance < 0)
            return p1;
        if (distance > Vector2.Distance(p1, p2))
            return p2;
        return foot;
    }

    /// <summary>How far <paramref name="point"/> lies from the segment p1 to p2.</summary>
    public static float ClosestFromPointOnLine(Vector2 point, Vector2 p1, Vector2 p2) =>
        Vector2.Distance(point, ClosestPointOnLine(point, p1, p2));

    /// <summary>The picture in a Base64 string field; none when the field is missing or empty.</summary>
    public static Texture2D? LoadTextureFromJson(JsonNode? jsonNode, string field)
    {
        var value = jsonNode?[field];
        if (value == null)
            return null;
        var text = value.GetValue<string>();
        return string.IsNullOrEmpty(text) ? null : LoadTextureFromBase64String(text);
    }

    /// <summary>
    /// A picture from standard Base64 of PNG or JPEG bytes. Bytes that are no picture leave an 8 by 8 texture
    /// (after the decoder's log line); text that is not Base64 raises <see cref="FormatException"/>.
    /// </summary>
    public static Texture2D LoadTextureFromBase64String(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        var texture = new Texture2D(8, 8);
        texture.LoadImage(bytes);
        return texture;
    }

    /// <summary>A new empty object of that name under <paramref name="parent"/>, with a component of the type asked for.</summary>
    public static T CreateNode<T>(string name, SceneObject parent) where T : Component, new()
    {
        var obj = SceneObject.CreateUI(name, parent);
        AddChild(obj, parent);
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>Re-parents <paramref name="child"/> at zero position, no rotation and unit scale.</summary>
    public static SceneObject AddChild(SceneObject child, SceneObject parent) =>
        AddChild(child, parent, Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static SceneObject AddChild(SceneObject child, SceneObject parent, Vector3 localPos, Quaternion localRotation, Vector3 localScale)
    {
        child.SetParent(parent, keepWorld: false);
        child.Transform.LocalPosition = localPos;
        child.Transform.LocalRotation = localRotation;
        child.Transform.LocalScale = localScale;
        return child;
    }
}
