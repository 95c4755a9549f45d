/*
 * Tests how a clip key is turned into a clip: a bound clip comes first, a disk: key reads a file,
 * and a url: key goes through a cache file filled by a download. A url: key without a usable cache
 * file gives null at first and starts the download; the tests then call SettleDownloads and ask
 * again. A headless host supplies the persistent folder and the frames, and a loopback server
 * counts the requests. That count is how the tests prove that nothing is fetched twice.
 */
using Loom;
using Loom.Headless;
using Vesk.Forge;
using Vesk.Sound;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Sound;

/// <summary>The stage's clip source: bound clips, files read once, downloads cached once, against a loopback server.</summary>
[Collection(WorldCollection.Name)]
public sealed class ClipLoaderTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly LoopbackHttpServer server = new();
    private readonly CustomSound2DAudioClipLoader loader;

    public ClipLoaderTests()
    {
        Log.EchoToConsole = false;
        var owner = new SceneObject("Game");
        // No asset manager is given, so these tests rely on bindings, files and downloads alone.
        loader = new CustomSound2DAudioClipLoader(null, owner.AddComponent<Sound2D>());
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Steps until the loader's own downloads are done, bounded by wall time. Other tests' requests may still be in
    /// flight (a server that never answers, on purpose), so the whole process being idle is not what is waited for.
    /// </summary>
    private void SettleDownloads()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (loader.downloading.Count > 0 && DateTime.UtcNow < deadline)
        {
            // Each round waits at most 50 ms and then steps one frame, so the loader can finish
            // its work between checks of its own list.
            ForgeWebRequest.WaitUntilIdle(TimeSpan.FromMilliseconds(50));
            host.Step();
        }
        // Turns a timeout into a failure, so callers can count on no download being left.
        Assert.Empty(loader.downloading);
    }

    [Fact]
    public void Cache_files_are_named_by_the_upper_case_md5_of_the_address_in_the_audio_folder()
    {
        var path = loader.Convert2DiskFilePath("abc");

        // The hash is the well-known MD5 of "abc". The name is joined with a plain slash on every
        // platform and has no extension.
        Assert.Equal(Path.Combine(host.PersistentFolder, "audio") + "/900150983CD24FB0D6963F7D28E17F72", path);
        // Asking for the path also creates the folder, so a caller may write to that path straight
        // away.
        Assert.True(Directory.Exists(Path.Combine(host.PersistentFolder, "audio")));
    }

    /// <summary>
    /// The prefix is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("disk:")]
    [InlineData("DISK:")]
    [InlineData("Disk:")]
    public void A_disk_key_reads_its_file_once_and_keeps_the_clip(string prefix)
    {
        var file = Path.Combine(host.PersistentFolder, "tone.mp3");
        // The bytes are a WAVE although the name ends in mp3, so the format has to be told from
        // the content and not from the extension.
        File.WriteAllBytes(file, SoundClips.Wave(0.5));

        var first = loader.LoadAudioClip(prefix + file);
        // With the file gone, the second load can succeed only from the clip kept in memory.
        File.Delete(file);
        var second = loader.LoadAudioClip(prefix + file);

        Assert.NotNull(first);
        Assert.Equal(0.5f, first.Length, 2);
        Assert.Same(first, second);
    }

    [Fact]
    public void A_disk_key_whose_file_is_missing_or_broken_gives_none_after_the_error_line()
    {
        var file = Path.Combine(host.PersistentFolder, "broken.mp3");
        File.WriteAllBytes(file, "not sound"u8.ToArray());

        Assert.Null(loader.LoadAudioClip("disk:" + file));
        Assert.Null(loader.LoadAudioClip("disk:" + file + ".gone"));

        // One error line for each failure: the first file exists but cannot be decoded, the second
        // is not there.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("LoadAudioClipFromDisk ??? ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_url_key_downloads_once_then_loads_from_the_cache()
    {
        server.Route("/bgm.mp3", new HttpRoute { Body = SoundClips.Wave(0.25) });
        var key = "url:" + server.Url("/bgm.mp3");

        // The first request answers null and starts the download; the caller is expected to ask
        // again later.
        Assert.Null(loader.LoadAudioClip(key));
        // Asked again while it downloads: no second download. A loopback download may already be done by now, so
        // the answer is no clip yet or the finished one, never a second request.
        loader.LoadAudioClip(key);
        Assert.True(loader.downloading.Count <= 1);
        SettleDownloads();

        var clip = loader.LoadAudioClip(key);
        Assert.NotNull(clip);
        Assert.Same(clip, loader.LoadAudioClip(key));
        Assert.Single(server.Requests);
        // A finished download must leave no temporary file beside the cache file.
        Assert.Empty(Directory.GetFiles(Path.Combine(host.PersistentFolder, "audio"), "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_truncated_cache_file_is_deleted_and_fetched_again()
    {
        var body = SoundClips.Wave(0.25);
        server.Route("/fx.mp3", new HttpRoute { Body = body });
        var url = server.Url("/fx.mp3");
        var cache = loader.Convert2DiskFilePath(url);
        // Twenty bytes end inside the WAVE header, so the file exists but cannot be decoded. Its
        // mere presence must not count as a cache hit.
        File.WriteAllBytes(cache, body[..20]);

        Assert.Null(loader.LoadAudioClip("url:" + url));
        SettleDownloads();

        // The whole body has replaced the cut one, and the single request below shows that one
        // download was enough.
        Assert.Equal(body, File.ReadAllBytes(cache));
        Assert.NotNull(loader.LoadAudioClip("url:" + url));
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_failed_download_is_logged_leaves_no_cache_file_and_the_next_request_tries_again()
    {
        server.Route("/gone.mp3", new HttpRoute { Status = 404 });
        var url = server.Url("/gone.mp3");

        Assert.Null(loader.LoadAudioClip("url:" + url));
        SettleDownloads();
        // The error reply must not be stored, or later loads would take it for a clip.
        Assert.False(File.Exists(loader.Convert2DiskFilePath(url)));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("404", StringComparison.Ordinal));

        // The same address twice in one call starts one download. The server then counts two
        // requests in all: the failed one above and this one.
        loader.Predownload([url, url]);
        Assert.Single(loader.downloading);
        SettleDownloads();
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void A_bound_clip_wins_over_every_other_source_and_a_new_binding_replaces_it()
    {
        var file = Path.Combine(host.PersistentFolder, "tone.mp3");
        // The file is valid and would load by itself, so getting the bound clip proves that
        // bindings are looked up first.
        File.WriteAllBytes(file, SoundClips.Wave(0.1));
        var first = SoundClips.Clip("a", 0.1);
        var second = SoundClips.Clip("b", 0.1);

        loader.Binding("disk:" + file, first);
        Assert.Same(first, loader.LoadAudioClip("disk:" + file));
        loader.Binding("disk:" + file, second);
        Assert.Same(second, loader.LoadAudioClip("disk:" + file));
    }
}
