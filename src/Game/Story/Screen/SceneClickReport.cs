using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>Reports the story screen's clicks (skip, auto, read and every choice) to product analytics with the page they were made on.</summary>
internal static class SceneClickReport
{
    public static void Raise(string clickPoint) =>
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_SceneClick, properties =>
        {
            properties["currentPage"] = StageCtrl.CurrentTrackingName;
            properties["clickPoint"] = clickPoint;
        });
}
