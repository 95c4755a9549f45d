/*
 * Runs a real download queue against a loopback HTTP server and checks completion states, bytes on
 * disk, requests sent and reports written. A test usually serves a body, queues an item for a
 * target in a temporary folder, then calls run.Await, which ticks the queue on the test's thread
 * because completion events are raised there. Unfinished work lives beside the target: the bytes
 * in ".tmp_" and the expected digest in ".tmp.d". Tests about resuming either plant those two
 * files or leave them behind with a first attempt that breaks off. xUnit builds a new instance for
 * each test case, so server, folder and queue start fresh.
 */
using Vesk.Networking;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Networking;

public sealed class FileDownloadQueueTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly TempFolder folder = new();
    private readonly DownloadRun run = new();

    /// <summary>
    /// The run goes first: its disposal calls MarkDone, which stops the workers while the server
    /// and the folder they use still exist.
    /// </summary>
    public void Dispose()
    {
        run.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Publishes seeded bytes under the name and picks a target in the temporary folder without
    /// creating it. The "with" copy replaces only the body, so a caller's route keeps its drop,
    /// stall or range settings.
    /// </summary>
    private (byte[] body, string url, string target) Serve(string name, int size, HttpRoute? route = null, int seed = 1)
    {
        var body = DownloadRun.Bytes(size, seed);
        server.Route("/" + name, (route ?? new HttpRoute()) with { Body = body });
        return (body, server.Url("/" + name), folder.File(name));
    }

    /// <summary>
    /// A refusal returns 0 and uses up no id: after five refusals the first accepted item still
    /// gets 1.
    /// </summary>
    [Fact]
    public void Items_without_address_or_path_are_refused_and_ids_count_up()
    {
        var (_, url, target) = Serve("a.bundle", 10);
        Assert.Equal(0, run.Queue.Queue("", target, 0, ""));
        Assert.Equal(0, run.Queue.Queue(url, "", 0, ""));
        // A range item needs a positive size, a digest and an offset of at least 0; these three
        // calls break one condition each.
        Assert.Equal(0, run.Queue.QueueRange(url, target, 0, "ab", 0));
        Assert.Equal(0, run.Queue.QueueRange(url, target, 10, "", 0));
        Assert.Equal(0, run.Queue.QueueRange(url, target, 10, "ab", -1));

        Assert.Equal(1, run.Queue.Queue(url, target, 0, ""));
        Assert.Equal(2, run.Queue.Queue(url, target + "2", 0, ""));
        Assert.Equal(3, run.Queue.Queue(url, target + "3", 0, ""));
        Assert.Equal(EWorkState.EWS_Success, run.Await(3));
    }

    /// <summary>
    /// A hint of 1000 becomes the inclusive range 0-999. Hints of 1 and 0 send no Range header at
    /// all, and both are served a one-byte body.
    /// </summary>
    [Theory]
    [InlineData(1000, "bytes=0-999")]
    [InlineData(1, null)]
    [InlineData(0, null)]
    public void A_fresh_item_asks_for_its_hinted_range_and_lands_verified(int sizeHint, string? expectedRange)
    {
        var size = sizeHint > 1 ? sizeHint : 1;
        var (body, url, target) = Serve("fresh.bundle", size);

        var id = run.Queue.Queue(url, target, sizeHint, DownloadRun.Md5(body));

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        Assert.Equal(body, File.ReadAllBytes(target));
        // Success must leave neither the work file nor the digest record behind.
        Assert.False(File.Exists(target + ".tmp_"));
        Assert.False(File.Exists(target + ".tmp.d"));
        var request = Assert.Single(server.Requests);
        Assert.Equal(expectedRange, request.Range);
        // The shared run is built with keepAlive false, which shows up as this header.
        Assert.Equal("close", request.Connection, ignoreCase: true);
    }

    /// <summary>
    /// With hint 0 and no digest, the total can only come from the response. The body is 3,145,745
    /// bytes, so it does not end on a round boundary.
    /// </summary>
    [Fact]
    public void Without_a_hint_the_transfer_is_measured_against_the_content_length_and_events_come_in_Tick()
    {
        var (body, url, target) = Serve("measured.bundle", 3 * 1024 * 1024 + 17);

        var id = run.Queue.Queue(url, target, 0, "");

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        Assert.NotEmpty(run.Progress);
        Assert.All(run.Progress, p => Assert.Equal(run.MainThreadId, p.ThreadId));
        Assert.All(run.DoneThreads, t => Assert.Equal(run.MainThreadId, t));
        // Add is a running sum for the attempt, not the step since the last event, so at the end
        // it equals the whole body.
        Assert.Contains(run.Progress, p => p.Total == body.Length && p.Now == body.Length && p.Add == body.Length);
        Assert.DoesNotContain(run.Progress, p => p.Now > body.Length);
        Assert.Equal(0, run.Queue.trackedCount);
    }

    /// <summary>
    /// An earlier attempt left <paramref name="kept"/> bytes and a digest record ("same" in either case, or
    /// another digest). The item asks for <paramref name="range"/> (null: sends nothing), brings
    /// <paramref name="transferred"/> bytes and lands the served file with its record removed.
    /// </summary>
    [Theory]
    [InlineData(5000, 1200, "same", true, "bytes=1200-4999", 3800)]
    [InlineData(5000, 1200, "SAME", true, "bytes=1200-4999", 3800)]
    [InlineData(4000, 1500, "other", true, "bytes=0-3999", 4000)]
    [InlineData(6000, 2500, "same", false, "bytes=2500-5999", 6000)]
    [InlineData(2048, 2048, "same", true, null, 0)]
    public void An_earlier_attempt_is_continued_only_when_its_record_matches_and_the_server_honours_the_range(
        int size, int kept, string record, bool honourRanges, string? range, int transferred)
    {
        // When ranges are honoured, 1200 kept bytes of 5000 leave 3800 to fetch. When they are
        // not, the full 6000 arrive and Now must end at 6000, not at 8500, so the kept 2500 are
        // dropped. With 2048 of 2048 kept, no request is needed.
        var (body, url, target) = Serve("earlier.bundle", size, new HttpRoute { HonourRanges = honourRanges });
        var digest = DownloadRun.Md5(body);
        var stale = record == "other";
        // Stale bytes come from another seed, so keeping any of them would make the final
        // comparison with the body fail.
        File.WriteAllBytes(target + ".tmp_", stale ? DownloadRun.Bytes(kept, seed: 99) : body[..kept]);
        var recorded = stale ? "0123456789abcdef0123456789abcdef" : record == "SAME" ? digest.ToUpperInvariant() : digest;
        File.WriteAllText(target + ".tmp.d", recorded + "\n");

        var id = run.Queue.Queue(url, target, body.Length, digest);

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        // Comparing the whole list also fixes the number of requests: one, or none when the kept
        // bytes are already complete.
        Assert.Equal(range is null ? [] : [range], server.Requests.Select(r => r.Range));
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ".tmp.d"));
        Assert.Contains(run.Progress, p => p.Now == size && p.Add == transferred);
    }

    /// <summary>
    /// Both statuses end in the same state, so the reports are what tells the two paths apart: 404
    /// is worded as a ProtocolError, 204 as an http error with its status name.
    /// </summary>
    [Fact]
    public void A_404_ends_through_the_network_error_path_and_a_204_through_the_status_path()
    {
        server.Route("/gone", new HttpRoute { Status = 404 });
        server.Route("/empty", new HttpRoute { Status = 204 });

        var gone = run.Queue.Queue(server.Url("/gone"), folder.File("gone"), 0, "");
        var empty = run.Queue.Queue(server.Url("/empty"), folder.File("empty"), 0, "");

        Assert.Equal(EWorkState.EWS_Failed_Terminate, run.Await(gone));
        Assert.Equal(EWorkState.EWS_Failed_Terminate, run.Await(empty));
        Assert.Contains(run.Reports, r => r.StartsWith("fdq, 下载异常 status code: ProtocolError\n404", StringComparison.Ordinal));
        Assert.Contains("fdq, 下载异常 http error: NoContent, No Content", run.Reports);
        Assert.False(File.Exists(folder.File("gone")));
        Assert.False(File.Exists(folder.File("empty")));
    }

    /// <summary>
    /// Two attempts at one target: the first loses its connection after half the body, the second
    /// must ask only for the rest.
    /// </summary>
    [Fact]
    public void A_connection_dropped_halfway_keeps_the_bytes_and_the_next_attempt_resumes_after_them()
    {
        var body = DownloadRun.Bytes(3 * 1024 * 1024, seed: 5);
        var digest = DownloadRun.Md5(body);
        server.Route("/cut", new HttpRoute { Body = body, DropAfter = body.Length / 2 });
        var target = folder.File("cut.bundle");

        var first = run.Queue.Queue(server.Url("/cut"), target, body.Length, digest);

        Assert.Equal(EWorkState.EWS_Failed_Terminate, run.Await(first));
        Assert.False(File.Exists(target));
        var kept = File.ReadAllBytes(target + ".tmp_");
        // How much reached the disk before the drop varies, so the test accepts any count from 1
        // to half and then works with the count it finds.
        Assert.InRange(kept.Length, 1, body.Length / 2);
        Assert.Equal(body[..kept.Length], kept);
        // The second attempt can continue only because this record still matches its digest.
        Assert.True(File.Exists(target + ".tmp.d"));

        // Routes the same address again without the drop, so the retry can finish.
        server.Route("/cut", new HttpRoute { Body = body });
        var second = run.Queue.Queue(server.Url("/cut"), target, body.Length, digest);

        Assert.Equal(EWorkState.EWS_Success, run.Await(second));
        // The range starts at the first missing byte and its end is inclusive: with 1,000,000
        // bytes kept it would read 1000000-3145727.
        Assert.Equal($"bytes={kept.Length}-{body.Length - 1}", server.Requests[^1].Range);
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    /// <summary>
    /// The body arrives complete but cannot match the digest asked for. Work file and record must
    /// both go, or the next attempt would resume from bad bytes.
    /// </summary>
    [Fact]
    public void A_file_whose_digest_differs_is_deleted_with_its_digest_record()
    {
        var (body, url, target) = Serve("corrupt.bundle", 3000);
        var wrong = "ffffffffffffffffffffffffffffffff";

        var id = run.Queue.Queue(url, target, body.Length, wrong);

        Assert.Equal(EWorkState.EWS_Failed_Corrupt, run.Await(id));
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(target + ".tmp_"));
        Assert.False(File.Exists(target + ".tmp.d"));
        // The report gives the expected digest first and the computed one second.
        Assert.Contains($"fdq, 文件已损坏, {wrong} -> {DownloadRun.Md5(body)}", run.Reports);
    }

    /// <summary>
    /// The digest must be checked before the target is replaced; otherwise the earlier 2000 bytes
    /// would be lost to a body that fails.
    /// </summary>
    [Fact]
    public void A_damaged_body_never_takes_the_final_name_and_the_file_there_stays_as_it_was()
    {
        var (body, url, target) = Serve("kept.bundle", 3000);
        var earlier = DownloadRun.Bytes(2000, seed: 7);
        File.WriteAllBytes(target, earlier);

        // This digest belongs to other bytes of the same length, so only the digest check can
        // reject the body.
        var id = run.Queue.Queue(url, target, body.Length, DownloadRun.Md5(DownloadRun.Bytes(3000, seed: 9)));

        Assert.Equal(EWorkState.EWS_Failed_Corrupt, run.Await(id));
        Assert.Equal(earlier, File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ".tmp_"));
        Assert.False(File.Exists(target + ".tmp.d"));
    }

    /// <summary>
    /// The suffix picks the path that is blocked: the digest record, the work file or, when empty,
    /// the target itself.
    /// </summary>
    [Theory]
    [InlineData(".tmp.d")]
    [InlineData(".tmp_")]
    [InlineData("")]
    public void A_file_that_cannot_be_written_ends_once_with_an_io_failure(string blockedSuffix)
    {
        // A folder where the digest record, the work file or the target must go makes that step fail.
        var (body, url, target) = Serve("blocked.bundle", 3000);
        var blocked = Directory.CreateDirectory(target + blockedSuffix).FullName;
        // A file inside keeps the folder from being removed by a plain, non-recursive delete.
        File.WriteAllText(Path.Combine(blocked, "keep"), "");

        var id = run.Queue.Queue(url, target, body.Length, DownloadRun.Md5(body));

        Assert.Equal(EWorkState.EWS_Failed_IO, run.Await(id));
        Assert.True(Directory.Exists(blocked));
        Assert.NotEmpty(run.Reports);
        Assert.All(run.Reports, r => Assert.StartsWith("fdq, ", r));
        // Extra passes give a wrongly repeated completion the chance to show up before the order
        // is checked.
        for (var i = 0; i < 20; i++)
            run.Queue.Tick();
        Assert.Equal([id], run.DoneOrder);
        // With only the target blocked, the transfer itself succeeds and its complete bytes stay
        // in the work file.
        if (blockedSuffix == "")
            Assert.Equal(body, File.ReadAllBytes(target + ".tmp_"));
        else
            Assert.False(File.Exists(target));
    }

    /// <summary>
    /// The digest has to cover the kept bytes as well as the new ones, since the damage here sits
    /// in the part that is not fetched again.
    /// </summary>
    [Fact]
    public void A_resumed_item_whose_kept_bytes_were_damaged_fails_its_digest_check()
    {
        var (body, url, target) = Serve("damaged.bundle", 700_000);
        var kept = body[..300_000];
        // Slicing an array copies it, so this changes the kept bytes but not the served body.
        kept[123_456] ^= 0x5a;
        File.WriteAllBytes(target + ".tmp_", kept);
        var digest = DownloadRun.Md5(body);
        File.WriteAllText(target + ".tmp.d", digest + "\n");

        var id = run.Queue.Queue(url, target, body.Length, digest);

        Assert.Equal(EWorkState.EWS_Failed_Corrupt, run.Await(id));
        Assert.Equal("bytes=300000-699999", server.Requests[^1].Range);
        Assert.False(File.Exists(target));
        // The reported digest must be that of the whole file: 300,000 kept bytes, one of them
        // wrong, followed by the 400,000 fetched.
        var landed = kept.Concat(body[300_000..]).ToArray();
        Assert.Contains($"fdq, 文件已损坏, {digest} -> {DownloadRun.Md5(landed)}", run.Reports);
    }

    /// <summary>
    /// DownloadRun.Md5 yields lower case, so the comparison must ignore case.
    /// </summary>
    [Fact]
    public void An_upper_case_digest_matches()
    {
        var (body, url, target) = Serve("upper.bundle", 3000);

        var id = run.Queue.Queue(url, target, body.Length, DownloadRun.Md5(body).ToUpperInvariant());

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    /// <summary>
    /// A chunked answer carries no Content-Length, and there is no hint or digest either. The
    /// missing end of the chunked stream is the one sign that 700 KiB of 2 MiB is not the whole
    /// body.
    /// </summary>
    [Fact]
    public void A_body_of_unknown_length_cut_short_is_never_a_success()
    {
        var (_, url, target) = Serve("unknown.bundle", 2 * 1024 * 1024,
            new HttpRoute { Chunked = true, DropAfter = 700 * 1024 });

        var id = run.Queue.Queue(url, target, 0, "");

        Assert.Equal(EWorkState.EWS_Failed_Terminate, run.Await(id));
        Assert.False(File.Exists(target));
        Assert.True(File.Exists(target + ".tmp_"));
    }

    /// <summary>
    /// The counterpart to the cut body: here the stream ends properly, so an unknown length alone
    /// must not count as a failure.
    /// </summary>
    [Fact]
    public void A_chunked_body_of_unknown_length_that_ends_cleanly_is_a_success()
    {
        var (body, url, target) = Serve("chunked.bundle", 300 * 1024, new HttpRoute { Chunked = true });

        var id = run.Queue.Queue(url, target, 0, "");

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    /// <summary>
    /// Content-Length of a partial answer covers just the 5000 bytes sent, so the 9000 of the full
    /// file must be taken from Content-Range.
    /// </summary>
    [Fact]
    public void A_resumed_item_without_a_hint_is_measured_against_the_whole_file_from_Content_Range()
    {
        var (body, url, target) = Serve("nohint.bundle", 9000);
        var digest = DownloadRun.Md5(body);
        File.WriteAllBytes(target + ".tmp_", body[..4000]);
        File.WriteAllText(target + ".tmp.d", digest + "\n");

        var id = run.Queue.Queue(url, target, 0, digest);

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        // Without a size there is no end to name, so the range stays open after the 4000 kept
        // bytes.
        Assert.Equal("bytes=4000-", Assert.Single(server.Requests).Range);
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    /// <summary>
    /// The digest is that of the slice, not of the served file. Offset 3000 with size 4000 gives
    /// the inclusive end 6999.
    /// </summary>
    [Fact]
    public void A_range_item_fetches_only_its_bytes_and_verifies_them()
    {
        var (body, url, target) = Serve("ranged.bundle", 10_000);
        var part = body[3000..7000];

        var id = run.Queue.QueueRange(url, target, part.Length, DownloadRun.Md5(part), 3000);

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        Assert.Equal("bytes=3000-6999", Assert.Single(server.Requests).Range);
        Assert.Equal(part, File.ReadAllBytes(target));
    }

    /// <summary>
    /// An ordinary item can start over when the server ignores its range, but here the answer
    /// begins at byte 0 instead of 3000. The state is Terminate, not Corrupt, so the item ends as a
    /// failed transfer rather than at the digest check.
    /// </summary>
    [Fact]
    public void A_range_item_answered_with_the_whole_file_fails_instead_of_storing_the_wrong_bytes()
    {
        var (body, url, target) = Serve("whole.bundle", 10_000, new HttpRoute { HonourRanges = false });
        var part = body[3000..7000];

        var id = run.Queue.QueueRange(url, target, part.Length, DownloadRun.Md5(part), 3000);

        Assert.Equal(EWorkState.EWS_Failed_Terminate, run.Await(id));
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void Writing_in_place_fills_the_target_itself_and_keep_alive_reuses_the_connection()
    {
        // Hides the field of the same name. A single worker handles both items one after the
        // other, which lets the second reuse the first one's connection.
        using var run = new DownloadRun(threads: 1, resumable: false, keepAlive: true);
        run.Queue.writeInPlace = true;
        var (body, url, target) = Serve("inplace.bundle", 50_000);

        var first = run.Queue.Queue(url, target, body.Length, DownloadRun.Md5(body));
        var second = run.Queue.Queue(url, target + ".again", body.Length, "");

        Assert.Equal(EWorkState.EWS_Success, run.Await(first));
        Assert.Equal(EWorkState.EWS_Success, run.Await(second));
        Assert.Equal(body, File.ReadAllBytes(target));
        // Writing in place must not go through a work file.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp_"));
        // With keepAlive true no Connection header is sent, and both requests share one
        // connection.
        Assert.All(server.Requests, r => Assert.Null(r.Connection));
        Assert.Equal(1, server.ConnectionCount);
    }

    [Fact]
    public void Redirects_are_followed()
    {
        // The direct address is discarded: the item asks for /old and reaches the body only
        // through the 302.
        var (body, _, target) = Serve("moved.bundle", 1234);
        server.Route("/old", new HttpRoute { Status = 302, Location = server.Url("/moved.bundle") });

        var id = run.Queue.Queue(server.Url("/old"), target, 0, DownloadRun.Md5(body));

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    /// <summary>
    /// The server sends 1000 of 100,000 bytes and then goes silent without closing, so only the
    /// read timeout can end the item.
    /// </summary>
    [Fact]
    public void A_stalled_body_times_out_as_a_network_error()
    {
        var (_, url, target) = Serve("stall.bundle", 100_000, new HttpRoute { StallAfter = 1000 });
        run.Queue.readTimeoutMs = 300;

        var id = run.Queue.Queue(url, target, 100_000, "");

        Assert.Equal(EWorkState.EWS_Failed_Terminate, run.Await(id));
        Assert.Contains(run.Reports, r => r.StartsWith("fdq, 下载异常 status code: Timeout", StringComparison.Ordinal));
    }

    /// <summary>
    /// Like the dropped connection, but the first attempt ends by timeout: that path too must keep
    /// the bytes and the digest record.
    /// </summary>
    [Fact]
    public void A_body_stalled_midway_keeps_its_bytes_and_the_next_attempt_resumes_after_them()
    {
        var body = DownloadRun.Bytes(100_000, seed: 9);
        var digest = DownloadRun.Md5(body);
        server.Route("/stall", new HttpRoute { Body = body, StallAfter = 40_000 });
        var target = folder.File("stalled.bundle");
        // Long enough that a loaded machine still delivers what was sent before the stall, short enough for a test.
        run.Queue.readTimeoutMs = 1000;

        var first = run.Queue.Queue(server.Url("/stall"), target, body.Length, digest);

        Assert.Equal(EWorkState.EWS_Failed_Terminate, run.Await(first));
        Assert.Contains(run.Reports, r => r.StartsWith("fdq, 下载异常 status code: Timeout", StringComparison.Ordinal));
        var kept = File.ReadAllBytes(target + ".tmp_");
        // No more than the 40,000 bytes sent before the stall can have been kept, and at least one
        // is needed for the retry to be a real resume.
        Assert.InRange(kept.Length, 1, 40_000);
        Assert.Equal(body[..kept.Length], kept);
        Assert.True(File.Exists(target + ".tmp.d"));

        server.Route("/stall", new HttpRoute { Body = body });
        var second = run.Queue.Queue(server.Url("/stall"), target, body.Length, digest);

        Assert.Equal(EWorkState.EWS_Success, run.Await(second));
        Assert.Equal($"bytes={kept.Length}-{body.Length - 1}", server.Requests[^1].Range);
        Assert.Equal(body, File.ReadAllBytes(target));
    }

    /// <summary>
    /// An address that cannot be parsed ends in EWS_Failed, unlike the Terminate of a failed
    /// transfer, and leaves no file of any kind in the folder.
    /// </summary>
    [Fact]
    public void A_bad_address_fails_without_touching_the_disk()
    {
        var target = folder.File("nowhere.bundle");

        var id = run.Queue.Queue("not a url", target, 0, "");

        Assert.Equal(EWorkState.EWS_Failed, run.Await(id));
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Items_queued_from_a_completion_handler_are_tracked_from_the_end_of_that_pass()
    {
        var (body, url, target) = Serve("chain.bundle", 2000);
        var chained = 0;
        run.Queue.whenEachDone += (q, wid, _) =>
        {
            // The handler also runs for the item it queues; without this guard it would go on
            // queueing. Handlers run inside Tick on the test's thread, so a plain local is enough.
            if (chained == 0)
                chained = q.Queue(url, target + ".second", 0, DownloadRun.Md5(body));
        };

        var first = run.Queue.Queue(url, target, 0, "");

        Assert.Equal(EWorkState.EWS_Success, run.Await(first));
        // A refused item would have returned 0, so this also shows that queueing from inside a
        // handler is accepted.
        Assert.True(chained > first);
        Assert.Equal(EWorkState.EWS_Success, run.Await(chained));
        Assert.Equal(body, File.ReadAllBytes(target + ".second"));
        Assert.Equal(0, run.Queue.trackedCount);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_next_item_is_still_delivered()
    {
        var (_, url, target) = Serve("handlers.bundle", 100);
        var calls = 0;
        // Added after DownloadRun's own handler, so a completion is recorded before the exception
        // is thrown.
        run.Queue.whenEachDone += (_, _, _) =>
        {
            if (++calls == 1)
                throw new InvalidOperationException("handler-boom");
        };
        var a = run.Queue.Queue(url, target + ".a", 0, "");
        var b = run.Queue.Queue(url, target + ".b", 0, "");
        // Waits without ticking until both results are ready, so that the single Tick below has to
        // deliver both of them, the second after the first one's handler failed.
        Assert.True(Pump.Until(() => run.Queue.handedOverCount == 2));

        run.Queue.Tick();

        Assert.Equal(2, calls);
        // Two workers may finish in either order, so the ids are sorted before they are compared.
        Assert.Equal([a, b], run.DoneOrder.Order());
        Assert.Contains(run.Reports, r => r.Contains("handler-boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// An open queue is not done even when idle, as more items could come. After MarkFinishAdd new
    /// items get 0, while the one already accepted still completes.
    /// </summary>
    [Fact]
    public void IsDone_holds_once_adding_is_closed_and_everything_was_delivered()
    {
        var (_, url, target) = Serve("done.bundle", 100);
        var id = run.Queue.Queue(url, target, 0, "");
        Assert.False(run.Queue.IsDone());
        run.Queue.MarkFinishAdd();
        Assert.Equal(0, run.Queue.Queue(url, target + "2", 0, ""));

        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        Assert.True(Pump.Until(run.Queue.IsDone, run.Queue.Tick));
    }

    [Fact]
    public void MarkDone_outside_a_pass_still_delivers_what_was_handed_over_and_inside_a_handler_delivers_no_more()
    {
        var (_, url, target) = Serve("last.bundle", 100);
        // Built apart from the field, because this test calls MarkDone itself and checks what it
        // does.
        var outside = new DownloadRun();
        var id = outside.Queue.Queue(url, target + ".outside", 0, "");
        Assert.True(Pump.Until(() => outside.Queue.handedOverCount == 1));
        outside.Queue.MarkDone();
        // Tick was not called here, so the event must have been raised by MarkDone.
        Assert.Equal(EWorkState.EWS_Success, outside.Done[id]);
        Assert.Equal(0, outside.Queue.Queue(url, target, 0, ""));
        Assert.True(outside.Queue.IsDone());

        var inside = new DownloadRun();
        // Runs after the recording handler, so the first completion is noted before MarkDone ends
        // the pass.
        inside.Queue.whenEachDone += (q, _, _) => q.MarkDone();
        inside.Queue.Queue(url, target + ".in1", 0, "");
        inside.Queue.Queue(url, target + ".in2", 0, "");
        Assert.True(Pump.Until(() => inside.Queue.handedOverCount == 2));
        inside.Queue.Tick();
        // Both results were waiting, yet the second must not be delivered once the queue has been
        // closed from within the pass.
        Assert.Single(inside.DoneOrder);
    }

    [Fact]
    public void MarkDone_stops_a_stalled_transfer_at_once_without_a_completion_event()
    {
        var (_, url, target) = Serve("held.bundle", 1_000_000, new HttpRoute { StallAfter = 200_000 });
        run.Queue.readTimeoutMs = Timeout.Infinite;
        var id = run.Queue.Queue(url, target, 1_000_000, "");
        // The condition ticks by itself, since progress arrives only in Tick. Waiting for an event
        // of this item makes sure the transfer is running before it is stopped.
        Assert.True(Pump.Until(() =>
        {
            run.Queue.Tick();
            return run.Progress.Any(p => p.Wid == id && p.Total == 1_000_000);
        }));

        // With no read timeout the stalled read never ends by itself: only MarkDone cancelling it lets the
        // worker, and so MarkDone, return.
        var stop = new Thread(run.Queue.MarkDone) { IsBackground = true };
        // MarkDone runs on its own thread so that a hang fails the timed Join instead of blocking
        // the whole test run.
        stop.Start();

        Assert.True(stop.Join(Pump.DefaultTimeout), "MarkDone waited for the stalled read");
        Assert.Empty(run.Done);
    }

    [Fact]
    public void A_paused_queue_holds_a_running_transfer_until_resumed()
    {
        var body = DownloadRun.Bytes(6 * 1024 * 1024, seed: 8);
        server.Route("/big", new HttpRoute { Body = body });
        var target = folder.File("big.bundle");
        // Paused before the item is queued, so no worker can get ahead of the gate.
        run.Queue.Pause(true);
        var id = run.Queue.Queue(server.Url("/big"), target, body.Length, "");

        // A worker may take the item and fill one buffer, but no more while the gate is closed: once every worker
        // waits at a gate (the transfer's or the pool's), nothing can move until the queue is resumed.
        Assert.True(Pump.Until(() => run.Queue.heldWorkerCount == run.Queue.workerCount, run.Queue.Tick));
        // Delivers whatever was recorded before the workers stopped, so that the checks below see
        // it.
        run.Queue.Tick();
        Assert.Equal(0, run.Queue.handedOverCount);
        Assert.Empty(run.Done);
        // At most one buffer of the 6 MiB may have been counted while paused.
        Assert.DoesNotContain(run.Progress, p => p.Now > FileDownloadQueue.BUFFER_SIZE);

        run.Queue.Pause(false);
        Assert.Equal(EWorkState.EWS_Success, run.Await(id));
        Assert.Equal(body, File.ReadAllBytes(target));
    }
}
