/*
 * Builds small bundles in memory with BundleWriter, opens them as AssetPack and checks what
 * loading by path and type returns. Most go through PositionlessStream, which refuses Position and
 * returns short reads, so the pack has to seek from the start and loop until an entry is complete.
 * The tests cover views of one entry, decoding ahead on a worker or on the calling thread, and
 * unloading. Decoders are looked up in the static AssetTypes registry, so the test types must be
 * registered before their entries are loaded.
 */
using System.Text;
using Loom.Content;
using Loom.Graphics;
using Xunit;
using Loom.Content.Bundles;

namespace Loom.Tests.Content.Bundles;

public class AssetPackTests
{
    /// <summary>
    /// Gives an opaque picture of a single red shade as PNG bytes, four bytes per pixel before
    /// encoding; 3 × 2 needs 24.
    /// </summary>
    private static byte[] Picture(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 200;
            rgba[i + 3] = 255;
        }
        return PngEncoder.Encode(rgba, width, height);
    }

    private static AssetPack Pack(BundleWriter writer) => AssetPack.LoadFromStream(new PositionlessStream(writer.ToArray()));

    [Fact]
    public void Entries_decode_by_their_type_and_only_as_that_type()
    {
        // The note starts with the UTF-8 byte order mark EF BB BF, which decoding must strip for
        // the text to match.
        var pack = Pack(new BundleWriter()
            .Add("UI/lamp.png", AssetTypes.Texture, Picture(3, 2))
            .Add("Text/note.txt", AssetTypes.Text, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("雾中灯")])
            .Add("Data/raw.bin", AssetTypes.Bytes, [9, 8, 7]));

        var texture = Assert.IsType<Texture2D>(pack.LoadAsset("UI/lamp.png", typeof(Texture2D)));
        Assert.Equal((3, 2, "lamp"), (texture.Width, texture.Height, texture.Name));
        // Asking again, even as plain object, returns the same instance rather than a second
        // decode.
        Assert.Same(texture, pack.LoadAsset("UI/lamp.png", typeof(object)));
        var sprite = Assert.IsType<Sprite>(pack.LoadAsset("UI/lamp.png", typeof(Sprite)));
        Assert.Same(texture, sprite.Texture);
        Assert.Same(sprite, pack.LoadAssetWithSubAssets("UI/lamp.png", typeof(Sprite)).Single().Asset);

        var text = Assert.IsType<TextAsset>(pack.LoadAsset("Text/note.txt", typeof(TextAsset)));
        Assert.Equal(("note", "雾中灯"), (text.Name, text.Text));
        // A type the entry cannot give yields null, as does a missing path; neither throws.
        Assert.Null(pack.LoadAsset("Text/note.txt", typeof(Texture2D)));
        Assert.Equal([9, 8, 7], Assert.IsType<byte[]>(pack.LoadAsset("Data/raw.bin", typeof(byte[]))));
        Assert.Null(pack.LoadAsset("Data/none.bin", typeof(object)));
        Assert.Empty(pack.LoadAssetWithSubAssets("Data/none.bin", typeof(object)));
    }

    [Fact]
    public void Other_views_of_a_decoded_entry_do_not_read_its_bytes_again()
    {
        var stream = new PositionlessStream(new BundleWriter().Add("UI/lamp.png", AssetTypes.Texture, Picture(3, 2)).ToArray());
        var pack = AssetPack.LoadFromStream(stream);
        var texture = Assert.IsType<Texture2D>(pack.LoadAsset("UI/lamp.png", typeof(Texture2D)));
        // The stream has no position to rely on, so reading an entry's bytes takes a seek; an
        // unchanged count means nothing was read again.
        var seeks = stream.Seeks;

        Assert.Same(texture, Assert.IsType<Sprite>(pack.LoadAsset("UI/lamp.png", typeof(Sprite))).Texture);
        // The two views are the texture and the sprite made from it.
        Assert.Equal(2, pack.LoadAssetWithSubAssets("UI/lamp.png", typeof(object)).Count);
        Assert.Null(pack.LoadAsset("UI/lamp.png", typeof(TextAsset)));

        Assert.Equal(seeks, stream.Seeks);
    }

    [Fact]
    public void A_broken_picture_and_an_unknown_type_raise_data_errors()
    {
        // Both entries are accepted when the pack opens; the errors come only when each is loaded.
        var pack = Pack(new BundleWriter()
            .Add("UI/bad.png", AssetTypes.Texture, [1, 2, 3])
            .Add("UI/odd.thing", "no-such-type", [1]));
        Assert.Throws<InvalidDataException>(() => pack.LoadAsset("UI/bad.png", typeof(Texture2D)));
        Assert.Throws<InvalidDataException>(() => pack.LoadAsset("UI/odd.thing", typeof(object)));
    }

    /// <summary>
    /// Records its disposal, which shows whether the pack disposed what it had loaded.
    /// </summary>
    private sealed class Handle(string name) : IDisposable
    {
        public string Name { get; } = name;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public async Task A_load_that_waits_for_its_decode_ahead_is_recorded_and_one_that_finds_it_done_is_not()
    {
        // Holds the decoder back until it is set, and stays set afterwards, so the second entry's
        // decode passes straight through.
        using var gate = new ManualResetEventSlim(false);
        // decodesOffLoop lets Prefetch run this decoder on a worker; without it the load would
        // have nothing to wait for.
        AssetTypes.Register("test-gated", data =>
        {
            gate.Wait();
            return new Handle(data.Name);
        }, decodesOffLoop: true);
        var pack = Pack(new BundleWriter().Add("x/late.bin", "test-gated", []).Add("x/early.bin", "test-gated", []));
        // Bounds each wait, so a load that hangs fails the test instead of blocking the run.
        var patience = TimeSpan.FromSeconds(30);

        Assert.True(pack.Prefetch("x/late.bin"));
        // The load blocks until the gate opens, so it needs another thread; on this one, gate.Set
        // would never be reached.
        var load = Task.Run(() => pack.LoadAsset("x/late.bin", typeof(Handle)));
        // The load notes its wait before it blocks on the decode; then the decode may end.
        Assert.True(SpinWait.SpinUntil(() => pack.WaitedOnLoop.Count > 0, patience), "the load never waited");
        gate.Set();
        Assert.IsType<Handle>(await load.WaitAsync(patience));

        Assert.True(pack.Prefetch("x/early.bin"));
        // Waits for the worker to finish, so the following load finds a ready result and records
        // no wait.
        Assert.True(SpinWait.SpinUntil(() => !pack.IsFetching("x/early.bin"), patience));
        Assert.IsType<Handle>(pack.LoadAsset("x/early.bin", typeof(Handle)));

        Assert.Equal(["x/late.bin"], pack.WaitedOnLoop);
        Assert.Empty(pack.DecodedOnLoop);
        pack.Unload(true);
    }

    /// <summary>A data asset that notes the thread its order was read on.</summary>
    public sealed class ThreadNotedRecord : DataAsset
    {
        private int order;

        public ThreadNotedRecord? next;

        public int Order
        {
            get => order;
            // Reading the "Order" key goes through this setter, which also notes the thread that
            // did the decoding.
            set
            {
                order = value;
                ReadOn = Environment.CurrentManagedThreadId;
            }
        }

        /// <summary>
        /// Kept out of the serialized members, as it describes a run and not the asset's data.
        /// </summary>
        [NotSerialized]
        public int ReadOn { get; private set; }
    }

    /// <summary>
    /// A data asset whose bytes name no other asset is decoded by a worker ahead of its load; one that names another
    /// (plainly, or behind an escaped key) is left to the loop, where references resolve.
    /// </summary>
    [Fact]
    public void A_data_asset_naming_no_other_decodes_on_a_worker_and_one_naming_another_on_the_loop()
    {
        static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);
        var pack = Pack(new BundleWriter()
            .Add("Data/alone.asset", ContentAssetTypes.Data, Json("""{ "$type": "ThreadNotedRecord", "Order": 3 }"""))
            .Add("Data/named.asset", ContentAssetTypes.Data, Json("""{ "$type": "ThreadNotedRecord", "Order": 4, "next": { "$asset": "Data/named.asset" } }"""))
            .Add("Data/escaped.asset", ContentAssetTypes.Data, Json("""{ "$type": "ThreadNotedRecord", "Order": 5, "next": { "\u0024asset": "Data/escaped.asset" } }""")));
        // The test's own thread plays the loop, since the loads below are called from it.
        var loop = Environment.CurrentManagedThreadId;

        Assert.True(pack.Prefetch("Data/alone.asset"));
        Assert.True(SpinWait.SpinUntil(() => !pack.IsFetching("Data/alone.asset"), TimeSpan.FromSeconds(30)));
        var alone = Assert.IsType<ThreadNotedRecord>(pack.LoadAsset("Data/alone.asset", typeof(ThreadNotedRecord)));
        Assert.Equal(3, alone.Order);
        Assert.NotEqual(loop, alone.ReadOn);

        foreach (var (path, order) in new[] { ("Data/named.asset", 4), ("Data/escaped.asset", 5) })
        {
            // Prefetch returns false because no worker may decode this entry; DecodeAhead then
            // accepts it on the calling thread.
            Assert.False(pack.Prefetch(path), path);
            Assert.True(pack.DecodeAhead(path), path);
            var record = Assert.IsType<ThreadNotedRecord>(pack.LoadAsset(path, typeof(ThreadNotedRecord)));
            Assert.Equal((order, loop), (record.Order, record.ReadOn));
            // Its reference (to itself) resolved as the loop resolves references.
            Assert.Same(record, record.next);
        }
        // Two records were read on this thread after DecodeAhead, and still nothing is listed as
        // decoded on the loop.
        Assert.Empty(pack.DecodedOnLoop);
        Assert.Empty(pack.WaitedOnLoop);
        pack.Unload(true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_disposes_loaded_objects_only_when_asked(bool unloadAll)
    {
        // Both cases register the same name, so a repeated registration has to be accepted.
        AssetTypes.Register("test-handle", data => new Handle(data.Name));
        var pack = Pack(new BundleWriter().Add("x/h.bin", "test-handle", []));
        var handle = Assert.IsType<Handle>(pack.LoadAsset("x/h.bin", typeof(Handle)));

        // Either way the pack closes and refuses further loads; the flag decides only whether
        // loaded objects are disposed.
        pack.Unload(unloadAll);

        Assert.Equal(unloadAll, handle.Disposed);
        Assert.False(pack.IsOpen);
        Assert.Throws<ObjectDisposedException>(() => pack.LoadAsset("x/h.bin", typeof(Handle)));
    }

    [Fact]
    public void A_bundle_file_opened_from_disk_is_released_on_unload()
    {
        var path = Path.Combine(Path.GetTempPath(), "loom-pack-" + Guid.NewGuid().ToString("N") + ".bundle");
        File.WriteAllBytes(path, new BundleWriter().Add("a.bin", AssetTypes.Bytes, [5]).ToArray());
        try
        {
            var pack = AssetPack.LoadFromFile(path);
            Assert.Equal([5], (byte[])pack.LoadAsset("a.bin", typeof(byte[]))!);
            pack.Unload(true);
            // On Windows this delete throws while the pack still holds the file open.
            File.Delete(path);
            Assert.False(File.Exists(path));
        }
        finally
        {
            // Removes the file when an earlier step failed.
            if (File.Exists(path))
                File.Delete(path);
        }
    }
}
