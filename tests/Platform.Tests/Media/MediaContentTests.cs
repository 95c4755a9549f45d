/*
 * Takes the demo figure, film and sequence from the repository's content folder through packing
 * and decoding, then checks that they play together, that oversized archives are refused, that
 * templates fill in media components and that a whole source tree packs. MediaSources turns a
 * source folder into archive bytes, and Decode or the Read methods turn those bytes back into an
 * asset. FigureLibrary and the unpack limit are static, so a test that changes one must put it
 * back.
 */
using Loom.Content;
using Loom.Media;
using Loom.Media.Figures;
using Loom.Media.Sequencer;
using Loom.Media.Video;
using Xunit;

namespace Loom.Tests.Media;

/// <summary>The shipped demo media pack, decode and play as the content build and the game see them.</summary>
[Collection(WorldCollection.Name)]
public sealed class MediaContentTests : IDisposable
{
    private readonly Loom.Headless.HeadlessHost host = Loom.Headless.HeadlessHost.Create();

    /// <summary>
    /// The figure library is static and would carry a registered figure into the next test, so it
    /// is emptied as well as the host disposed.
    /// </summary>
    public void Dispose()
    {
        FigureLibrary.Clear();
        host.Dispose();
    }

    private static string ContentFolder() => Loom.Tests.Content.RepositoryFolders.Content();

    /// <summary>
    /// Decodes by asset type name, as for a loaded asset, and fails unless the result is exactly T;
    /// a subclass or null does not pass.
    /// </summary>
    private static T Decode<T>(string address, string type, byte[] bytes) =>
        Assert.IsType<T>(AssetTypes.Decode(new AssetData(address, type, bytes)));

    /// <summary>
    /// Each asset is packed from its source and decoded in turn, and the results are then used
    /// together, so the sequence poses the very figure that came out of its archive.
    /// </summary>
    [Fact]
    public void Demo_figure_video_and_sequence_pack_and_decode()
    {
        var content = ContentFolder();
        var figureFolder = Path.Combine(content, "Figures", "lamp_keeper.figure");
        Assert.True(MediaSources.IsSourceFolder(figureFolder));
        Assert.Equal(MediaAssetTypes.Figure, MediaSources.TypeOf(figureFolder));
        var figure = Decode<FigureData>("Figures/lamp_keeper.figure", MediaAssetTypes.Figure, MediaSources.Pack(figureFolder)!);
        Assert.Contains("raise_lantern", figure.Animations.Keys);
        Assert.Contains("rain", figure.Skins.Keys);

        var framesFolder = Path.Combine(content, "Videos", "harbour_dawn.frames");
        // A frames folder changes its extension when packed, whereas a figure's archive keeps the
        // folder's name.
        Assert.Equal("harbour_dawn.video", MediaSources.AssetFileName(framesFolder));
        var film = Decode<VideoClip>("Videos/harbour_dawn.video", MediaAssetTypes.Video, MediaSources.Pack(framesFolder)!);
        Assert.Equal((12.0, 12, 1280, 720), (film.FrameRate, film.FrameCount, film.Width, film.Height));

        var sequence = Decode<SequenceAsset>("Sequences/dawn_watch.sequence", MediaAssetTypes.Sequence,
            File.ReadAllBytes(Path.Combine(content, "Sequences", "dawn_watch.sequence")));
        Assert.Equal(3, sequence.Duration);
        Assert.Equal(
            [SequenceTrackKind.Video, SequenceTrackKind.Activation, SequenceTrackKind.Animation, SequenceTrackKind.Signal],
            sequence.Tracks.Select(t => t.Kind));

        // The sequence poses the figure through its animation track: half way into the lantern raise it is lit.
        var stage = new SceneObject("Stage");
        var keeper = new SceneObject("Keeper", stage).AddComponent<SceneFigure>();
        keeper.Figure.Data = figure;
        var player = stage.AddComponent<SequencePlayer>();
        // Must be off so that the time set below stays put; Evaluate then poses the figure at 1.9
        // s without playing.
        player.PlayOnStart = false;
        // Answers every clip name with the film decoded above, so no asset lookup is involved.
        player.VideoResolver = _ => film;
        player.Asset = sequence;
        player.Time = 1.9;
        player.Evaluate();
        Assert.Equal("lantern_lit", keeper.Figure.Player!.Pose.GetAttachment("lantern"));
        Assert.Equal(100, keeper.Figure.Player.Pose.GetRotation("arm"), 1);
    }

    /// <summary>
    /// The archives are packed before the limit is lowered and read again after it is restored. The
    /// same bytes failing and then passing show that the limit alone caused the refusal.
    /// </summary>
    [Fact]
    public void Archives_claiming_more_than_the_unpack_limit_are_refused()
    {
        var content = ContentFolder();
        var figure = MediaSources.Pack(Path.Combine(content, "Figures", "lamp_keeper.figure"))!;
        var film = MediaSources.Pack(Path.Combine(content, "Videos", "harbour_dawn.frames"))!;
        var limit = MediaArchive.MaxUnpackedBytes;
        // 1024 bytes is less than either demo archive unpacks to, so both reads hit the limit.
        MediaArchive.MaxUnpackedBytes = 1024;
        try
        {
            Assert.Null(FigurePackage.Read(figure, "lamp_keeper"));
            Assert.Null(VideoClip.Read(film, "harbour_dawn"));
        }
        finally
        {
            MediaArchive.MaxUnpackedBytes = limit;
        }
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("figure lamp_keeper: the archive unpacks to more than", StringComparison.Ordinal));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("video harbour_dawn: the archive unpacks to more than", StringComparison.Ordinal));
        Assert.NotNull(FigurePackage.Read(figure, "lamp_keeper"));
        Assert.NotNull(VideoClip.Read(film, "harbour_dawn"));
    }

    /// <summary>
    /// Values in a template must reach the components: plain numbers and flags, a vector written as
    /// a list, and a figure named by its library entry.
    /// </summary>
    [Fact]
    public void Templates_set_up_figures_colliders_emitters_and_players()
    {
        var figureFolder = Path.Combine(ContentFolder(), "Figures", "lamp_keeper.figure");
        // Registered before the template is instantiated, because the SceneFigure in it refers to
        // the figure only by the name lamp_keeper.
        FigureLibrary.Register(FigurePackage.ReadFolder(figureFolder)!);
        var template = Template.Parse("""
            {
              "$template": 1,
              "name": "Pier",
              "components": [ { "$type": "SequencePlayer", "PlayOnStart": false, "InitialTime": 0.5 } ],
              "children": [
                { "name": "Keeper", "components": [
                    { "$type": "SceneFigure", "FigureName": "lamp_keeper", "Skin": "rain", "StartAnimation": "idle", "TimeScale": 0.5 },
                    { "$type": "BoxCollider2D", "Size": [2, 3], "IsTrigger": true },
                    { "$type": "Rigidbody2D" } ] },
                { "name": "Sparks", "components": [ { "$type": "ParticleEmitter", "Rate": 4, "Looping": false, "Duration": 2 } ] },
                { "name": "Screen", "components": [ { "$type": "VideoPlayer", "IsLooping": true, "PlaybackSpeed": 2 } ] }
              ]
            }
            """, "Scenes/Pier.json");

        var pier = template.Instantiate();
        // One frame lets the components start before their state is read.
        host.Step();

        var keeper = pier.Find("Keeper")!.GetComponent<SceneFigure>()!;
        Assert.Equal("lamp_keeper", keeper.Data?.Name);
        Assert.Equal("rain", keeper.Skin);
        Assert.Equal(0.5f, keeper.TimeScale);
        Assert.Equal("idle", keeper.Figure.GetCurrent(0)?.Animation.Name);
        Assert.Equal(new System.Numerics.Vector2(2, 3), pier.Find("Keeper")!.GetComponent<Loom.Physics2D.BoxCollider2D>()!.Size);
        Assert.True(pier.Find("Sparks")!.GetComponent<Loom.Media.Particles.ParticleEmitter>()!.IsPlaying);
        var screen = pier.Find("Screen")!.GetComponent<VideoPlayer>()!;
        Assert.True(screen.IsLooping);
        Assert.Equal(2, screen.PlaybackSpeed);
        Assert.Equal(0.5, pier.GetComponent<SequencePlayer>()!.InitialTime);
    }

    /// <summary>
    /// One good and one broken source lie in the same tree, to show that a failure is reported
    /// without stopping the rest.
    /// </summary>
    [Fact]
    public void Pack_all_writes_archives_beside_their_folders_and_reports_broken_ones()
    {
        var root = Path.Combine(host.PersistentFolder, "src");
        // The full path is kept because PackAll reports failures as full paths, compared as such
        // below.
        var good = Directory.CreateDirectory(Path.Combine(root, "Films", "tide.frames")).FullName;
        var frame = new Loom.Graphics.Texture2D(2, 2);
        File.WriteAllBytes(Path.Combine(good, "a.png"), frame.EncodePng());
        File.WriteAllText(Path.Combine(good, MediaSources.FramesSettingsName), "{ \"frameRate\": 5 }");
        var broken = Directory.CreateDirectory(Path.Combine(root, "Figures", "ghost.figure")).FullName;
        // The slot hangs from a bone that the document does not define, which makes the figure
        // unreadable.
        File.WriteAllText(Path.Combine(broken, FigurePackage.DocumentName), "{ \"slots\": [ { \"name\": \"s\", \"bone\": \"none\" } ] }");

        var output = Path.Combine(host.PersistentFolder, "out");
        var failures = MediaSources.PackAll(root, output);

        Assert.Equal([broken], failures);
        // The output repeats the source's subfolders, so Films/tide.frames becomes
        // Films/tide.video. The frame rate of 5 shows that the settings file was read.
        var clip = VideoClip.Read(File.ReadAllBytes(Path.Combine(output, "Films", "tide.video")), "tide");
        Assert.Equal(5, clip!.FrameRate);
        // A folder that fails leaves no archive behind for a later step to pick up.
        Assert.False(File.Exists(Path.Combine(output, "Figures", "ghost.figure")));
    }
}
