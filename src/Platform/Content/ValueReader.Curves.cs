/*
 * Reads one JSON value as an AnimationCurve when TryRead meets a field of that type. It first
 * settles where the key list stands (the value itself or its "keys" member) and takes the wrap
 * modes, then passes each key through ReadFloats and adds it to a local curve. The first fault
 * ends the read, and the result is set only at the very end, so a faulty curve comes out as null.
 */
using System.Globalization;
using System.Text.Json;
using Loom.Animation;

namespace Loom.Content;

/// <summary>
/// Keyframed curves in content: an object with "keys" (each a list [time, value] or [time, value, inTangent,
/// outTangent], or an object of those names) and optional "preWrapMode"/"postWrapMode", or just the list of keys.
/// Key times must rise strictly from one key to the next.
/// </summary>
internal sealed partial class ValueReader
{
    /// <summary>
    /// The order is that of the floats ReadFloats gives back: k[0] is the time, k[3] the
    /// outTangent.
    /// </summary>
    private static readonly string[] KeyNames = ["time", "value", "inTangent", "outTangent"];
    private static readonly string[] CurveKeys = ["keys", "preWrapMode", "postWrapMode"];

    private bool ReadCurve(JsonElement json, string path, string field, out object? value)
    {
        value = null;
        var curve = new AnimationCurve();
        JsonElement keys;
        var keysPath = path;
        if (json.ValueKind == JsonValueKind.Array)
        {
            keys = json;
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in json.EnumerateObject())
            {
                if (Array.IndexOf(CurveKeys, p.Name) < 0)
                    return Fail(JsonPaths.Key(path, p.Name), field, $"a curve has only {string.Join(", ", CurveKeys)}, not '{p.Name}'");
            }
            if (!json.TryGetProperty("keys", out keys))
                return Fail(path, field, "a curve needs its \"keys\"");
            // From here on faults in the list are reported below "keys"; for a bare list the path
            // stays that of the value.
            keysPath = JsonPaths.Key(path, "keys");
            if (json.TryGetProperty("preWrapMode", out var pre))
            {
                if (!ReadEnum(pre, typeof(CurveWrapMode), JsonPaths.Key(path, "preWrapMode"), field, out var mode))
                    return false;
                curve.PreWrapMode = (CurveWrapMode)mode!;
            }
            if (json.TryGetProperty("postWrapMode", out var post))
            {
                if (!ReadEnum(post, typeof(CurveWrapMode), JsonPaths.Key(path, "postWrapMode"), field, out var mode))
                    return false;
                curve.PostWrapMode = (CurveWrapMode)mode!;
            }
        }
        else
        {
            return Expected(path, field, "a curve (an object with \"keys\", or a list of keys)", json);
        }
        if (keys.ValueKind != JsonValueKind.Array)
            return Expected(keysPath, field, "a list of keys", keys);

        var i = 0;
        var previous = float.NegativeInfinity;
        foreach (var item in keys.EnumerateArray())
        {
            var keyPath = JsonPaths.Index(keysPath, i++);
            // Two numbers are enough and those left out stay 0: [0.5, 1] is time 0.5, value 1 and
            // both tangents 0.
            if (!ReadFloats(item, KeyNames, 2, keyPath, field, "curve key", out var k))
                return false;
            // Starting from negative infinity lets any finite first time through. Equal times fail
            // too: 0, 0.5, 0.5 is refused at the third key.
            if (!(k[0] > previous))
            {
                return Fail(keyPath, field, string.Create(CultureInfo.InvariantCulture,
                    $"key times must rise from key to key: {k[0]} does not come after {previous}"));
            }
            previous = k[0];
            curve.AddKey(new Keyframe(k[0], k[1], k[2], k[3]));
        }
        value = curve;
        return true;
    }
}
