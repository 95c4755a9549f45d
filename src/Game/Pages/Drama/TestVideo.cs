using System.Globalization;
using Loom;
using Loom.Media.Video;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Pages.Drama;

/// <summary>
/// Developer hooks for a video player, bound in a template: report where the film stands, or seek it. Both run
/// only while the developer console is in the game.
/// </summary>
public sealed class TestVideo : Component
{
    public VideoPlayer? videoPlayer;

    /// <summary>Writes the player's clock, its time and the clip's length to the engine log.</summary>
    public void Test()
    {
        if (videoPlayer == null || !DeveloperConsole.HooksAllowed())
            return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TestVideo] 时间基准: 实时 x{0}, 当前时间: {1:0.###}, 时长: {2:0.###}",
            videoPlayer.PlaybackSpeed, videoPlayer.Time, videoPlayer.Length));
    }

    /// <summary>Seeks the film to <paramref name="time"/> seconds, held within the clip.</summary>
    public void SetTime(float time)
    {
        if (videoPlayer == null || !DeveloperConsole.HooksAllowed())
            return;
        videoPlayer.Time = Math.Clamp(float.IsNaN(time) ? 0f : time, 0f, (float)videoPlayer.Length);
    }
}
