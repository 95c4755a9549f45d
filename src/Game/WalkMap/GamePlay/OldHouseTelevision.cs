using System.Collections;
using System.Globalization;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Toolkit;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>The television of the old house's room 3 in 1998: its first picture, and the pictures it cycles.</summary>
public static class OldHouseTelevision
{
    /// <summary>Shows the set's first picture; a room without one logs it and shows none.</summary>
    public static void ShowFirstPicture(Year1998Data data, int roomId)
    {
        if (data.ad1List.Count > 0 && data.ad1List[0] is { } picture)
            picture.SetActive(true);
        else
            MGLogger.LogError("OldHouseGamePlay: ad1List 没有第一张电视画面，房间 " + roomId.ToString(CultureInfo.InvariantCulture) + " 不显示电视");
    }

    /// <summary>Cycles the television's pictures while the room lasts; each shows at least a frame, and an empty list shows nothing.</summary>
    public static IEnumerator Play(Year1998Data data, List<SceneObject?> list, int roomId)
    {
        if (list.Count == 0)
        {
            MGLogger.LogError("OldHouseGamePlay: ad2List 是空的，房间 " + roomId.ToString(CultureInfo.InvariantCulture) + " 的电视不轮播");
            yield break;
        }
        var index = -1;
        while (true)
        {
            index = (index + 1) % list.Count;
            var picture = list[index];
            picture?.SetActive(true);
            yield return AtLeastAFrame(data.duration);
            if (index == list.Count - 1)
            {
                picture?.SetActive(false);
                yield return TimedWaits.WaitForSeconds(data.interval);
            }
            picture?.SetActive(false);
        }
    }

    private static IEnumerator AtLeastAFrame(float seconds)
    {
        yield return null;
        yield return TimedWaits.WaitForSeconds(seconds - TimedWaits.WaitStep);
    }
}
