using Loom;
using Loom.UI;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>Shows the application's version, again whenever the content version is announced.</summary>
public sealed class VersionDisplayer : Component
{
    public Label? text;

    public static string VersionText => (Application.IsDevelopmentBuild ? "DevelopmentBuild_" : "Version_") + Application.Version;

    protected override void Start()
    {
        Show();
        EventCenter.Subscribe(EventDefine.GetResVersion, Show);
    }

    protected override void OnDestroy() => EventCenter.Unsubscribe(EventDefine.GetResVersion, Show);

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
