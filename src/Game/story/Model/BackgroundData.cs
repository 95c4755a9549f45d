/*
 * Pairs a picture path with a transition value for one layer, copies that pair between layers and
 * converts it to and from JSON, with ctrl stored as its number.
 */
using System.Text.Json;

/// <summary>One picture change of the background or foreground layer.</summary>
public sealed class BackgroundData
{
    /// <summary>The path written for an empty picture.</summary>
    public const string BlankPath = "Blank.png";

    public BackgroundCtrl ctrl = BackgroundCtrl.FadeIn;
    public string? path;

    /// <summary>
    /// Only path counts, compared exactly and with case: "A.png" and "a.png" differ, while equal
    /// paths with different ctrl values match, as do two null paths.
    /// </summary>
    public bool IsContentSame(BackgroundData? other) => other != null && path == other.path;

    internal void CopyLookFrom(BackgroundData other)
    {
        path = other.path;
        ctrl = other.ctrl;
    }

    internal void WriteJson(CompactJsonWriter writer) =>
        writer.BeginObject().Member("ctrl", (int)ctrl).Member("path", path).EndObject();

    internal static BackgroundData ReadJson(JsonElement? element)
    {
        var data = new BackgroundData();
        if (element is not { } e)
            return data;
        data.ctrl = (BackgroundCtrl)JsonRead.Int(e, "ctrl", (int)data.ctrl);
        data.path = JsonRead.String(e, "path", data.path);
        return data;
    }
}
