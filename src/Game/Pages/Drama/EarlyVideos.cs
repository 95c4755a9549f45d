using Loom;
using Loom.Media.Sequencer;
using Loom.Media.Video;

namespace MistyHarbour.Pages.Drama;

/// <summary>
/// The video clips of a sequence that must be prepared before it starts: those whose preparing lead reaches
/// back before the sequence's first moment. The cutscene loader and the timeline content share the search.
/// </summary>
public static class EarlyVideos
{
    public const string VideoFolder = SequenceAsset.VideoFolder;

    public static string VideoAddress(string clip) => SequenceAsset.VideoAddress(clip);

    /// <summary>The early clips in track and clip order; every later video clip is handed to <paramref name="onLate"/>.</summary>
    public static List<SequenceClip> Find(SequencePlayer director, Action<SequenceClip> onLate)
    {
        var early = new List<SequenceClip>();
        foreach (var track in director.OutputTracks)
        {
            if (track.Kind != SequenceTrackKind.Video)
                continue;
            foreach (var clip in track.Clips)
            {
                if (clip.Start - clip.PreloadTime < 0)
                    early.Add(clip);
                else
                    onLate(clip);
            }
        }
        return early;
    }

    /// <summary>The video player of the first active object in the scene with the name, or none.</summary>
    public static VideoPlayer? PlayerNamed(string name)
    {
        foreach (var root in World.RootObjects)
        {
            if (!root.ActiveInHierarchy)
                continue;
            var found = root.Name == name ? root : root.FindDescendant(name);
            if (found is { ActiveInHierarchy: true } && found.GetComponent<VideoPlayer>() is { } player && player.Clip != null)
                return player;
        }
        return null;
    }
}
