/*
 * Tests loading content in two ways: from a folder through ContentFolderResolver, and from bundle
 * bytes through AssetTypes.Decode. Some tests read the repository's real content folder, others
 * write small files under a temporary root with Write. They also cover data assets that refer to
 * each other in a circle, the search for the addresses a file refers to, and the font check.
 * Templates are instantiated into the static World, so each test creates a headless host first,
 * and Dispose resets the asset resolver, the host and the folder.
 */
using System.Text;
using Loom.Content;
using Loom.Graphics;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Content;

/// <summary>
/// World, AssetResolver and Log are static and shared, so these tests must not run beside others
/// that use them; classes in one xUnit collection run one after another.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ContentLoadingTests : IDisposable
{
    /// <summary>
    /// Knows the record and component types of this test assembly, such as ChapterRecord and
    /// Lantern, which the content written below names in "$type".
    /// </summary>
    private static readonly TypeRegistry Registry = new([typeof(ContentLoadingTests).Assembly]);
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly string root = Path.Combine(Path.GetTempPath(), "lantern-folder-" + Guid.NewGuid().ToString("N")[..12]);

    public ContentLoadingTests() => Log.EchoToConsole = false;

    /// <summary>
    /// Reset undoes the Install made by the bundle test, so a later test does not resolve from its
    /// catalogue. The folder exists only if the test called Write, hence the check before deleting.
    /// </summary>
    public void Dispose()
    {
        AssetResolver.Reset();
        host.Dispose();
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    private void Write(string address, string text) => Write(address, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates the parent folders first, because WriteAllBytes does not, and a fresh root has no
    /// Data or Prefabs folder.
    /// </summary>
    private void Write(string address, byte[] bytes)
    {
        var path = Path.Combine(root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void A_sequence_asked_for_by_a_template_reads_from_the_content_folder()
    {
        var resolver = new ContentFolderResolver(RepositoryFolders.Content());
        var sequence = Assert.IsType<Loom.Media.Sequencer.SequenceAsset>(
            resolver.Resolve("Sequences/harbour_bell.sequence", typeof(Loom.Media.Sequencer.SequenceAsset)));
        Assert.Equal(2.5, sequence.Duration);
        // The type asked for decides the result: the same kind of file gives a SequenceAsset above
        // and its plain text here.
        Assert.IsType<TextAsset>(resolver.Resolve("Sequences/dawn_watch.sequence", typeof(TextAsset)));
    }

    [Fact]
    public void A_sound_asked_for_by_a_template_decodes_from_the_content_folder()
    {
        var resolver = new ContentFolderResolver(RepositoryFolders.Content());
        var clip = Assert.IsType<Loom.Audio.AudioClip>(resolver.Resolve("Music/harbour_theme.wav", typeof(Loom.Audio.AudioClip)));
        // The name is the file name without its folder and extension.
        Assert.Equal("harbour_theme", clip.Name);
        Assert.True(clip.Length > 1f);
    }

    [Fact]
    public void The_start_scene_has_the_game_canvas_and_its_layers()
    {
        var resolver = new ContentFolderResolver(RepositoryFolders.Content());
        var start = Assert.IsType<Template>(resolver.Resolve("Scenes/Start.json", typeof(Template)));

        var game = start.Instantiate(null, resolver);

        // Instantiating with no parent puts the object at the top of the World, where the path
        // lookups below start.
        Assert.Same(game, World.Find("Game"));
        foreach (var layer in new[] { "BottomLayer", "MiddleLayer", "PopupLayer", "TopLayer" })
        {
            var rect = World.Find("Game/Canvas/" + layer)?.RectTransform;
            Assert.NotNull(rect);
            Assert.Equal(new System.Numerics.Vector2(1920, 1080), rect.Size);
        }
        // The list is exact, order included, so adding, removing or moving a child of the canvas
        // in the start scene has to be matched here. PageStack is a child too, but its size is not
        // checked above.
        Assert.Equal(["BottomLayer", "MiddleLayer", "PageStack", "PopupLayer", "TopLayer"], World.Find("Game/Canvas")!.Children.Select(c => c.Name));
        var canvas = World.Find("Game/Canvas")!.GetComponent<Loom.UI.Canvas>();
        Assert.NotNull(canvas);
        Assert.True(canvas.IsRootCanvas);
        var notice = World.Find("Game/Canvas/MiddleLayer/StartNotice")!.GetComponent<Loom.UI.Label>()!;
        Assert.Contains("雾港灯影", notice.Text, StringComparison.Ordinal);
        Assert.Contains("ともしび", notice.Text, StringComparison.Ordinal);
        Assert.Contains("Harbour", notice.Text, StringComparison.Ordinal);
        Assert.Equal(Loom.UI.TextAnchor.MiddleCenter, notice.Alignment);
        Assert.False(notice.RaycastTarget);
        // The page stack's components are the game's types, unknown to the platform alone.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains("unknown type '", StringComparison.Ordinal));
    }

    [Fact]
    public void Folder_resolver_loads_every_kind_and_keeps_it()
    {
        var texture = new Texture2D(2, 1, "dot");
        texture.SetPixel(0, 0, Color.Red);
        Write("UIRes/dot.png", texture.EncodePng());
        Write("Fonts/Face.ttf", File.ReadAllBytes(Path.Combine(RepositoryFolders.Content(), "Fonts", "DejaVuSans.ttf")));
        // The leading U+FEFF is a byte order mark; the resolver must drop it, as the text expected
        // below starts with the lamp character.
        Write("Text/notes.txt", "\uFEFF灯 notes");
        // Chapter and scene refer to each other. While the scene is read, the resolver has to hand
        // back the chapter already begun; reading it afresh would give a second chapter or never
        // end.
        Write("Data/ch1.asset", """{ "$type": "ChapterRecord", "title": "One", "scenes": [ { "$asset": "Data/s1.json" } ] }""");
        Write("Data/s1.json", """{ "$type": "SceneRecord", "chapter": { "$asset": "Data/ch1.asset" }, "order": 1 }""");
        Write("Prefabs/Lamp.prefab", """{ "name": "Lamp", "components": [ { "$type": "Lantern", "icon": { "$asset": "UIRes/dot.png" }, "record": { "$asset": "Data/lamp.asset" } } ] }""");
        Write("Data/lamp.asset", """{ "$type": "LampRecord", "title": "brass" }""");
        var resolver = new ContentFolderResolver(root, Registry);

        var sprite = Assert.IsType<Sprite>(resolver.Resolve("UIRes/dot.png", typeof(Sprite)));
        Assert.Equal(Color.Red, sprite.Texture.GetPixel(0, 0));
        // The sprite was asked for first, and asking for the texture must give the one inside that
        // sprite, not a second decode.
        Assert.Same(sprite.Texture, resolver.Resolve("UIRes/dot.png", typeof(Texture2D)));
        var face = Assert.IsType<Loom.Text.FontAsset>(resolver.Resolve("Fonts/Face.ttf", typeof(Loom.Text.FontAsset)));
        Assert.Equal("Face", face.Name);
        Assert.True(face.IsValid);
        Assert.Equal("灯 notes", resolver.Resolve("Text/notes.txt", typeof(string)));
        var chapter = Assert.IsType<ChapterRecord>(resolver.Resolve("Data/ch1.asset", typeof(ChapterRecord)));
        Assert.Same(chapter, chapter.scenes.Single().chapter);
        // A missing file gives null, and so does an address that climbs above the root; neither
        // throws.
        Assert.Null(resolver.Resolve("Data/none.asset", typeof(ChapterRecord)));
        Assert.Null(resolver.Resolve("../outside.txt", typeof(TextAsset)));

        var lantern = Assert.IsType<Template>(resolver.Resolve("Prefabs/Lamp.prefab", typeof(Template)))
            .Instantiate(null, resolver, Registry).GetComponent<Lantern>()!;
        Assert.Same(sprite.Texture, lantern.icon!.Texture);
        Assert.Equal("brass", lantern.record!.title);
        // The component's field and a direct request share one record, so a change made through
        // one is seen through the other.
        Assert.Same(lantern.record, resolver.Resolve("Data/lamp.asset", typeof(LampRecord)));
    }

    [Fact]
    public void Bundle_types_decode_templates_data_assets_fonts_and_plain_json()
    {
        // The bundle type registry knows the content types from its first use; no set-up call is needed.
        Assert.All([ContentAssetTypes.Template, ContentAssetTypes.Data, ContentAssetTypes.Font, ContentAssetTypes.Json],
            name => Assert.True(AssetTypes.IsRegistered(name), name));
        var catalogue = new AssetCatalogue();
        // Neither Decode nor Instantiate below is handed a resolver, so the reference to the Spark
        // template has to be met by this installed catalogue.
        AssetResolver.Install(catalogue);
        var spark = Template.Parse("""{ "name": "Spark" }""", "Prefabs/Spark.prefab");
        catalogue.Add("Prefabs/Spark.prefab", spark);
        const string prefix = "Assets/AVG/BundleResources/";

        var template = AssetTypes.Decode(new AssetData(prefix + "Prefabs/Lamp.prefab", ContentAssetTypes.Template,
            Encoding.UTF8.GetBytes("""{ "name": "Lamp", "components": [ { "$type": "Lantern", "spark": { "$asset": "Prefabs/Spark.prefab" } } ] }""")));
        var lamp = Assert.IsType<Template>(template).Instantiate(null);
        Assert.Same(spark, lamp.GetComponent<Lantern>()!.spark);

        // The Json type picks its result by content: with "$type" it gives a data asset, the start
        // scene gives a Template, and a story with neither marker stays a TextAsset with its text
        // unchanged.
        var scene = AssetTypes.Decode(new AssetData(prefix + "Data/s1.json", ContentAssetTypes.Json,
            Encoding.UTF8.GetBytes("""{ "$type": "SceneRecord", "order": 3 }""")));
        // The name s1 comes from the last part of the prefixed address, without the extension.
        Assert.Equal(("s1", 3), (Assert.IsType<SceneRecord>(scene).Name, ((SceneRecord)scene).order));
        var story = AssetTypes.Decode(new AssetData(prefix + "AvgStory/story.json", ContentAssetTypes.Json, Encoding.UTF8.GetBytes("""{ "version": "V0.2" }""")));
        Assert.Equal("""{ "version": "V0.2" }""", Assert.IsType<TextAsset>(story).Text);
        var start = AssetTypes.Decode(new AssetData(prefix + "Scenes/Start.json", ContentAssetTypes.Json, File.ReadAllBytes(Path.Combine(RepositoryFolders.Content(), "Scenes", "Start.json"))));
        Assert.Equal("Game", Assert.IsType<Template>(start).Root.Name);

        // Bad JSON, an unknown class and bytes that are no font must all surface as
        // InvalidDataException, so a caller needs to handle one type only.
        Assert.Throws<InvalidDataException>(() => AssetTypes.Decode(new AssetData("x.prefab", ContentAssetTypes.Template, Encoding.UTF8.GetBytes("{ broken"))));
        Assert.Throws<InvalidDataException>(() => AssetTypes.Decode(new AssetData("x.asset", ContentAssetTypes.Data, Encoding.UTF8.GetBytes("""{ "$type": "Nope" }"""))));
        Assert.Throws<InvalidDataException>(() => AssetTypes.Decode(new AssetData("x.ttf", ContentAssetTypes.Font, Encoding.UTF8.GetBytes("not a font at all"))));
    }

    [Fact]
    public void Data_assets_stored_under_a_prefix_still_meet_themselves_in_a_circle()
    {
        var files = new Dictionary<string, string>
        {
            ["Data/ch1.asset"] = """{ "$type": "ChapterRecord", "scenes": [ { "$asset": "Data/s1.asset" } ] }""",
            ["Data/s1.asset"] = """{ "$type": "SceneRecord", "chapter": { "$asset": "Data/ch1.asset" } }""",
        };
        const string prefix = "Assets/AVG/BundleResources/";
        // Declared before it is assigned so that the lambda can pass the catalogue to the reader.
        // The lambda runs only on Resolve, when the variable is already set.
        AssetCatalogue? catalogue = null;
        // The reader is told the long address while the references use the short one. Resolving
        // Data/ch1.asset reads it under the prefix, then s1, which asks for Data/ch1.asset again;
        // that must meet the chapter being read although the two addresses differ.
        catalogue = new AssetCatalogue((address, _) =>
            files.TryGetValue(address, out var json) ? DataAssetReader.Read(json, prefix + address, catalogue, Registry) : null);

        var chapter = Assert.IsType<ChapterRecord>(catalogue.Resolve("Data/ch1.asset", typeof(ChapterRecord)));

        Assert.Same(chapter, chapter.scenes.Single().chapter);
        Assert.Equal("ch1", chapter.Name);
    }

    [Fact]
    public void Finds_the_addresses_a_file_refers_to()
    {
        var json = Encoding.UTF8.GetBytes("""
            { "name": "Lamp", "components": [ { "$type": "Lantern", "icon": { "$asset": "UIRes/a.png" },
              "list": [ { "$asset": "Data/b.asset" }, { "deep": { "$asset": "UIRes/a.png" } } ] } ] }
            """);

        // UIRes/a.png occurs twice, once nested under "deep", but is listed once, in the place
        // where it first appears.
        Assert.Equal(["UIRes/a.png", "Data/b.asset"], ContentAssetTypes.ReferencedAddresses(json));
        // Broken JSON gives no addresses instead of an exception.
        Assert.Empty(ContentAssetTypes.ReferencedAddresses(Encoding.UTF8.GetBytes("{ broken")));
    }

    /// <summary>
    /// The values are the bytes kept from a real font: none, 11, which is one short of the 12-byte
    /// header of a TrueType file, and 100, which holds the header but cuts the rest.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(100)]
    public void Font_check_refuses_cut_or_foreign_files(int keep)
    {
        var font = File.ReadAllBytes(Path.Combine(RepositoryFolders.Content(), "Fonts", "DejaVuSans.ttf"));
        // The whole font must pass first, or the refusals below would prove nothing about the cut.
        Assert.True(FontCheck.TryCheck(font, out _));

        Assert.False(FontCheck.TryCheck(font.AsSpan(0, keep), out var error));
        Assert.NotEmpty(error);
        Assert.False(FontCheck.TryCheck(Encoding.ASCII.GetBytes("<html>not a font</html>"), out _));
    }
}
