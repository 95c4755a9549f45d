using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Model;

/// <summary>
/// One portrait slot. A path ending in ".prefab" names an animated figure written emotion + "-" + template file
/// name; an empty path shows no portrait.
/// </summary>
public sealed class PortraitData
{
    public const string DynamicSuffix = ".prefab";

    public string? path;
    public bool reverse;
    public bool isPlayer;

    public PortraitData Clone() => new() { path = path, reverse = reverse, isPlayer = isPlayer };

    public bool IsDynamic() => path != null && path.EndsWith(DynamicSuffix, StringComparison.Ordinal);

    /// <summary>The animated figure's template path (the last "-" part) and emotion (the part before it).</summary>
    public void GetDynamicPortraitData(out string? templatePath, out string emotion)
    {
        templatePath = path;
        emotion = "";
        if (string.IsNullOrWhiteSpace(path) || !IsDynamic())
            return;
        var parts = path.Split('-');
        if (parts.Length < 2)
            return;
        templatePath = parts[^1];
        emotion = parts[^2];
    }

    /// <summary>
    /// Whether the other slot shows the same figure: same mirroring, and the same player portrait, path or
    /// animated template (an emotion change on one animated figure is the same asset).
    /// </summary>
    public bool IsAssetSame(PortraitData? other)
    {
        if (other == null || reverse != other.reverse)
            return false;
        if (isPlayer)
            return other.isPlayer;
        if (other.isPlayer)
            return false;
        if (path == other.path)
            return true;
        if (!IsDynamic() || !other.IsDynamic())
            return false;
        GetDynamicPortraitData(out var mine, out _);
        other.GetDynamicPortraitData(out var theirs, out _);
        return mine == theirs;
    }

    public bool HasAnyContent() => isPlayer || !string.IsNullOrWhiteSpace(path);

    /// <summary>path_reverse_isPlayer with flags as 1 or 0; empty for a blank path.</summary>
    public string ToExcelId() =>
        string.IsNullOrWhiteSpace(path) ? "" : path + "_" + (reverse ? "1" : "0") + "_" + (isPlayer ? "1" : "0");

    /// <summary>The file a check looks for in the role folder: the path, or an animated figure's template.</summary>
    internal string? AssetFileName()
    {
        if (!IsDynamic())
            return path;
        GetDynamicPortraitData(out var template, out _);
        return template;
    }

    internal void CopyLookFrom(PortraitData other)
    {
        path = other.path;
        reverse = other.reverse;
    }

    internal void WriteJson(CompactJsonWriter writer) =>
        writer.BeginObject().Member("path", path).Member("reverse", reverse).Member("isPlayer", isPlayer).EndObject();

    /// <summary>Reads a slot; the reader stands on its opening brace and is left on its closing one.</summary>
    internal static PortraitData ReadJson(ref Utf8JsonReader reader, TextPool pool)
    {
        var data = new PortraitData();
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("path"u8))
                data.path = pool.String(ref reader, "path");
            else if (name.SequenceEqual("reverse"u8))
                data.reverse = JsonWalk.Bool(ref reader, "reverse", data.reverse);
            else if (name.SequenceEqual("isPlayer"u8))
                data.isPlayer = JsonWalk.Bool(ref reader, "isPlayer", data.isPlayer);
            else
                JsonWalk.SkipValue(ref reader);
        }
        return data;
    }

    internal static PortraitData ReadMember(ref Utf8JsonReader reader, TextPool pool, string name) =>
        JsonWalk.BeginObject(ref reader, name) ? ReadJson(ref reader, pool) : new PortraitData();
}
