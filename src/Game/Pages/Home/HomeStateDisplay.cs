using Loom;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Pages.Home;

/// <summary>The home page's state line: the day, the sanity and the power points left today.</summary>
public sealed class HomeStateDisplay : Component
{
    [TextKey]
    public const string DayKey = "主页-天数";
    [TextKey]
    public const string SanityKey = "主页-理智";
    [TextKey]
    public const string PowerKey = "主页-体力";
    public const string GameDayKey = "GameDay";
    public const string SanityStoreKey = "san";

    public Label? dayText;
    public Label? sanityText;
    public Label? powerText;

    public void RefreshView(FlowCtrl flow)
    {
        var store = flow.playerData;
        if (store == null)
            return;
        dayText?.Localize(DayKey, Whole(store.GetFloat(GameDayKey, 1f)));
        sanityText?.Localize(SanityKey, Whole(store.GetFloat(SanityStoreKey, 0f)));
        powerText?.Localize(PowerKey, Whole(store.GetFloat(FlowKeys.PlayerPowerKey, 0f)));
    }

    /// <summary>A store value as the state line shows it: whole, "-" when it is no number.</summary>
    public static string Whole(float value) =>
        float.IsFinite(value) ? ((int)MathF.Floor(value)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
}
