using System.Globalization;
using System.Text.Json;

namespace Loom.Media.Sequencer;

public enum SequenceTrackKind
{
    Activation,
    Animation,
    Audio,
    Video,
    Signal,
}

/// <summary>What an activation track leaves its object as when the sequence stops.</summary>
public enum PostPlaybackState
{
    /// <summary>Back to how it was before the sequence first touched it.</summary>
    Revert,
    Active,
    Inactive,
    LeaveAsIs,
}

/// <summary>A stretch of a track: from <see cref="Start"/> for <see cref="Duration"/> seconds.</summary>
public class SequenceClip
{
    public double Start { get; init; }

    public double Duration { get; init; }

    public double End => Start + Duration;

    /// <summary>The asset the clip plays (animation, sound or video name); empty for activation clips.</summary>
    public string Asset { get; init; } = "";

    /// <summary>Seconds into the asset at which the clip begins.</summary>
    public double ClipIn { get; init; }

    /// <summary>Name shown for the clip; video clips name their player's object with it.</summary>
    public string DisplayName { get; init; } = "";

    /// <summary>Video clips: seconds before <see cref="Start"/> at which their player starts preparing.</summary>
    public double PreloadTime { get; init; }

    /// <summary>Audio clips: a volume factor of their own.</summary>
    public float Volume { get; init; } = 1;

    public bool Contains(double time) => time >= Start && time < End;
}

/// <summary>A point on a signal track that calls a method of its object: the name and an optional text argument.</summary>
public sealed record SequenceMarker(double Time, string Method, string? Argument);

/// <summary>One output track of a sequence: its kind, the object it drives (a path from the player's object) and its clips.</summary>
public sealed class SequenceTrack
{
    public required SequenceTrackKind Kind { get; init; }

    public string Name { get; init; } = "";

    /// <summary>Path of the bound object under the player's object ("" is the player's object itself).</summary>
    public string Target { get; init; } = "";

    public bool Muted { get; init; }

    public float Volume { get; init; } = 1;

    public PostPlaybackState PostPlayback { get; init; } = PostPlaybackState.Revert;

    public IReadOnlyList<SequenceClip> Clips { get; init; } = [];

    public IReadOnlyList<SequenceMarker> Markers { get; init; } = [];

    public override string ToString() => Name.Length > 0 ? Name : Kind.ToString();
}

/// <summary>A sequence file that cannot be read; the message names the part at fault.</summary>
public sealed class SequenceFormatException(string message) : Exception(message);

/// <summary>
/// A sequence asset in our JSON format: <c>name</c>, optional <c>duration</c> (else the last clip's end) and
/// <c>tracks</c>, each with <c>type</c> (activation, animation, audio, video, signal), <c>name</c>, <c>target</c>,
/// <c>muted</c>, <c>volume</c>, <c>postPlayback</c> (revert, active, inactive, leave) and <c>clips</c> (start,
/// duration, clip, clipIn, displayName, preload, volume) or, for signals, <c>markers</c> (time, method, argument).
/// </summary>
public sealed class SequenceAsset : Content.IReferencesAssets
{
    /// <summary>Where the films of video clips are found, among the streaming assets or in the bundles.</summary>
    public const string VideoFolder = "Videos/";

    public string Name { get; init; } = "";

    public double Duration { get; init; }

    public IReadOnlyList<SequenceTrack> Tracks { get; init; } = [];

    /// <summary>The address of the film a video clip names: "Videos/NAME.video".</summary>
    public static string VideoAddress(string clip) => VideoFolder + clip + Video.VideoClip.Extension;

    /// <summary>The films of its video clips, each once, in track and clip order.</summary>
    public IReadOnlyList<string> ReferencedAddresses()
    {
        var found = new List<string>();
        foreach (var track in Tracks)
        {
            if (track.Kind != SequenceTrackKind.Video)
                continue;
            foreach (var clip in track.Clips)
            {
                if (clip.Asset.Length == 0)
                    continue;
                var address = VideoAddress(clip.Asset);
                if (!found.Contains(address))
                    found.Add(address);
            }
        }
        return found;
    }

    /// <summary>Reads an asset; null and an error line when the text is broken.</summary>
    public static SequenceAsset? Load(string name, string json)
    {
        try
        {
            return Parse(name, json);
        }
        catch (SequenceFormatException e)
        {
            Log.Error("sequence " + name + " is broken: " + e.Message);
            return null;
        }
    }

    public static SequenceAsset Parse(string name, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new SequenceFormatException("not JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SequenceFormatException("the document is not an object");
            var tracks = new List<SequenceTrack>();
            var end = 0.0;
            if (root.TryGetProperty("tracks", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array)
                    throw new SequenceFormatException("tracks is not a list");
                var index = 0;
                foreach (var t in list.EnumerateArray())
                {
                    var track = ReadTrack(t, index++);
                    tracks.Add(track);
                    foreach (var c in track.Clips)
                        end = Math.Max(end, c.End);
                    foreach (var m in track.Markers)
                        end = Math.Max(end, m.Time);
                }
            }
            var duration = Number(root, "duration", -1);
            return new SequenceAsset { Name = Text(root, "name") ?? name, Duration = duration >= 0 ? duration : end, Tracks = tracks };
        }
    }

    private static SequenceTrack ReadTrack(JsonElement t, int index)
    {
        var type = Text(t, "type") ?? throw new SequenceFormatException($"track {index} has no type");
        SequenceTrackKind kind = type.ToLowerInvariant() switch
        {
            "activation" => SequenceTrackKind.Activation,
            "animation" or "animator" or "tween" => SequenceTrackKind.Animation,
            "audio" => SequenceTrackKind.Audio,
            "video" => SequenceTrackKind.Video,
            "signal" => SequenceTrackKind.Signal,
            _ => throw new SequenceFormatException($"track {index} has an unknown type: {type}"),
        };
        var post = (Text(t, "postPlayback") ?? "revert").ToLowerInvariant() switch
        {
            "revert" => PostPlaybackState.Revert,
            "active" => PostPlaybackState.Active,
            "inactive" => PostPlaybackState.Inactive,
            "leave" or "leaveasis" => PostPlaybackState.LeaveAsIs,
            var other => throw new SequenceFormatException($"track {index} has an unknown postPlayback: {other}"),
        };
        var clips = new List<SequenceClip>();
        if (List(t, "clips", index) is { } clipList)
        {
            foreach (var c in clipList.EnumerateArray())
            {
                var duration = Number(c, "duration", 0);
                if (duration < 0)
                    throw new SequenceFormatException($"track {index} has a clip of negative duration");
                var asset = Text(c, "clip") ?? "";
                if (kind is SequenceTrackKind.Animation or SequenceTrackKind.Audio or SequenceTrackKind.Video && asset.Length == 0)
                    throw new SequenceFormatException($"track {index} has a clip without its clip name");
                clips.Add(new SequenceClip
                {
                    Start = Number(c, "start", 0),
                    Duration = duration,
                    Asset = asset,
                    ClipIn = Number(c, "clipIn", 0),
                    DisplayName = Text(c, "displayName") ?? asset,
                    PreloadTime = Math.Max(0, Number(c, "preload", kind == SequenceTrackKind.Video ? 0.3 : 0)),
                    Volume = (float)Number(c, "volume", 1),
                });
            }
            clips.Sort((a, b) => a.Start.CompareTo(b.Start));
        }
        var markers = new List<SequenceMarker>();
        if (List(t, "markers", index) is { } markerList)
        {
            foreach (var m in markerList.EnumerateArray())
            {
                var method = Text(m, "method") ?? throw new SequenceFormatException($"track {index} has a marker without a method");
                markers.Add(new SequenceMarker(Number(m, "time", 0), method, Text(m, "argument")));
            }
            markers.Sort((a, b) => a.Time.CompareTo(b.Time));
        }
        return new SequenceTrack
        {
            Kind = kind,
            Name = Text(t, "name") ?? "",
            Target = Text(t, "target") ?? "",
            Muted = t.TryGetProperty("muted", out var muted) && muted.ValueKind == JsonValueKind.True,
            Volume = (float)Number(t, "volume", 1),
            PostPlayback = post,
            Clips = clips,
            Markers = markers,
        };
    }

    private static JsonElement? List(JsonElement track, string property, int index)
    {
        if (!track.TryGetProperty(property, out var v))
            return null;
        if (v.ValueKind != JsonValueKind.Array)
            throw new SequenceFormatException($"track {index}: {property} is not a list");
        return v;
    }

    private static string? Text(JsonElement e, string property) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static double Number(JsonElement e, string property, double fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(property, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.Number)
            return v.GetDouble();
        if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            return d;
        throw new SequenceFormatException(property + " is not a number");
    }
}
