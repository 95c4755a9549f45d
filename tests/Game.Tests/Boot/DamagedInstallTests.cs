/*
 * Starts the game on an install with one damaged file and checks that the boot still reaches the
 * start scene, that an error is logged, and what the screen can still show. A case copies the
 * shared package into its own streaming folder, damages a file there and then calls Start, in that
 * order, since Start opens the content from that folder.
 */
using ContentBuilder;
using MistyHarbour.Boot;
using Loom;
using Loom.Headless;
using Loom.Text;
using Xunit;

namespace MistyHarbour.Tests.Boot;

/// <summary>The packaged content, built once for the damaged-install cases; each case damages its own copy.</summary>
public sealed class PackagedContent : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "packaged-" + Guid.NewGuid().ToString("N")[..8]);

    public PackagedContent() => ContentBuild.Build(ContentLocator.FindRoot()!, Folder);

    /// <summary>
    /// Relative paths keep the folder layout, so Bundles and Settings end up where the game looks
    /// for them. File.Copy does not overwrite, so the target must not already hold these files.
    /// </summary>
    public void CopyTo(string target)
    {
        foreach (var file in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>A broken file of the install is logged and left out; the game still starts.</summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedInstallTests(PackagedContent packaged) : IClassFixture<PackagedContent>, IDisposable
{
    private readonly string streaming = Path.Combine(Path.GetTempPath(), "damaged-" + Guid.NewGuid().ToString("N")[..8]);
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        // The folder is missing if a case failed before copying, and Directory.Delete would then
        // throw and hide the real failure.
        if (Directory.Exists(streaming))
            Directory.Delete(streaming, recursive: true);
    }

    /// <summary>
    /// Four bundles times four kinds of damage give sixteen cases.
    /// </summary>
    public static TheoryData<string, string> BundleCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var bundle in new[] { "figures", "fonts", "pictures", "scenes" })
        {
            foreach (var damage in new[] { "truncated", "emptied", "overwritten", "missing" })
                data.Add(bundle, damage);
        }
        return data;
    }

    /// <summary>
    /// The file must exist even for "missing", because it is read first. "truncated" keeps the
    /// first half, rounded down (5 bytes leave 2), while "overwritten" keeps the length, so a check
    /// of the size alone would not notice it.
    /// </summary>
    private static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "emptied":
                File.WriteAllBytes(path, []);
                break;
            case "overwritten":
                File.WriteAllBytes(path, Enumerable.Repeat((byte)0x5A, bytes.Length).ToArray());
                break;
            case "missing":
                File.Delete(path);
                break;
        }
    }

    /// <summary>
    /// Returns the result of GameBoot.Start, which the bundle cases read as whether a font is
    /// there. The asserts here make every case prove that the scene was reached and the bundle
    /// manager exists.
    /// </summary>
    private bool Start()
    {
        host = HeadlessHost.Create(streaming);
        var started = false;
        host.Boot(() => started = GameBoot.Start(BootContent.Open()));
        host.StepSeconds(GameBoot.StartFadeSeconds + 0.1);
        Assert.Equal(GameBoot.StartScene, World.ActiveSceneName);
        Assert.NotNull(BootContent.Manager);
        return started;
    }

    /// <summary>
    /// A label without a font is not counted, so its text cannot pass for something shown.
    /// </summary>
    private static string VisibleTexts() =>
        string.Join("\n", World.FindAll<Loom.UI.Label>().Where(l => l.IsActiveAndEnabled && l.Font != null).Select(l => l.Text));

    [Theory]
    [MemberData(nameof(BundleCases))]
    public void A_broken_start_screen_bundle_is_logged_and_the_game_starts(string bundle, string damage)
    {
        packaged.CopyTo(streaming);
        // The part of the name after the underscore is left open, but exactly one file has to
        // match.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(streaming, "Bundles"), bundle + "_*.bundle"));
        Damage(file, damage);

        var hasFont = Start();

        Assert.Equal(bundle != "fonts", hasFont);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Path.GetFileName(file), StringComparison.Ordinal));
        // The title is looked for only when the damaged bundle is neither the fonts nor the
        // scenes.
        if (bundle is "figures" or "pictures")
            Assert.Contains("雾港灯影", VisibleTexts());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("emptied")]
    [InlineData("overwritten")]
    [InlineData("truncated")]
    public void Broken_asset_path_settings_fall_back_to_the_defaults_with_an_error_line(string damage)
    {
        packaged.CopyTo(streaming);
        Damage(Path.Combine(streaming, "Settings", "AssetPaths.json"), damage);

        Assert.True(Start());

        // Only the start of the message is compared, so the rest may differ with the kind of
        // damage.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("资源路径设置不可用，改用默认值", StringComparison.Ordinal));
        Assert.Contains("雾港灯影", VisibleTexts());
        Assert.NotNull(FontRegistry.Default);
    }
}
