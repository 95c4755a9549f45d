/*
 * Runs the content build on a small content folder written to a temporary directory, then opens
 * the result through the game's own asset set-up. The constructor writes settings and sample
 * files, Build runs the pipeline into Output, and OpenGame returns a manager over what was built.
 * Some tests inspect the manifest and bundle files, some load assets and follow reference counts,
 * and others break the content or rules and expect a ContentBuildException. The key scheme is
 * static, so a test that opens enciphered bundles sets it after building and before opening, and
 * Dispose clears it.
 */
using Loom.Audio;
using System.Security.Cryptography;
using System.Text;
using ContentBuilder;
using Loom;
using Loom.Content;
using Loom.Graphics;
using Morvell.Asset;
using Vesk.Asset;
using Vesk.Forge;
using Xunit;
using MistyHarbour.Tests.Support;
using Loom.Content.Bundles;

namespace MistyHarbour.Tests.Framework.Morvell.Asset;

[Collection(WorldCollection.Name)]
public sealed class ContentBuildTests : IDisposable
{
    private const string GamePrefix = "Assets/AVG/BundleResources/";
    private const string StagePrefix = "Assets/BundleResources/";
    private readonly TempFolder folder = new();

    public ContentBuildTests()
    {
        ConsoleLines.Reset();
        // Content has to be set before WriteSettings and Put, which build their paths from it.
        Content = Path.Combine(folder.Path, "content");
        Output = Path.Combine(folder.Path, "StreamingAssets");
        WriteSettings();
        // Size and red value are read back after loading: the round trip expects a width of 4, a
        // height of 3 and a first byte of 180.
        Put("UI/lamp.png", Picture(4, 3, 180));
        Put("UI/Icons/key.png", Picture(2, 2, 40));
        Put("UI/title.txt", Encoding.UTF8.GetBytes("灯笼坳"));
        Put("UI/click.wav", WaveFile.Silence(44100, 441));
        // The "@" line makes the story bundle depend on ui once AtLines is registered as the
        // finder for text.
        Put("Story/intro.txt", Encoding.UTF8.GetBytes("@UI/lamp.png\n守夜人提着灯走进雾里。"));
        // The settings exclude "*.md", and this is the sole file in Sounds, so no sounds bundle
        // may appear.
        Put("Sounds/readme.md", Encoding.UTF8.GetBytes("not bundled"));
        Put("Stage/bell.txt", Encoding.UTF8.GetBytes("钟声"));
        // The sprite reference makes the prefabs bundle depend on ui, which the dependency and
        // reference-count checks rely on.
        Put("Prefabs/Lamp.prefab", Encoding.UTF8.GetBytes("""
            { "name": "Lamp", "components": [ { "$type": "Image", "Sprite": { "$asset": "UI/Icons/key.png" } } ] }
            """));
    }

    private string Content { get; }

    private string Output { get; }

    public void Dispose()
    {
        // The scheme is static and would otherwise carry over from an enciphered case into later
        // tests.
        BundleKeyScheme.Forget();
        folder.Dispose();
    }

    private static byte[] Picture(int width, int height, byte red)
    {
        // Four bytes a pixel: a 4 by 3 picture takes 48. Red and alpha are set and green and blue
        // stay 0, so the picture is one opaque colour.
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = red;
            rgba[i + 3] = 255;
        }
        return PngEncoder.Encode(rgba, width, height);
    }

    private void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        // WriteAllBytes doesn't create folders. It does overwrite, and tests use that to replace a
        // file the constructor wrote.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The rules are the JSON array of explicit bundles. A folder that no rule names becomes a
    /// bundle under its lower-case name, so the default gives stage by rule and prefabs, story and
    /// ui by folder. The rule's prefix "stage" selects stagePathPrefix for its addresses.
    /// </summary>
    private void WriteSettings(string rules = """[ { "name": "stage", "folders": ["Stage"], "prefix": "stage" } ]""")
    {
        // The comment line inside this JSON is deliberate input: the settings reader has to accept
        // it for any build here to succeed.
        Put("bundles.json", Encoding.UTF8.GetBytes($$"""
            {
              // test content
              "version": "3.2",
              "format": "loom-bundle-1",
              "bundles": {{rules}},
              "types": { ".png": "texture", ".txt": "text", ".prefab": "template", ".wav": "audio" },
              "exclude": ["*.md"]
            }
            """));
        Put("Settings/AssetPaths.json", Encoding.UTF8.GetBytes($$"""{ "gamePathPrefix": "{{GamePrefix}}", "stagePathPrefix": "{{StagePrefix}}" }"""));
        Put("Settings/BundleKey.json", Encoding.UTF8.GetBytes("""
            { "runs": [ { "start": 1 }, { "start": 30 }, { "start": 9, "afterReverse": true }, { "start": 50, "afterReverse": true } ],
              "clearStart": 20, "clearLength": 2 }
            """));
    }

    /// <summary>Text entries starting with "@" lines refer to those addresses.</summary>
    private static IEnumerable<string> AtLines(AssetData data) =>
        Encoding.UTF8.GetString(data.Bytes).Split('\n').Where(l => l.StartsWith('@')).Select(l => l[1..].Trim());

    /// <summary>
    /// Runs the given pipeline, or a default one, and returns the context with its bundles and
    /// manifest. Content errors surface as a ContentBuildException from Run.
    /// </summary>
    private ContentBuildContext Build(bool encrypted, ContentBuild? build = null)
    {
        var context = ContentBuild.CreateContext(Content, Output, encrypted);
        // Must be registered before Run. Without it the "@" lines are plain text, story loses its
        // dependency on ui, and the missing address in Story/lost.txt goes unnoticed.
        context.ReferenceFinders[AssetTypes.Text] = AtLines;
        return (build ?? new ContentBuild()).Run(context);
    }

    /// <summary>
    /// Nothing is placed in the persistent folder, so the bundles have to come from Output.
    /// </summary>
    private async Task<AssetManager> OpenGame() =>
        (await BuiltContent.Open(Output, Path.Combine(folder.Path, "persistent"), GamePrefix)).Manager;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Built_bundles_round_trip_through_the_game_set_up(bool encrypted)
    {
        var context = Build(encrypted);
        // The scheme is loaded from the settings the build copied to Output, so this must follow
        // Build, and it must precede OpenGame for enciphered bundles to be readable.
        BundleKeyScheme.Current = BundleKeyScheme.Load(Path.Combine(Output, SettingsFile.FolderName));

        var manifest = Manifest.Parse(File.ReadAllText(Path.Combine(Output, Manifest.FileName)));
        Assert.Equal(("3.2", "loom-bundle-1", encrypted), (manifest.version, manifest.format, manifest.encrypted));
        Assert.Equal(64, manifest.version_hash!.Length);
        Assert.Equal(["prefabs", "stage", "story", "ui"], manifest.bundles.Select(b => b.name));
        Assert.Equal(["ui"], manifest.bundles.Single(b => b.name == "prefabs").deps);
        Assert.DoesNotContain(manifest.bundles, b => b.name == "sounds");
        Assert.Equal(["ui"], manifest.bundles.Single(b => b.name == "story").deps);
        Assert.Equal([StagePrefix + "Stage/bell.txt"], manifest.bundles.Single(b => b.name == "stage").assets);
        foreach (var row in manifest.bundles)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Output, "Bundles", row.filename));
            // Size and hash describe the file as written, after any enciphering, so they can be
            // checked against the raw bytes on disk.
            Assert.Equal(row.size, bytes.Length);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), row.hash);
            Assert.True(row.isStreaming);
            if (encrypted)
                Assert.Equal(0, bytes.Length % 16);
            // Plain files start with the format's magic bytes and enciphered ones must not. The
            // latter also have to be whole 16-byte blocks.
            Assert.Equal(!encrypted, bytes.AsSpan(0, 4).SequenceEqual(BundleFormat.Magic));
        }
        Assert.True(File.Exists(Path.Combine(Output, "Settings", "AssetPaths.json")));
        Assert.Equal(4, context.Bundles.Count);

        var manager = await OpenGame();
        var story = manager.LoadAsset<TextAsset>("Story/intro.txt");
        Assert.EndsWith("守夜人提着灯走进雾里。", story!.Text);
        var ui = manager.assetCore.GetBundleWithName("ui")!;
        // Nothing has been loaded from ui yet. It is open with one reference purely because story
        // depends on it, hence isRoot is false.
        Assert.Equal((true, false, 1), (ui.loaded, ui.isRoot, ui.Ref));
        var lamp = manager.LoadAsset<Texture2D>("UI/lamp.png")!;
        Assert.Equal((4, 3, (byte)180), (lamp.Width, lamp.Height, lamp.Pixels[0]));
        Assert.Equal(2, manager.LoadAsset<Sprite>("UI/Icons/key.png")!.Texture.Width);
        Assert.Equal("灯笼坳", manager.LoadAsset<TextAsset>("UI/title.txt")!.Text);
        Assert.Equal("Lamp", manager.LoadAsset<Template>("Prefabs/Lamp.prefab")!.Name);
        // The file was built, but under the stage prefix. This manager prepends the game prefix,
        // so the address it looks up doesn't exist.
        Assert.Null(manager.LoadAsset<TextAsset>("Stage/bell.txt"));
        Assert.Empty(ConsoleLines.Asset(LogLevel.Error));
    }

    [Fact]
    public async Task Groups_make_sprites_from_bundled_pictures_and_give_every_reference_back()
    {
        Build(encrypted: false);
        var manager = await OpenGame();
        var group = manager.GetGroup("ui");

        var made = group.CreateSprite("UI/lamp", "png")!;
        Assert.Equal((System.Numerics.Vector2.Zero, 4f, 3f), (made.Pivot, made.Rect.Width, made.Rect.Height));
        // The made sprite wraps the bundle's cached texture, so a separate load of the picture
        // returns the same object.
        Assert.Same(made.Texture, group.LoadTexture2D("UI/lamp", "png"));
        Assert.Equal("key", group.LoadSubSprite("UI/Icons/key", "key", "png")!.Name);
        Assert.Throws<KeyNotFoundException>(() => group.LoadSubSprite("UI/Icons/key", "door", "png"));
        Assert.Equal("灯笼坳", group.LoadTextAsset("UI/title")!.Text);
        Assert.Equal(441, group.LoadAsset<Loom.Audio.AudioClip>("UI/click.wav")!.LengthFrames);
        Assert.Null(group.LoadAudioClip("UI/none"));
        var ui = manager.assetCore.GetBundleWithName("ui")!;
        // The one tracked object is the sprite made by CreateSprite; loaded assets count as
        // references instead. Dispose must bring both numbers to 0, or the Clean below couldn't
        // close ui.
        Assert.Equal((1, 4), (group.objectCount, ui.Ref));

        group.Dispose();

        Assert.Equal((0, 0), (group.objectCount, ui.Ref));
        manager.Clean(0, 100);
        Assert.False(ui.loaded);
    }

    [Fact]
    public async Task Groups_make_scene_objects_from_templates_and_hold_what_the_templates_name()
    {
        Build(encrypted: false);
        var manager = await OpenGame();
        using var host = Loom.Headless.HeadlessHost.Create(Output);
        var group = manager.GetGroup("lamps");

        var lamp = group.CreateSceneObject("Prefabs/Lamp", null)!;
        Assert.Null(group.CreateSceneObject("Prefabs/None", null));

        Assert.Equal("key", lamp.GetComponent<Loom.UI.Image>()!.Sprite!.Name);
        var ui = manager.assetCore.GetBundleWithName("ui")!;
        var prefabs = manager.assetCore.GetBundleWithName("prefabs")!;
        // The two references on ui are the one from the closure of prefabs and the one the group
        // holds for the picture the template names. Disposing the group drops the second and the
        // template's own, leaving 1 and 0.
        Assert.Equal((2, 1), (ui.Ref, prefabs.Ref));

        group.Dispose();
        // The host is stepped before IsDestroyed is read, so the check doesn't depend on
        // destruction being immediate.
        host.Step();

        Assert.True(lamp.IsDestroyed);
        // The picture bundle keeps the template bundle's closure reference until that bundle is cleaned.
        Assert.Equal((1, 0), (ui.Ref, prefabs.Ref));
        // A single Clean has to close prefabs, release its hold on ui and close ui as well.
        manager.Clean(0, 100);
        Assert.Equal((false, false, 0), (prefabs.loaded, ui.loaded, ui.Ref));
    }

    [Fact]
    public async Task An_enciphered_file_that_is_not_whole_blocks_is_reported()
    {
        Build(encrypted: true);
        BundleKeyScheme.Current = BundleKeyScheme.Load(Path.Combine(Output, SettingsFile.FolderName));
        var ui = Directory.GetFiles(Path.Combine(Output, "Bundles"), "ui_*.bundle").Single();
        // Adds three bytes to a file of whole 16-byte blocks, so its length is no longer a
        // multiple of 16.
        File.AppendAllText(ui, "odd");

        var manager = await OpenGame();
        // The odd tail is reported as an error naming the file, but assets in the intact blocks
        // still load.
        Assert.NotNull(manager.LoadAsset<TextAsset>("UI/title.txt"));

        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Path.GetFileName(ui)));
    }

    [Fact]
    public void A_template_instance_makes_its_bundle_depend_on_the_instanced_templates_bundle()
    {
        Put("Widgets/Frame.prefab", Encoding.UTF8.GetBytes("""
            { "name": "Frame", "rect": {}, "children": [ { "name": "Lamp", "instance": { "$asset": "Prefabs/Lamp.prefab" },
              "overrides": [ { "$type": "Image", "Color": "red" } ] } ] }
            """));

        Build(encrypted: false);

        var manifest = Manifest.Parse(File.ReadAllText(Path.Combine(Output, Manifest.FileName)));
        // The row lists direct dependencies. Frame reaches the key picture only through Lamp, so
        // ui is absent here and is left to the closure worked out at load time.
        Assert.Equal(["prefabs"], manifest.bundles.Single(b => b.name == "widgets").deps);
    }

    [Fact]
    public void A_rebuild_removes_bundle_files_the_manifest_no_longer_names()
    {
        Build(encrypted: false);
        var before = Directory.GetFiles(Path.Combine(Output, "Bundles")).Select(Path.GetFileName).ToHashSet();
        Put("UI/title.txt", Encoding.UTF8.GetBytes("新的标题"));

        Build(encrypted: false);

        var after = Directory.GetFiles(Path.Combine(Output, "Bundles")).Select(Path.GetFileName).ToHashSet();
        Assert.Equal(4, after.Count);
        // Only the ui file gets a new name, as its content changed. Story and prefabs depend on ui
        // yet keep theirs, so a bundle's file name follows its own bytes, and unchanged content
        // must build to identical bytes.
        Assert.Single(after.Except(before));
        Assert.All(after.Except(after.Where(f => f!.StartsWith("ui_", StringComparison.Ordinal))), f => Assert.Contains(f, before));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the file to write, and the text that some
    /// build error must contain. The self-instance row expects the whole cycle, written as a chain.
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        { "broken picture", "UI/broken.png", "broken.png" },
        { "unknown extension", "UI/theme.xyz", ".xyz" },
        { "reference to a missing address", "Story/lost.txt", "UI/none.png" },
        { "folder name that is no bundle name", "Bad Folder/a.txt", "Bad Folder" },
        { "template with an unknown component", "Prefabs/Broken.prefab", "Broken.prefab" },
        { "template referring to a missing picture", "Prefabs/Lost.prefab", "Lost.prefab" },
        { "template instance of a missing template", "Prefabs/Shell.prefab", "Prefabs/None.prefab" },
        { "template that is an instance of itself", "Prefabs/Loop.prefab", "Prefabs/Loop.prefab -> Prefabs/Loop.prefab" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_fails_the_build_naming_the_file(string label, string file, string named)
    {
        // The named templates come first, then any .txt gets a reference to a missing picture, and
        // the rest get three bytes that are no valid PNG. For the .xyz file the extension alone is
        // the fault, so its bytes don't matter.
        var bytes = Path.GetFileName(file) switch
        {
            "Broken.prefab" => Encoding.UTF8.GetBytes("""{ "name": "B", "components": [ { "$type": "NoSuchComponent" } ] }"""),
            "Lost.prefab" => Encoding.UTF8.GetBytes("""{ "name": "L", "components": [ { "$type": "Image", "Sprite": { "$asset": "UI/none.png" } } ] }"""),
            "Shell.prefab" => Encoding.UTF8.GetBytes("""{ "name": "S", "children": [ { "name": "In", "instance": { "$asset": "Prefabs/None.prefab" } } ] }"""),
            "Loop.prefab" => Encoding.UTF8.GetBytes("""{ "name": "L", "children": [ { "name": "Again", "instance": { "$asset": "Prefabs/Loop.prefab" } } ] }"""),
            _ when file.EndsWith(".txt", StringComparison.Ordinal) => Encoding.UTF8.GetBytes("@UI/none.png"),
            _ => new byte[] { 1, 2, 3 },
        };
        Put(file, bytes);
        var error = Assert.Throws<ContentBuildException>(() => Build(encrypted: false));
        // Checks for any matching error, not the only one: Bad Folder/a.txt also refers to a
        // missing picture.
        Assert.True(error.Errors.Any(e => e.Contains(named)), label + ": " + error.Message);
        // Output is new for each case, so a manifest here could only come from this failed build.
        Assert.False(File.Exists(Path.Combine(Output, Manifest.FileName)));
    }

    /// <summary>
    /// The cases are a folder claimed by two bundles, a folder that doesn't exist, a bundle name
    /// that isn't a plain name, and a prefix the settings don't define.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "a", "folders": ["UI"] }, { "name": "b", "folders": ["UI"] } ]""", "two bundles")]
    [InlineData("""[ { "name": "a", "folders": ["Nowhere"] } ]""", "Nowhere")]
    [InlineData("""[ { "name": "../a", "folders": ["UI"] } ]""", "../a")]
    [InlineData("""[ { "name": "a", "folders": ["UI"], "prefix": "elsewhere" } ]""", "elsewhere")]
    public void Broken_bundle_rules_fail_the_build(string rules, string named)
    {
        WriteSettings(rules);
        var error = Assert.Throws<ContentBuildException>(() => Build(encrypted: false));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void Rules_gather_several_folders_into_one_bundle()
    {
        WriteSettings("""[ { "name": "pictures", "folders": ["UI", "Story"] } ]""");
        var context = Build(encrypted: false);
        // Sorted by the test, so the manifest's own order isn't asserted. Stage has no rule this
        // time and still appears, named after its folder.
        Assert.Equal(["pictures", "prefabs", "stage"], context.Manifest.bundles.Select(b => b.name).Order());
        // Story's reference to UI/lamp.png now stays inside one bundle, so it creates no
        // dependency.
        Assert.Empty(context.Manifest.bundles.Single(b => b.name == "pictures").deps);
        Assert.Equal(["pictures"], context.Manifest.bundles.Single(b => b.name == "prefabs").deps);
    }

    /// <summary>
    /// A pipeline step that records the bundle names it is shown and reports its message through
    /// context.Error instead of throwing. An empty message makes it a step that passes.
    /// </summary>
    private sealed class RefuseStep(string message) : IContentBuildStep
    {
        public string Name => "check";

        public List<string> Seen { get; } = [];

        public void Run(ContentBuildContext context)
        {
            Seen.AddRange(context.Bundles.Select(b => b.Name));
            if (message.Length > 0)
                context.Error(message);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Story/intro.txt: template refers to an unknown component")]
    public void A_further_check_plugs_in_after_validation_and_its_errors_fail_the_build(string message)
    {
        var step = new RefuseStep(message);
        var build = new ContentBuild().InsertAfter("validate", step);
        // The new step sits directly after validate and ahead of the writing steps, so its error
        // can stop the build before output is written.
        Assert.Equal(["collect", "pack-media", "language-tables", "decode", "validate", "check", "dependencies", "write-bundles", "write-manifest", "copy-settings"], build.Steps.Select(s => s.Name));

        if (message.Length == 0)
        {
            Build(encrypted: false, build);
            Assert.Equal(["prefabs", "stage", "story", "ui"], step.Seen);
        }
        else
        {
            var error = Assert.Throws<ContentBuildException>(() => Build(encrypted: false, build));
            // Exact equality shows that the step's error is passed on unchanged and that no other
            // step adds one.
            Assert.Equal([message], error.Errors);
        }
    }

    [Fact]
    public void The_command_line_reports_errors_and_exits_non_zero()
    {
        Put("UI/broken.png", [9, 9]);
        var stderr = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when an assertion fails.
        var previous = Console.Error;
        Console.SetError(stderr);
        try
        {
            // Exit code 1 means the content had errors; 2 means the output argument was missing.
            Assert.Equal(1, ContentBuilder.Program.Main([Content, Output]));
            Assert.Equal(2, ContentBuilder.Program.Main([Content]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("ContentBuilder : error : UI/broken.png", stderr.ToString());
    }
}

/// <summary>The game's asset set-up over a built streaming folder, as a device with hot update off.</summary>
internal static class BuiltContent
{
    /// <summary>
    /// Runs the set-up with bundle mode on and the editor, bundle-test and hot-update flags off.
    /// </summary>
    public static async Task<AssetSetupResult> Open(string streaming, string persistent, string prefix)
    {
        var result = await AssetSetup.Run(new AssetSetupRequest
        {
            PathPrefix = () => prefix,
            Flags = new AssetSetupFlags(IsEditor: false, BundleTest: false, UseHotShiftMode: false, BundleMode: true),
            StreamingPath = streaming,
            PersistentPath = persistent,
        });
        // Fails here with the set-up's own error, so callers can use Manager without checking the
        // result.
        Assert.Null(result.Error);
        return result;
    }
}
