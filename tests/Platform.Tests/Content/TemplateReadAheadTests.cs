/*
 * Drives TemplateReadAhead over small packs built in memory and checks which assets it fetches, in
 * what order, and that later loads then decode nothing on the loop. A test packs its bytes with
 * BundleWriter, holds the pack in a PackOwner that unloads it, and hands it to the read-ahead
 * through a PackSource that records the requests. The tests then alternate a step with a wait for
 * the workers, so the results don't hang on thread timing. Assertions compare the source's
 * records, the read-ahead's counters and the pack's own PendingPrefetches and DecodedOnLoop.
 */
using System.Text;
using Loom.Content;
using Loom.Content.Bundles;
using Loom.Graphics;
using Xunit;

namespace Loom.Tests.Content;

public class TemplateReadAheadTests
{
    /// <summary>
    /// The longest a single wait for the workers may take; a wait that runs out fails its assertion
    /// instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Makes a PNG of one opaque green. The sizes differ between the pictures of a pack, so a
    /// loaded texture can be recognised by its width.
    /// </summary>
    private static byte[] Picture(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Steps from pixel to pixel, four bytes each, setting green and alpha and leaving red and
        // blue at 0. A 4 by 3 picture has 48 bytes and takes 12 turns.
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i + 1] = 180;
            rgba[i + 3] = 255;
        }
        return PngEncoder.Encode(rgba, width, height);
    }

    private static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);

    // A door whose component names its picture, with a handle that is an instance of another template whose
    // override names the knob's picture; the handle's own template names the handle's picture.
    private const string Door = """
        { "$template": 1, "name": "Door",
          "components": [ { "$type": "Image", "Sprite": { "$asset": "UI/door.png" } } ],
          "children": [ { "name": "Handle", "instance": { "$asset": "Parts/Handle.prefab" },
                          "overrides": [ { "$path": "Knob", "$type": "Image", "Sprite": { "$asset": "UI/knob.png" } } ] } ] }
        """;

    private const string Handle = """
        { "$template": 1, "name": "Handle",
          "components": [ { "$type": "Image", "Sprite": { "$asset": "UI/handle.png" } } ],
          "children": [ { "name": "Knob" } ] }
        """;

    /// <summary>
    /// Builds the pack of the door tests. A caller may pass other text for the door, such as broken
    /// JSON, or leave the handle out, so that the door names a template the pack doesn't hold.
    /// </summary>
    private static AssetPack Pack(string door = Door, bool withHandle = true)
    {
        var writer = new BundleWriter()
            .Add("Pages/Door.prefab", ContentAssetTypes.Template, Json(door))
            .Add("UI/door.png", AssetTypes.Texture, Picture(4, 3))
            .Add("UI/knob.png", AssetTypes.Texture, Picture(2, 2))
            .Add("UI/handle.png", AssetTypes.Texture, Picture(3, 1));
        if (withHandle)
            writer.Add("Parts/Handle.prefab", ContentAssetTypes.Template, Json(Handle));
        return AssetPack.LoadFromStream(new MemoryStream(writer.ToArray()));
    }

    // A tide chart naming its picture and two tables, files no worker decodes.
    private const string Chart = """
        { "$template": 1, "name": "Chart",
          "components": [ { "$type": "Image", "Sprite": { "$asset": "UI/door.png" } },
                          { "$type": "Tides", "Table": { "$asset": "Data/tides.json" }, "Moon": { "$asset": "Data/moon.json" } } ] }
        """;

    /// <summary>The pack as a read-ahead's source, recording what it was asked.</summary>
    private sealed class PackSource(AssetPack pack) : TemplateReadAhead.ISource
    {
        /// <summary>
        /// Addresses in the order their fetches began. A request that the pack turned down is not
        /// listed.
        /// </summary>
        public List<string> Started { get; } = new();

        /// <summary>The entries decoded on the loop ahead, with the step each was decoded in.</summary>
        public List<(string Address, int Step)> DecodedHere { get; } = new();

        /// <summary>
        /// Set by a test that counts its own steps, so that each decoding on the loop can be
        /// stamped with the step it happened in; otherwise it stays 0.
        /// </summary>
        public int Steps { get; set; }

        public bool DecodeOnLoop(string address)
        {
            // Other addresses are refused before the pack is asked, so they are never decoded
            // here. DecodeAhead itself returns false for a file that is already decoded.
            if (!address.EndsWith(".json", StringComparison.Ordinal) || !pack.DecodeAhead(address))
                return false;
            DecodedHere.Add((address, Steps));
            return true;
        }

        public int Disposals { get; private set; }

        public bool Prefetch(string address)
        {
            // Contains is asked first, so an address missing from the pack gives false without a
            // prefetch being tried. A start is recorded just when the pack reports one, which
            // leaves out assets decoded earlier.
            var started = pack.Contains(address) && pack.Prefetch(address);
            if (started)
                Started.Add(address);
            return started;
        }

        public bool IsFetching(string address) => pack.IsFetching(address);

        /// <summary>
        /// Loading the asset takes its finished prefetch, so a walked template no longer counts as
        /// pending. The result is null for an asset that names no others.
        /// </summary>
        public IReferencesAssets? NamerAt(string address) => pack.LoadAsset(address, typeof(object)) as IReferencesAssets;

        /// <summary>
        /// Judged by the ending alone: templates and sequences lead on to further assets, while
        /// pictures, sounds, films and tables are ends of the chain.
        /// </summary>
        public bool NamesOthers(string address) => address.EndsWith(".prefab", StringComparison.Ordinal) || address.EndsWith(".sequence", StringComparison.Ordinal);

        /// <summary>
        /// Counted, not just flagged, so that a second release would show.
        /// </summary>
        public void Dispose() => Disposals++;
    }

    /// <summary>Steps as a loop would, letting the workers end between steps, until the read-ahead is done.</summary>
    private static int StepUntilDone(TemplateReadAhead ahead)
    {
        var steps = 0;
        while (!ahead.IsDone)
        {
            // The limit turns a read-ahead that never finishes into a failed test instead of an
            // endless loop.
            Assert.True(steps++ < 100, "the read-ahead never ended");
            ahead.Step();
            // With the workers idle before the next step, that step finds the fetches of this one
            // finished, which keeps the order of the starts the same from run to run.
            Assert.True(LoopTasks.WaitForWorkers(Patience), "the workers never ended");
        }
        return steps;
    }

    [Fact]
    public void Every_picture_named_through_nested_templates_and_overrides_is_decoded_ahead()
    {
        using var pack = new PackOwner(Pack());
        var source = new PackSource(pack.Value);
        var ahead = new TemplateReadAhead(source, ["Pages/Door.prefab"]);
        // Creating the read-ahead fetches nothing; the work begins with the first step.
        Assert.Equal(0, pack.Value.PendingPrefetches);

        StepUntilDone(ahead);

        // The door and the handle are the two templates. The handle's picture comes last because
        // its name is known only once the handle's own template has been decoded, whereas the
        // override's knob picture is named in the door.
        Assert.Equal(2, ahead.TemplatesWalked);
        Assert.Equal(
            ["Pages/Door.prefab", "UI/door.png", "UI/knob.png", "Parts/Handle.prefab", "UI/handle.png"],
            source.Started);
        // The templates were taken by the walk; the three pictures wait decoded for their loads.
        Assert.Equal(3, pack.Value.PendingPrefetches);
        // Each load takes one waiting picture, so the pending count falls from 3 to 0.
        foreach (var (address, width) in new[] { ("UI/door.png", 4), ("UI/knob.png", 2), ("UI/handle.png", 3) })
        {
            var picture = Assert.IsType<Texture2D>(pack.Value.LoadAsset(address, typeof(Texture2D)));
            Assert.Equal(width, picture.Width);
            Assert.False(pack.Value.IsFetching(address));
        }
        Assert.Equal(0, pack.Value.PendingPrefetches);
        // Had a load been unable to use a worker's result, its address would be listed here.
        Assert.Empty(pack.Value.DecodedOnLoop);
    }

    /// <summary>A mono 16-bit WAVE file of so many frames of silence.</summary>
    private static byte[] Wave(int frames)
    {
        using var bytes = new MemoryStream();
        // The inner block ends before ToArray, so the writer has flushed everything by then.
        using (var w = new BinaryWriter(bytes, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(Encoding.ASCII.GetBytes("RIFF"));
            // The RIFF length covers what follows it: 36 bytes of header and two bytes for each
            // frame. For 800 frames that is 36 + 1600 = 1636.
            w.Write(36 + frames * 2);
            w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
            w.Write(16);
            // Format 1 is plain PCM, followed by one channel, 8000 frames a second, 8000 * 2 =
            // 16000 bytes a second, two bytes a frame and 16 bits a sample. These must agree with
            // each other and with the data length.
            w.Write((short)1);
            w.Write((short)1);
            w.Write(8000);
            w.Write(16000);
            w.Write((short)2);
            w.Write((short)16);
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(frames * 2);
            w.Write(new byte[frames * 2]);
        }
        return bytes.ToArray();
    }

    private const string Bell = """
        { "$template": 1, "name": "Bell",
          "components": [ { "$type": "AudioSource", "Clip": { "$asset": "Sounds/bell.wav" } } ] }
        """;

    [Fact]
    public void A_sound_a_template_names_is_decoded_ahead_and_its_load_decodes_nothing_on_the_loop()
    {
        var writer = new BundleWriter()
            .Add("Pages/Bell.prefab", ContentAssetTypes.Template, Json(Bell))
            .Add("Sounds/bell.wav", Loom.Audio.AudioAssetTypes.Audio, Wave(800));
        using var pack = new PackOwner(AssetPack.LoadFromStream(new MemoryStream(writer.ToArray())));
        var source = new PackSource(pack.Value);
        var ahead = new TemplateReadAhead(source, ["Pages/Bell.prefab"]);

        StepUntilDone(ahead);

        Assert.Equal(["Pages/Bell.prefab", "Sounds/bell.wav"], source.Started);
        var clip = Assert.IsType<Loom.Audio.AudioClip>(pack.Value.LoadAsset("Sounds/bell.wav", typeof(Loom.Audio.AudioClip)));
        // The length matches the 800 frames written, so the clip that was decoded ahead is the
        // whole sound.
        Assert.Equal(800, clip.LengthFrames);
        Assert.Empty(pack.Value.DecodedOnLoop);
    }

    private const string Cutscene = """
        { "$template": 1, "name": "Cutscene",
          "components": [ { "$type": "SequencePlayer", "PlayOnStart": false, "Asset": { "$asset": "Sequences/tide.sequence" } } ],
          "children": [ { "name": "Film" } ] }
        """;

    /// <summary>
    /// The clips give the bare name "tide", and the fetch expected for it is Videos/tide.video. Two
    /// clips share the name, to show that a repeated film is fetched once.
    /// </summary>
    private const string TideSequence = """
        { "duration": 2,
          "tracks": [ { "type": "video", "target": "Film", "clips": [ { "start": 0, "duration": 1, "clip": "tide", "displayName": "TideFilm" },
                                                                       { "start": 1, "duration": 1, "clip": "tide", "displayName": "TideFilm" } ] },
                      { "type": "activation", "target": "Film", "clips": [ { "start": 0, "duration": 2 } ] } ] }
        """;

    /// <summary>A film of two frames of two by two pixels, as the content build packs it.</summary>
    private static byte[] Film(string folder)
    {
        Directory.CreateDirectory(folder);
        for (var i = 0; i < 2; i++)
            File.WriteAllBytes(Path.Combine(folder, i + ".png"), Picture(2, 2));
        // A null from Pack becomes an exception here, so a film that can't be built fails at its
        // cause and not later as a missing asset.
        return Loom.Media.Video.VideoBuilder.Pack(folder, 8, null, "tide") ?? throw new InvalidOperationException("the film does not pack");
    }

    [Fact]
    public void The_films_a_named_sequence_plays_are_decoded_ahead_and_their_load_decodes_nothing_on_the_loop()
    {
        // The random part of the name keeps test runs on the same machine out of each other's
        // folders.
        var folder = Path.Combine(Path.GetTempPath(), "read-ahead-film-" + Guid.NewGuid().ToString("N"));
        try
        {
            var writer = new BundleWriter()
                .Add("Pages/Cutscene.prefab", ContentAssetTypes.Template, Json(Cutscene))
                .Add("Sequences/tide.sequence", Loom.Media.MediaAssetTypes.Sequence, Json(TideSequence))
                .Add("Videos/tide.video", Loom.Media.MediaAssetTypes.Video, Film(folder));
            using var pack = new PackOwner(AssetPack.LoadFromStream(new MemoryStream(writer.ToArray())));
            var source = new PackSource(pack.Value);
            var ahead = new TemplateReadAhead(source, ["Pages/Cutscene.prefab"]);

            StepUntilDone(ahead);

            // The film is named twice by the sequence and fetched once.
            Assert.Equal(["Pages/Cutscene.prefab", "Sequences/tide.sequence", "Videos/tide.video"], source.Started);
            // The sequence was read for its names too, but it is not a template and doesn't add to
            // this count.
            Assert.Equal(1, ahead.TemplatesWalked);
            var film = Assert.IsType<Loom.Media.Video.VideoClip>(pack.Value.LoadAsset("Videos/tide.video", typeof(Loom.Media.Video.VideoClip)));
            Assert.Equal(2, film.FrameCount);
            Assert.Empty(pack.Value.DecodedOnLoop);
        }
        finally
        {
            // In a finally block, so the frame pictures are removed even when an assertion fails.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Files_no_worker_may_decode_are_decoded_on_the_loop_one_a_frame_before_the_read_ahead_is_done()
    {
        var writer = new BundleWriter()
            .Add("Pages/Chart.prefab", ContentAssetTypes.Template, Json(Chart))
            .Add("UI/door.png", AssetTypes.Texture, Picture(4, 3))
            .Add("Data/tides.json", ContentAssetTypes.Json, Json("{ \"high\": [ 6, 18 ] }"))
            .Add("Data/moon.json", ContentAssetTypes.Json, Json("{ \"full\": 14 }"));
        using var pack = new PackOwner(AssetPack.LoadFromStream(new MemoryStream(writer.ToArray())));
        var source = new PackSource(pack.Value);
        var ahead = new TemplateReadAhead(source, ["Pages/Chart.prefab"]);

        // Written out instead of calling StepUntilDone because the source needs the step number:
        // it goes up before each Step, so the first step is recorded as 1.
        while (!ahead.IsDone)
        {
            Assert.True(source.Steps++ < 100, "the read-ahead never ended");
            ahead.Step();
            Assert.True(LoopTasks.WaitForWorkers(Patience), "the workers never ended");
        }

        Assert.Equal(2, ahead.DecodedOnLoop);
        Assert.Equal(["Data/tides.json", "Data/moon.json"], source.DecodedHere.Select(d => d.Address));
        // Different step numbers show that the two tables were not decoded in the same frame.
        Assert.NotEqual(source.DecodedHere[0].Step, source.DecodedHere[1].Step);
        // The tables are absent because they were decoded on the loop and never began as a fetch.
        Assert.Equal(["Pages/Chart.prefab", "UI/door.png"], source.Started);
        // Their loads find them decoded: nothing is decoded on the loop by a load.
        Assert.Contains("14", Assert.IsType<TextAsset>(pack.Value.LoadAsset("Data/moon.json", typeof(TextAsset))).Text, StringComparison.Ordinal);
        Assert.NotNull(pack.Value.LoadAsset("Data/tides.json", typeof(TextAsset)));
        // The pack's list stays empty although the read-ahead counted two decodings on the loop:
        // DecodeAhead does not enter it, while a load that has to decode does.
        Assert.Empty(pack.Value.DecodedOnLoop);
        // A file decoded already is not decoded again.
        Assert.False(pack.Value.DecodeAhead("Data/moon.json"));
    }

    [Fact]
    public void What_is_decoded_already_is_walked_without_a_fetch_and_a_missing_template_ends_quietly()
    {
        // Without the handle, the door's reference to Parts/Handle.prefab leads nowhere, and the
        // read-ahead must still come to an end.
        using var pack = new PackOwner(Pack(withHandle: false));
        Assert.IsType<Template>(pack.Value.LoadAsset("Pages/Door.prefab", typeof(Template)));
        Assert.NotNull(pack.Value.LoadAsset("UI/door.png", typeof(Texture2D)));
        var source = new PackSource(pack.Value);
        var ahead = new TemplateReadAhead(source, ["Pages/Door.prefab"]);

        StepUntilDone(ahead);

        Assert.Equal(1, ahead.TemplatesWalked);
        // The door's template and picture were decoded by the loads above and the handle isn't in
        // the pack, which leaves the knob's picture as the single fetch. The door is still walked,
        // or the knob would not have been found.
        Assert.Equal(["UI/knob.png"], source.Started);
        Assert.Equal(1, ahead.Fetched);
        // The two loads before the read-ahead decoded on the loop; the knob taken after it does not.
        Assert.NotNull(pack.Value.LoadAsset("UI/knob.png", typeof(Texture2D)));
        Assert.Equal(["Pages/Door.prefab", "UI/door.png"], pack.Value.DecodedOnLoop);
    }

    [Fact]
    public void A_broken_template_is_left_to_its_build_and_the_rest_is_still_read()
    {
        // The door's JSON breaks off after "name":, so it can be fetched but not parsed.
        using var pack = new PackOwner(Pack(door: "{ \"$template\": 1, \"name\": "));
        var source = new PackSource(pack.Value);
        // The handle is given as a starting address of its own, since the broken door can't lead
        // to it.
        var ahead = new TemplateReadAhead(source, ["Pages/Door.prefab", "Parts/Handle.prefab"]);

        StepUntilDone(ahead);

        Assert.Equal(1, ahead.TemplatesWalked);
        Assert.Contains("UI/handle.png", source.Started);
        // The picture is in the pack, but the text that would have named it was replaced, so
        // nothing asks for it.
        Assert.DoesNotContain("UI/door.png", source.Started);
    }

    [Fact]
    public void Disposing_gives_back_the_source_once_and_stops_the_reading()
    {
        using var pack = new PackOwner(Pack());
        var source = new PackSource(pack.Value);
        var ahead = new TemplateReadAhead(source, ["Pages/Door.prefab"]);
        // One step begins the fetch of the door's template and leaves the read-ahead unfinished,
        // so it is disposed in the middle of its work.
        ahead.Step();
        Assert.False(ahead.IsDone);

        ahead.Dispose();
        ahead.Dispose();
        Assert.True(LoopTasks.WaitForWorkers(Patience));
        // The door's template has been fetched by now, so a read-ahead still at work would go on
        // to the pictures it names. Started shows that it doesn't.
        ahead.Step();

        Assert.Equal(1, source.Disposals);
        Assert.True(ahead.IsDone);
        Assert.Equal(["Pages/Door.prefab"], source.Started);
    }

    /// <summary>
    /// JSON tables are not among the rows, as they are decoded on the loop.
    /// </summary>
    [Theory]
    [InlineData(ContentAssetTypes.Template)]
    [InlineData(Loom.Media.MediaAssetTypes.Figure)]
    [InlineData(AssetTypes.Texture)]
    [InlineData(Loom.Audio.AudioAssetTypes.Audio)]
    [InlineData(Loom.Audio.AudioAssetTypes.AudioStream)]
    [InlineData(Loom.Media.MediaAssetTypes.Video)]
    [InlineData(Loom.Media.MediaAssetTypes.Sequence)]
    public void Templates_figures_pictures_sounds_films_and_sequences_decode_on_workers(string typeName)
    {
        // The name must be a registered type; otherwise the test fails here, before the flag is
        // read.
        Assert.True(AssetTypes.TryGet(typeName, out var kind));
        Assert.True(kind.DecodesOffLoop);
    }

    [Fact]
    public void A_run_ends_when_everything_is_read()
    {
        using var pack = new PackOwner(Pack());
        var ahead = new TemplateReadAhead(new PackSource(pack.Value), ["Pages/Door.prefab"]);
        // Run returns an enumerator, moved by hand here with one MoveNext for each frame and a
        // wait for the workers in between.
        var run = ahead.Run();
        var frames = 0;
        while (run.MoveNext())
        {
            Assert.True(frames++ < 100, "the run never ended");
            Assert.True(LoopTasks.WaitForWorkers(Patience));
        }

        Assert.True(ahead.IsDone);
        // The same three pictures wait as when the test calls Step itself.
        Assert.Equal(3, pack.Value.PendingPrefetches);
    }

    /// <summary>Closes the pack at the end of a test.</summary>
    private sealed class PackOwner(AssetPack pack) : IDisposable
    {
        public AssetPack Value { get; } = pack;

        /// <summary>
        /// Called through the using declarations, so the pack is unloaded even when an assertion
        /// throws.
        /// </summary>
        public void Dispose() => Value.Unload(true);
    }
}
