/*
 * Runs the splash screen on a headless host and checks its timeline by stepping the host's clock:
 * the logo fades in, holds and fades out, then the hot-update screen opens and the splash destroys
 * itself. The constructor builds a canvas tree and installs an empty asset catalogue in the static
 * AssetResolver. A test adds the screen template to that catalogue when it should be found, and
 * must do so before the clock reaches the end of the fade.
 */
using System.Numerics;
using Loom;
using Loom.Content;
using Loom.Headless;
using Loom.UI;
using Vesk.Game.Splash;
using Xunit;

namespace MistyHarbour.Tests.Framework.Game.Splash;

[Collection(WorldCollection.Name)]
public sealed class SplashWindowTests : IDisposable
{
    private const string ScreenTemplate = """
        { "$template": 1, "name": "ResUpdate", "rect": { "sizeDelta": [300, 200], "anchoredPosition": [40, 40] } }
        """;

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly AssetCatalogue catalogue = new();
    /// <summary>
    /// Parent of the splash, and the parent the opened screen must end up under.
    /// </summary>
    private readonly SceneObject bottomLayer;

    public SplashWindowTests()
    {
        Log.EchoToConsole = false;
        AssetResolver.Install(catalogue);
        var game = SceneObject.CreateUI("Game");
        var canvas = SceneObject.CreateUI("Canvas", game);
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.SizeDelta = new Vector2(1920, 1080);
        bottomLayer = SceneObject.CreateUI("BottomLayer", canvas);
        bottomLayer.RectTransform!.StretchToParent();
    }

    public void Dispose()
    {
        // The resolver is static, so this test's catalogue would otherwise stay installed for
        // later tests.
        AssetResolver.Reset();
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private (SplashWindow Splash, Image Logo) NewSplash()
    {
        var holder = SceneObject.CreateUI("Splash", bottomLayer);
        var logo = SceneObject.CreateUI("Logo", holder).AddComponent<Image>();
        // The fade starts from a transparent logo.
        logo.Alpha = 0;
        var splash = holder.AddComponent<SplashWindow>();
        splash.image_logo = logo;
        return (splash, logo);
    }

    [Fact]
    public void Logo_fades_in_holds_and_out_then_the_hot_update_screen_replaces_the_splash()
    {
        catalogue.Add(SplashWindow.RES_UPDATE_TEMPLATE, Template.Parse(ScreenTemplate, SplashWindow.RES_UPDATE_TEMPLATE));
        var (splash, logo) = NewSplash();

        host.StepSeconds(2.05);
        Assert.Equal(1f, logo.Alpha);
        host.StepSeconds(0.9);
        Assert.Equal(1f, logo.Alpha);
        // The clock now stands at 2.05 + 0.9 + 1.0 = 3.95 seconds, inside the fade-out, so the
        // range leaves out both ends of the fade.
        host.StepSeconds(1.0);
        Assert.InRange(logo.Alpha, 0.05f, 0.95f);

        var frames = host.StepUntil(() => splash.OpenedScreen != null, "the hot-update screen", 120);
        Assert.InRange(Time.TimeSinceStart, 4.95, 5.1);
        Assert.True(frames > 0);
        Assert.Equal(0f, logo.Alpha);
        var screen = splash.OpenedScreen!;
        Assert.Same(bottomLayer, screen.Parent);
        Assert.Equal("ResUpdate", screen.Name);
        // The template asks for an offset of 40, 40 and a size of 300 by 200; the splash must
        // override that and stretch the screen over its parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (screen.RectTransform!.AnchorMin, screen.RectTransform.AnchorMax, screen.RectTransform.AnchoredPosition));
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);
        var opened = Time.TimeSinceStart;

        // The splash outlives the opening of the screen by about a tenth of a second, so both
        // exist for a few frames.
        host.StepUntil(() => splash.IsDestroyed, "the splash to go", 30);
        Assert.InRange(Time.TimeSinceStart - opened, 0.09, 0.14);
    }

    [Fact]
    public void A_missing_hot_update_screen_is_logged_and_the_splash_still_goes()
    {
        var (splash, _) = NewSplash();

        // 5.3 seconds covers the whole run, about 5 seconds of fading and 0.1 of delay, with some
        // margin.
        host.StepSeconds(5.3);

        Assert.True(splash.IsDestroyed);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(SplashWindow.RES_UPDATE_TEMPLATE, StringComparison.Ordinal));
    }
}
