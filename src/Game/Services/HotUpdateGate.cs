using System.Numerics;
using Loom;
using Loom.Content;
using Vesk.Debug;
using Vesk.Game.Splash;

namespace MV.Avg;

/// <summary>
/// The game's start task runs the hot-update screen here before the bundle manager sets up, so the bundles the
/// screen fetched are the ones the game opens. Only when the bundle settings turn hot-update mode on and a
/// configuration address is set; otherwise it returns at once.
/// </summary>
public static class HotUpdateGate
{
    /// <summary>Whether the screen would run for these bundle settings; sets the bundle manager's switches first.</summary>
    public static bool Applies(BundleManager bundles)
    {
        bundles.SwitchState();
        return ResUpdate.IsHotUpdateOn() && !string.IsNullOrEmpty(HotUpdateSettings.Load(bundles.SettingsFolder).configUrl);
    }

    /// <summary>Shows the screen on <paramref name="layer"/> and completes when every bundle is in place.</summary>
    public static async Task RunBeforeBundles(BundleManager bundles, SceneObject layer, IAssetResolver resolver)
    {
        if (!Applies(bundles))
            return;
        if (resolver.Resolve(SplashWindow.RES_UPDATE_TEMPLATE, typeof(Template)) is not Template template)
        {
            LogFile.get.LogError("HotUpdateGate 找不到 " + SplashWindow.RES_UPDATE_TEMPLATE);
            return;
        }
        var screenObject = template.Instantiate(layer, resolver);
        screenObject.Transform.LocalScale = Vector3.One;
        screenObject.RectTransform?.StretchToParent();
        var screen = screenObject.GetComponent<ResUpdate>();
        if (screen == null)
        {
            LogFile.get.LogError("HotUpdateGate: " + SplashWindow.RES_UPDATE_TEMPLATE + " 没有 ResUpdate");
            SceneObject.Destroy(screenObject);
            return;
        }
        screen.handOverToStage = false;
        screen.SettingsFolder = bundles.SettingsFolder;
        screen.StreamingPath = bundles.StreamingPath;
        screen.PersistentPath = bundles.PersistentPath;
        try
        {
            await screen.Finished;
        }
        catch (TaskCanceledException)
        {
            LogFile.get.LogWarning("HotUpdateGate: 热更新界面在完成前被移除");
        }
    }
}
