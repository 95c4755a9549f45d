using MV.Avg;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The old house's sounds of 1998, kept on the room's data: the telephone's ring, which loops until it is stopped,
/// and the monster's repeats. Starting a sound already playing does not start it twice.
/// </summary>
public static class OldHouseSounds
{
    /// <summary>The telephone rings in the room now.</summary>
    public static bool IsRinging(Year1998Data data) => data.phoneRingSoundData is { audioSource.IsDestroyed: false };

    /// <summary>The monster's repeating sound plays in the room now.</summary>
    public static bool IsMonsterSounding(Year1998Data data) => data.monsterSoundData is { audioSource.IsDestroyed: false };

    public static void PlayPhoneRing(Year1998Data data)
    {
        if (data.phoneRing == null || IsRinging(data))
            return;
        data.phoneRingSoundData = SoundPlayer.instance?.PlayTraceableSound(data.phoneRing, true);
    }

    public static void StopPhoneRing(Year1998Data data)
    {
        SoundPlayer.instance?.StopTraceableSound(data.phoneRingSoundData);
        data.phoneRingSoundData = null;
    }

    public static void PlayMonsterSound(Year1998Data data)
    {
        StopMonsterSound(data);
        data.monsterSoundData = SoundPlayer.instance?.PlayTraceableSound(data.monsterSound, 0f, 5f, 2f);
    }

    public static void StopMonsterSound(Year1998Data data)
    {
        SoundPlayer.instance?.StopTraceableSound(data.monsterSoundData);
        data.monsterSoundData = null;
    }
}
