/*
 * Boots the game on a headless host and checks what the start puts on the screen and what it
 * clears from the disk. The streaming folder given to the host decides the source: a shipped build
 * makes the start read bundles, a folder that does not exist makes it read loose content.
 * Conditions such as the device language or leftover files are set up after the host is created
 * and before Boot, since the start acts on them.
 */
using MistyHarbour.Boot;
using Loom;
using Loom.Graphics;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Tests.Support;
using Xunit;
using MistyHarbour.Story.Save;

namespace MistyHarbour.Tests.Boot;

[Collection(WorldCollection.Name)]
public sealed class GameBootTests : IDisposable
{
    // A streaming folder that does not exist: the start reads content/ as it stands.
    private static readonly string NoBundles = Path.Combine(TestRunFolder.Root, "no-bundles");

    private HeadlessHost? host;
    private ShippedContentBuild? build;

    /// <summary>
    /// The build is null when a test ran on loose content, so there is nothing to verify then.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        build?.Verify();
    }

    public static TheoryData<bool> Sources => new() { true, false };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Start_screen_shows_its_picture_and_titles_in_every_script_and_fades_in(bool fromBundles)
    {
        build = fromBundles ? ShippedContentBuild.Take() : null;
        host = HeadlessHost.Create(build?.Folder ?? NoBundles);
        Application.DeviceLanguage = "zh-Hans-CN";
        host.Boot(() => GameBoot.Start(BootContent.Open()));
        // A manager exists only when bundles were opened, so this proves that the case really ran
        // on the source it names.
        Assert.Equal(fromBundles, BootContent.Manager != null);
        var driver = new TestDriver(host);
        Assert.Equal(GameBoot.StartScene, World.ActiveSceneName);

        var background = World.Find("Game/Canvas/BottomLayer/Background")!.GetComponent<RawImage>()!;
        Assert.IsType<Texture2D>(background.Texture);
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), background.RectTransform.Size);

        // The UI camera shows the logical screen one unit to a pixel, so its world points are UI points.
        var uiCamera = UICamera.Find()!;
        Assert.Same(World.Find("Game/Canvas Camera"), uiCamera.SceneObject);
        var centre = background.RectTransform.LocalToScreenPoint(background.RectTransform.Rect.Center);
        Assert.Equal(centre, uiCamera.WorldToScreenPoint(new System.Numerics.Vector3(centre, 0)));
        Assert.Equal(centre, UICamera.ScreenToUIPoint(centre));

        var keeper = World.Find("Game/Canvas/MiddleLayer/LampKeeper")!.GetComponent<Loom.Media.Figures.UIFigure>()!;
        Assert.NotNull(keeper.Data);

        var label = World.FindFirst<Label>()!;
        // No time has been stepped since the boot, so the fade is still at its beginning. The
        // extra 0.1 seconds below carries the clock past its end, where the alpha must be 1 to
        // three decimals.
        Assert.Equal(0f, label.Alpha);
        host.StepSeconds(GameBoot.StartFadeSeconds + 0.1);
        Assert.Equal(1f, label.Alpha, 3);
        var texts = string.Join("\n", MistyHarbour.Tests.Support.NoticeAside.VisibleTexts(driver));
        Assert.Contains("雾港灯影", texts);
        if (!fromBundles)
        {
            // Without bundles there are no language tables: the title keeps its authored lines in every script.
            Assert.Contains("霧の港", texts);
            Assert.Contains("Misty Harbour", texts);
        }
        // The glow behind the title breathes by its layout's tween component.
        var glow = World.Find("Game/Canvas/MiddleLayer/TitleGlow")!.GetComponent<MistyHarbour.Toolkit.Motion.GlideHelper>()!;
        Assert.NotNull(glow.RunningTween);
        var glowAlpha = glow.ReadFloat();
        host.StepSeconds(1);
        Assert.InRange(glow.ReadFloat(), 0.25f, 0.7f);
        // A glow standing still could also lie within the range, so the reading from one second
        // earlier must differ too.
        Assert.NotEqual(glowAlpha, glow.ReadFloat());
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Start_up_sweeps_the_temporaries_that_killed_saves_left()
    {
        host = HeadlessHost.Create(NoBundles);
        var saves = SaveLoadManager.SaveFileFolderPath;
        Directory.CreateDirectory(saves);
        // One leftover lies in the save folder and one in the persistent folder itself, so both
        // places must be swept. The names come from AtomicFile, which keeps the test in step with
        // the pattern the storage uses.
        var left = new[]
        {
            Path.Combine(saves, Loom.Storage.AtomicFile.TemporaryFor("save.json")),
            Path.Combine(host.PersistentFolder, Loom.Storage.AtomicFile.TemporaryFor("prefs.json")),
        };
        // This file has a temporary's extension but a name AtomicFile did not make, and it must
        // survive the sweep.
        var other = Path.Combine(saves, "notes.tmp");
        foreach (var path in left.Append(other))
        {
            File.WriteAllText(path, "{");
            // All three files are made an hour old, including the one to be kept, so its name and
            // not its age is what spares it.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - TimeSpan.FromHours(1));
        }

        host.Boot(() => GameBoot.Start(BootContent.Open()));

        Assert.All(left, path => Assert.False(File.Exists(path), path));
        Assert.True(File.Exists(other));
    }
}
