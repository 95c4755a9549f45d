using Loom.Media.Video;
using MV.Avg;

namespace MistyHarbour.Pages.Drama;

/// <summary>One entry of a video list: a clip (may be absent), whether it loops while its lines are read, and its text lines.</summary>
public sealed class VideoData
{
    public VideoClip? clip;
    public bool isLoop = true;
    [TextKey]
    public List<string> textContentList = new();
}
