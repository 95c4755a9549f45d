using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Drama;

/// <summary>
/// Timed captions over a video or a content clock: the first caption in list order whose span holds the time is
/// shown, localised, fading in after its start and out before its end.
/// </summary>
public sealed class Caption : Component
{
    public List<CaptionData> captionList = new();
    public Label? captionText;
    public double fadeInTime = 0.2;
    public double fadeOutTime = 0.2;

    public void OnVideoTimeUpdate(double time)
    {
        if (captionText == null)
            return;
        var data = captionList.FirstOrDefault(c => c.startTime <= time && time <= c.endTime);
        if (data == null)
        {
            Clear();
            return;
        }
        Localizer_Lum_Text_Extension.Localize(captionText, data.text);
        captionText.Color = ColourAt(data, time);
    }

    public void OnVideoFinish()
    {
        MGLogger.Log("Caption finish");
        Clear();
    }

    /// <summary>The caption's colour at a time inside its span.</summary>
    public Color ColourAt(CaptionData data, double time)
    {
        var clear = FadeColors.AlphaWhite;
        if (time < data.startTime + fadeInTime)
            return clear + (data.textColor - clear) * InverseLerp(data.startTime, data.startTime + fadeInTime, time);
        if (time > data.endTime - fadeOutTime)
            return data.textColor + (clear - data.textColor) * InverseLerp(data.endTime - fadeOutTime, data.endTime, time);
        return data.textColor;
    }

    /// <summary>Authoring: caption i runs from i × duration to duration + i × duration.</summary>
    public void ResetTime(float duration)
    {
        for (var i = 0; i < captionList.Count; i++)
        {
            captionList[i].startTime = i * duration;
            captionList[i].endTime = duration + i * duration;
        }
    }

    private void Clear()
    {
        if (captionText == null)
            return;
        Localizer_Lum_Text_Extension.ClearLocalize(captionText);
        captionText.Text = "";
        captionText.Color = FadeColors.AlphaWhite;
    }

    private static float InverseLerp(double from, double to, double value)
    {
        var a = (float)from;
        var b = (float)to;
        if (a == b)
            return 0f;
        return Math.Clamp(((float)value - a) / (b - a), 0f, 1f);
    }
}
