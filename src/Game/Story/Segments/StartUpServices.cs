using System.Globalization;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Save;
using MV.Avg;

namespace MistyHarbour.Story.Segments;

/// <summary>The services the start task sets up from the build's settings: the logging, the save upgrade's rules and analytics.</summary>
public static class StartUpServices
{
    public const string SaveUpgradeSettingsName = "SaveUpgrade";

    /// <summary>
    /// The game logger goes off, unless the developer console is in (its log tab reads the log file); the
    /// console echo stays only in development builds and for developers.
    /// </summary>
    public static void SwitchLoggingOff(DeveloperSettings developer)
    {
        ArgumentNullException.ThrowIfNull(developer);
        MGLogger.logger.logEnabled = developer.WantsConsole;
        // A save writes the whole backlog into the log; a player's console must not receive it.
        if (!Application.IsDevelopmentBuild && !developer.WantsConsole)
            Log.EchoToConsole = false;
    }

    /// <summary>The story fixes of the "1.1" save upgrade, shipped with the settings; none when the file is unusable.</summary>
    public static SaveUpgradeRules LoadUpgradeRules()
    {
        var path = Path.Combine(BuildSettings.ResolveFolder(), SaveUpgradeSettingsName + ".json");
        try
        {
            return SaveUpgradeRules.FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error("存档升级规则不可用: " + path + " " + e.Message);
            return new SaveUpgradeRules();
        }
    }

    /// <summary>Product analytics with the project token and the super properties, and the launch event; off without a valid token.</summary>
    public static void StartAnalytics(AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasValidToken)
        {
            Log.Error("analytics project token missing or not 32 hexadecimal digits; analytics stays off");
            return;
        }
        TrackingDataSystem.Init(settings.projectToken);
        TrackingDataSystem.Register("userApplication", settings.userApplication);
        TrackingDataSystem.RegisterOnce("activationTime", DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        TrackingDataSystem.Register("gamePlatform", settings.gamePlatform);
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.appStart);
        TrackingDataSystem.StartTimeEvent(TrackingDataEventDefine.appActiveEnd);
    }
}
