/*
 * Checks how AssetSetup.Run picks a manifest and builds an asset manager from it. Write puts
 * manifests into a packaged and a sandbox place under one temporary folder, Device and Editor make
 * the switches, and Run starts the set-up with a fake pack opener. The set-up failures tested here
 * come back in the result, with a manager that isn't available and an error in the static Log, and
 * are not thrown to the caller.
 */
using Loom;
using Morvell.Asset;
using Vesk.Asset;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Morvell.Asset;

[Collection(WorldCollection.Name)]
public sealed class AssetSetupTests : IDisposable
{
    /// <summary>
    /// Asset paths inside the manifests start with this prefix, while LoadAsset is called with the
    /// path after it.
    /// </summary>
    private const string Prefix = "Assets/BundleResources/";
    private readonly TempFolder folder = new();

    public AssetSetupTests() => ConsoleLines.Reset();

    public void Dispose() => folder.Dispose();

    private string Streaming => Path.Combine(folder.Path, "streaming");

    private string Persistent => Path.Combine(folder.Path, "persistent");

    /// <summary>
    /// The version text doubles as a marker: the tests write "packaged" or "sandbox" there and read
    /// it back to see which manifest was loaded.
    /// </summary>
    private static string ManifestText(string version) => new Manifest
    {
        version = version,
        bundles = [new ManifestBundle { name = "ui", hash = Catalogues.Hash("ui"), isStreaming = true, assets = [Prefix + "UI/a.png"] }],
    }.ToJson();

    private void Write(string where, string text)
    {
        // The two places differ in depth: the packaged manifest lies directly in the streaming
        // folder, the sandbox one inside the Bundles folder of the persistent path.
        var path = where == "packaged"
            ? Path.Combine(Streaming, Manifest.FileName)
            : Path.Combine(Persistent, "Bundles", Manifest.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// A test that passes no opener gets a fresh fake, so bundles aren't opened from disk.
    /// </summary>
    private Task<AssetSetupResult> Run(AssetSetupFlags flags, FakeOpener? opener = null) => AssetSetup.Run(new AssetSetupRequest
    {
        PathPrefix = () => Prefix,
        Flags = flags,
        StreamingPath = Streaming,
        PersistentPath = Persistent,
        Configure = options => options.SetAssetPackOpener(opener ?? new FakeOpener()),
    });

    /// <summary>
    /// On a device UseHotShiftMode decides whether the sandbox manifest is read.
    /// </summary>
    private static AssetSetupFlags Device(bool hot) => new(IsEditor: false, BundleTest: false, UseHotShiftMode: hot, BundleMode: true);

    /// <summary>
    /// In the editor BundleTest takes over that choice, with hot-shift mode left off.
    /// </summary>
    private static AssetSetupFlags Editor(bool test) => new(IsEditor: true, BundleTest: test, UseHotShiftMode: false, BundleMode: true);

    /// <summary>
    /// Having a sandbox manifest isn't enough to use it: rows two and four have both manifests and
    /// still expect the packaged one, because the switch is off.
    /// </summary>
    [Theory]
    [InlineData("device, packaged only", false, false, true, false, "packaged")]
    [InlineData("device, both manifests, hot-update off", false, false, true, true, "packaged")]
    [InlineData("device, hot-update on, sandbox present", false, true, true, true, "sandbox")]
    [InlineData("editor, packaged present", true, false, true, true, "packaged")]
    [InlineData("editor, bundle test, sandbox present", true, true, true, true, "sandbox")]
    public async Task The_switches_choose_the_manifest(string label, bool editor, bool sandboxMode, bool packaged, bool sandbox, string expected)
    {
        if (packaged)
            Write("packaged", ManifestText("packaged"));
        if (sandbox)
            Write("sandbox", ManifestText("sandbox"));
        // The one sandboxMode value feeds BundleTest in the editor and UseHotShiftMode on a
        // device.
        var flags = editor ? Editor(sandboxMode) : Device(sandboxMode);

        var result = await Run(flags);

        Assert.True(result.Succeeded, label);
        Assert.Equal(expected, result.Manifest!.version);
        var options = result.Manager.assetCore.options;
        Assert.Equal(Path.Combine(Streaming, "Bundles"), options.streamingAssetsPath);
        // The persistent path stays empty unless the sandbox manifest was chosen. The streaming
        // path is set in both cases, and points at the Bundles folder although the packaged
        // manifest lies one level above it.
        Assert.Equal(expected == "sandbox" ? Path.Combine(Persistent, "Bundles") : "", options.persistentAssetsPath);
        Assert.Equal(Prefix, result.Manager.pathPre);
        Assert.NotNull(result.Manager.assetCore.GetBundleWithPath(Prefix + "UI/a.png"));
        Assert.Empty(ConsoleLines.Asset(LogLevel.Error));
    }

    [Theory]
    [InlineData(false, AssetSetupRequest.DeviceMissingSandboxManifest)]
    [InlineData(true, AssetSetupRequest.EditorMissingSandboxManifest)]
    public async Task A_missing_sandbox_manifest_is_logged_and_an_empty_stand_in_installed(bool editor, string message)
    {
        // A packaged manifest is there, but the set-up must not fall back to it: the result has no
        // manifest at all.
        Write("packaged", ManifestText("packaged"));
        var result = await Run(editor ? Editor(true) : Device(true));

        Assert.True(result.SandboxManifestMissing);
        Assert.Null(result.Manifest);
        Assert.False(result.Manager.isAvailable);
        // Loading through the empty manager answers null and doesn't throw.
        Assert.Null(result.Manager.LoadAsset<FakeAsset>("UI/a.png"));
        // Single also fails when the same message is logged twice.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message == message);
    }

    [Fact]
    public async Task With_the_default_readers_the_set_up_is_done_when_it_returns()
    {
        Write("packaged", ManifestText("packaged"));
        var task = Run(Device(false));
        // Checked before the await, which would otherwise hide a set-up that finishes later.
        // Callers can rely on the result as soon as Run returns.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("packaged", (await task).Manifest!.version);
    }

    [Fact]
    public async Task The_editor_without_a_packaged_manifest_gets_an_empty_catalogue()
    {
        // Nothing has been written, so both places are empty. In the editor this counts as
        // success, with an available manager that knows no bundles; on a device the same state is
        // an error, as the next test shows.
        var result = await Run(Editor(false));
        Assert.True(result.Succeeded);
        Assert.True(result.Manager.isAvailable);
        Assert.Empty(result.Manager.assetCore.Bundles);
        Assert.Equal(AssetMode.Bundle, result.Manager.mode);
    }

    [Fact]
    public async Task A_device_without_a_packaged_manifest_fails_and_logs_the_error()
    {
        var result = await Run(Device(false));
        // Accepts subclasses, since a missing file and a missing folder raise different exceptions
        // that both derive from IOException.
        Assert.IsAssignableFrom<IOException>(result.Error);
        Assert.False(result.Manager.isAvailable);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Manifest.FileName));
    }

    /// <summary>
    /// Rows hold a label, the manifest text and a piece of the message that must be logged. The bad
    /// values miss by a single point where they can: the key has 63 characters instead of 64, and
    /// the hash with a slash still has 32 characters, so its length alone can't be the reason to
    /// refuse it.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "bad JSON", "{ \"bundles\": [", "JsonException" },
        { "not an object", "null", "JsonException" },
        { "short key text", "{ \"encrypted\": true, \"version_hash\": \"" + new string('k', 63) + "\" }", "key length must be 64" },
        { "missing key text", "{ \"encrypted\": true }", "key length must be 64" },
        { "bundle name leaving the folder", "{ \"bundles\": [ { \"name\": \"../../x\", \"hash\": \"0123456789abcdef0123456789abcdef\" } ] }", "invalid bundle name" },
        { "hash with a separator", "{ \"bundles\": [ { \"name\": \"x\", \"hash\": \"/0123456789abcdef0123456789abcde\" } ] }", "hash" },
        { "asset path climbing up", "{ \"bundles\": [ { \"name\": \"x\", \"hash\": \"0123456789abcdef0123456789abcdef\", \"assets\": [\"../a\"] } ] }", "invalid asset path" },
        { "unknown dependency", "{ \"bundles\": [ { \"name\": \"x\", \"hash\": \"0123456789abcdef0123456789abcdef\", \"deps\": [\"y\"] } ] }", "\"y\"" },
        { "repeated bundle name", "{ \"bundles\": [ { \"name\": \"x\", \"hash\": \"0123456789abcdef0123456789abcdef\" }, { \"name\": \"x\", \"hash\": \"0123456789abcdef0123456789abcdef\" } ] }", "twice" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_sandbox_manifest_is_logged_in_full_and_start_up_goes_on(string label, string text, string logged)
    {
        Write("sandbox", text);
        var result = await Run(Device(true));

        Assert.NotNull(result.Error);
        Assert.False(result.Manager.isAvailable);
        // One broken manifest gives one error, not a chain of follow-up messages.
        var error = Assert.Single(ConsoleLines.Asset(LogLevel.Error));
        Assert.True(error.Message.Contains(logged), label + ": " + error.Message);
        // Stack trace lines begin with "at", so this looks for the trace as well as the
        // exception's message.
        Assert.Contains(" at ", error.Message);
    }

    [Fact]
    public async Task A_broken_prefix_setting_is_a_set_up_failure_too()
    {
        Write("packaged", ManifestText("packaged"));
        // PathPrefix is a callback, so the exception arises while the set-up runs and has to end
        // up in the log and the result. If Run let it through, the await would throw and fail the
        // test.
        var result = await AssetSetup.Run(new AssetSetupRequest
        {
            PathPrefix = () => throw new InvalidDataException("AssetPaths broken"),
            Flags = Device(false),
            StreamingPath = Streaming,
            PersistentPath = Persistent,
        });
        Assert.False(result.Manager.isAvailable);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("AssetPaths broken"));
    }

    [Fact]
    public void Shipped_prefix_settings_are_checked()
    {
        // A prefix must end in a slash, as it is joined directly to the asset path, and must not
        // climb out with "..". An empty stage prefix is allowed, as the last call shows by not
        // throwing.
        Assert.Throws<InvalidDataException>(() => new AssetPathSettings { gamePathPrefix = "Assets/AVG", stagePathPrefix = "" }.Check());
        Assert.Throws<InvalidDataException>(() => new AssetPathSettings { gamePathPrefix = "../x/", stagePathPrefix = "" }.Check());
        new AssetPathSettings { gamePathPrefix = "Assets/AVG/BundleResources/", stagePathPrefix = "" }.Check();
    }
}
