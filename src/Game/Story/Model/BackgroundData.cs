using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Model;

/// <summary>One picture change of the background or foreground layer.</summary>
public sealed class BackgroundData
{
    /// <summary>The path written for an empty picture.</summary>
    public const string BlankPath = "Blank.png";

    public BackgroundCtrl ctrl = BackgroundCtrl.FadeIn;
    public string? path;

    public bool IsContentSame(BackgroundData? other) => other != null && path == other.path;

    internal void CopyLookFrom(BackgroundData other)
    {
        path = other.path;
        ctrl = other.ctrl;
    }

    internal void WriteJson(CompactJsonWriter writer) =>
        writer.BeginObject().Member("ctrl", (int)ctrl).Member("path", path).EndObject();

    /// <summary>Reads a picture change; the reader stands on its opening brace and is left on its closing one.</summary>
    internal static BackgroundData ReadJson(ref Utf8JsonReader reader, TextPool pool)
    {
        var data = new BackgroundData();
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("ctrl"u8))
                data.ctrl = (BackgroundCtrl)JsonWalk.Int(ref reader, "ctrl", (int)data.ctrl);
            else if (name.SequenceEqual("path"u8))
                data.path = pool.String(ref reader, "path");
            else
                JsonWalk.SkipValue(ref reader);
        }
        return data;
    }

    internal static BackgroundData ReadMember(ref Utf8JsonReader reader, TextPool pool, string name) =>
        JsonWalk.BeginObject(ref reader, name) ? ReadJson(ref reader, pool) : new BackgroundData();
}
