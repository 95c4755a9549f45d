using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Story.Segments;

/// <summary>
/// The analytics of play time: the timed activity event, opened when the game gains the focus and reported once
/// per period (on pause, on quit and from the title's quit), and a play-time unit counted each minute.
/// </summary>
public sealed class PlayActivityAnalytics
{
    public const float PlayTimeInterval = 60f;

    /// <summary>The analytics' page name while no stage is current.</summary>
    public const string TitlePageName = "起始页";

    private bool isStartTracking = true;
    private float userPlayTimer;

    /// <summary>Per frame, in real time: one play-time unit once a minute has passed since the last.</summary>
    public void CountPlayTime(float now)
    {
        if (now - userPlayTimer <= PlayTimeInterval)
            return;
        userPlayTimer = now;
        AnalyticUtil.UserAdd((AnalyticUtil.TotalPlayTime, 1));
    }

    public void OnApplicationFocus(bool focused)
    {
        if (!focused)
            return;
        TrackingDataSystem.StartTimeEvent(TrackingDataEventDefine.appActiveEnd);
        isStartTracking = true;
    }

    /// <summary>Reports the end of an activity period once: on pause, on quit and from the title's quit.</summary>
    public void SendActiveEnd()
    {
        if (!isStartTracking)
            return;
        var page = StageCtrl.CurrentStage == null ? TitlePageName : StageCtrl.CurrentTrackingName;
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.appActiveEnd, p => p["currentPage"] = page);
        TrackingDataSystem.Flush();
        isStartTracking = false;
    }
}
