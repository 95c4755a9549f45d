namespace MV.Avg;

/// <summary>Numbered achievements.</summary>
public enum Achievement
{
    ACH_1 = 1, ACH_2, ACH_3, ACH_4, ACH_5, ACH_6, ACH_7, ACH_8, ACH_9, ACH_10,
    ACH_11, ACH_12, ACH_13, ACH_14, ACH_15, ACH_16, ACH_17, ACH_18, ACH_19, ACH_20,
    ACH_21, ACH_22, ACH_23, ACH_24, ACH_25, ACH_26, ACH_27, ACH_28, ACH_29, ACH_30,
    ACH_31, ACH_32, ACH_33, ACH_34, ACH_35, ACH_36, ACH_37, ACH_38, ACH_39, ACH_40,
    ACH_41, ACH_42, ACH_43, ACH_44, ACH_45, ACH_46, ACH_47, ACH_48, ACH_49, ACH_50,
    MAX = 51,
}

/// <summary>The platform service that records unlocked achievements.</summary>
public interface IAchievementService
{
    void Init();

    void TryUnlockAchievement(Achievement achievement);
}

/// <summary>Holds the installed achievement service; while none is installed, unlocks are skipped by their callers.</summary>
public static class AchievementService
{
    static AchievementService() => Loom.EngineState.Register(typeof(AchievementService), () => Instance = null);

    public static IAchievementService? Instance { get; set; }

    /// <summary>Installs the service of builds without a platform one; the start-up leaves it out, so unlocks stay skipped.</summary>
    public static void Init()
    {
        Instance = new DefaultAchievementService();
        Instance.Init();
    }
}

/// <summary>An achievement service that records nothing.</summary>
public sealed class DefaultAchievementService : IAchievementService
{
    public void Init()
    {
    }

    public void TryUnlockAchievement(Achievement achievement)
    {
    }
}
