using MV.Avg;

namespace MistyHarbour.Pages.Drama;

/// <summary>One timed caption: its text key, shown while start ≤ time ≤ end on the video or content clock.</summary>
public sealed class CaptionData
{
    [TextKey]
    public string text = "";
    public double startTime;
    public double endTime;
    public Loom.Color textColor = Loom.Color.White;
}
