using System.Globalization;
using Loom.Content;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Roles;

/// <summary>Turns the run's sanity ("san") into display levels: lower levels mean lower sanity.</summary>
public sealed class SanManager
{
    [Serialized]
    private float sanCache;

    [Serialized]
    private float[] sanLevelArr = [10f, 30f, 50f];

    public int MaxSanLevel => sanLevelArr.Length;

    public float SanCache => sanCache;

    public void RecordSanCache(PlayerData store)
    {
        sanCache = store.GetFloat(FlowKeys.San, 0f);
        Loom.Log.Info("_sanCache=" + sanCache.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level of the remembered sanity and the level of the current one.</summary>
    public void CheckSanDisplayLevel(PlayerData store, out int oldLevel, out int newLevel)
    {
        oldLevel = GetSanLevel(sanCache);
        newLevel = GetSanLevel(store.GetFloat(FlowKeys.San, 0f));
    }

    /// <summary>The first level whose threshold the value is below; the number of thresholds when none.</summary>
    public int GetSanLevel(float san)
    {
        for (var i = 0; i < sanLevelArr.Length; i++)
        {
            if (san < sanLevelArr[i])
                return i;
        }
        return sanLevelArr.Length;
    }
}
