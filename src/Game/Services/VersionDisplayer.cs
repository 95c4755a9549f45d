using Loom;
using Loom.UI;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// Shows the application's version in the player's language ("Version 1.0.0"; the table's format, else the English
/// one), again whenever the content version is announced or the language changes. A development build says so
/// in the developers' plain form.
/// </summary>
public sealed class VersionDisplayer : Component
{
    /// <summary>The text key of the version line's format, "{0}" standing for the version.</summary>
    public const string VersionKey = "title_version";

    public Label? text;

    public static string VersionText => Application.IsDevelopmentBuild
        ? "DevelopmentBuild_" + Application.Version
        : LocalizationMgr.TextOr(VersionKey, "Version {0}").Replace("{0}", Application.Version, StringComparison.Ordinal);

    protected override void Start()
    {
        Show();
        EventCenter.Subscribe(EventDefine.GetResVersion, Show);
        EventCenter.Subscribe(EventDefine.Localize_Changed, Show);
    }

    protected override void OnDestroy()
    {
        EventCenter.Unsubscribe(EventDefine.GetResVersion, Show);
        EventCenter.Unsubscribe(EventDefine.Localize_Changed, Show);
    }

    private void Show()
    {
        if (text != null)
            text.Text = VersionText;
    }
}

/// <summary>The store platform's client component of another build; here it is never initialised.</summary>
public sealed class SteamManager : Component
{
    public static bool Initialized => false;
}
