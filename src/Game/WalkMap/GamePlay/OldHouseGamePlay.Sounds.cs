using System.Collections;
using System.Globalization;
using Loom;
using MistyHarbour.Story.Core;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The room's sounds and television: the telephone's ring, the monster's repeats, and the pictures the set cycles.
/// </summary>
public sealed partial class OldHouseGamePlay
{
    private void PlayPhoneRing()
    {
        var data = year1998Data;
        if (data.phoneRing == null || IsRinging)
            return;
        data.phoneRingSoundData = SoundPlayer.instance?.PlayTraceableSound(data.phoneRing, true);
    }

    private void StopPhoneRing()
    {
        SoundPlayer.instance?.StopTraceableSound(year1998Data.phoneRingSoundData);
        year1998Data.phoneRingSoundData = null;
    }

    private void PlayMonsterSound()
    {
        StopMonsterSound();
        year1998Data.monsterSoundData = SoundPlayer.instance?.PlayTraceableSound(year1998Data.monsterSound, 0f, 5f, 2f);
    }

    private void StopMonsterSound()
    {
        SoundPlayer.instance?.StopTraceableSound(year1998Data.monsterSoundData);
        year1998Data.monsterSoundData = null;
    }

    /// <summary>Cycles the television's pictures while the room lasts; each shows at least a frame, and an empty list shows nothing.</summary>
    private IEnumerator PlayTV(List<SceneObject?> list)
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
            yield return AtLeastAFrame(year1998Data.duration);
            if (index == list.Count - 1)
            {
                picture?.SetActive(false);
                yield return MiniGameUtil.WaitForSeconds(year1998Data.interval);
            }
            picture?.SetActive(false);
        }
    }
}
