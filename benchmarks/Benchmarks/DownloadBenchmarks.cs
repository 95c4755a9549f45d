/*
 * Setup puts one random body behind a loopback route, and the benchmarks fetch it into the same
 * target path or hash it in memory. Both queue benchmarks go through Fetch, which drives the queue
 * by polling on the calling thread until its callback reports a state. Downloaded files are
 * deleted between iterations, while the server, client and folder live until the global clean-up.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Vesk.Networking;
using MistyHarbour.Tests.Support;

namespace Lantern.Benchmarks;

/// <summary>
/// Fetching one 200 MB file from a loopback server: the download queue (with and without its MD5 check)
/// beside a plain HttpClient stream copy of the same file, and the MD5 of the same bytes alone: the checked
/// download hashes beside the transfer, so it cannot take less time than the hashing itself.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks : IDisposable
{
    private const int FileSize = 200 * 1024 * 1024;
    private const string FilePath = "/content/big.bundle";

    private LoopbackHttpServer server = null!;
    private HttpClient client = null!;
    private string folder = "";
    private string target = "";
    private string url = "";
    private string digest = "";
    private byte[] body = [];

    [GlobalSetup]
    public void Setup()
    {
        // The array can start uninitialized because the next line overwrites every byte.
        body = GC.AllocateUninitializedArray<byte>(FileSize);
        new Random(20261218).NextBytes(body);
        digest = Convert.ToHexStringLower(MD5.HashData(body));
        server = new LoopbackHttpServer();
        server.Route(FilePath, new HttpRoute { Body = body });
        url = server.Url(FilePath);
        // No time limit, so a slow transfer is measured rather than cancelled.
        client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        folder = Path.Combine(Path.GetTempPath(), "lantern-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        target = Path.Combine(folder, "big.bundle");
    }

    public void Dispose()
    {
        Cleanup();
        GC.SuppressFinalize(this);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Runs outside the measured time and leaves the folder empty, so the next download creates its
    /// file anew.
    /// </summary>
    [IterationCleanup]
    public void RemoveDownloads()
    {
        foreach (var file in Directory.GetFiles(folder))
            File.Delete(file);
    }

    [Benchmark(Baseline = true, Description = "HttpClient stream copy")]
    public long HttpClientStreamCopy()
    {
        // Returning at the headers lets the copy below stream the body, where the default would
        // buffer it all in memory first.
        using var response = client.Send(new HttpRequestMessage(HttpMethod.Get, url),
            HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        using var body = response.Content.ReadAsStream();
        // A buffer size of 1 turns off FileStream's own buffering, so each copied block goes
        // straight to the file.
        using var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.Read, 1,
            FileOptions.SequentialScan);
        // Copies in the queue's own block size, which keeps block size out of the comparison.
        body.CopyTo(file, FileDownloadQueue.BUFFER_SIZE);
        return file.Length;
    }

    [Benchmark(Description = "FileDownloadQueue")]
    public EWorkState DownloadQueue() => Fetch("");

    [Benchmark(Description = "FileDownloadQueue + MD5 check")]
    public EWorkState DownloadQueueWithDigest() => Fetch(digest);

    [Benchmark(Description = "MD5 of the same bytes alone")]
    public byte[] DigestAlone() => MD5.HashData(body);

    /// <summary>
    /// The parameter hides the digest field, so an empty string from DownloadQueue really reaches
    /// the queue as the variant without the check.
    /// </summary>
    private EWorkState Fetch(string digest)
    {
        var queue = new FileDownloadQueue(2);
        var state = EWorkState.EWS_Undefine;
        // The callback's third argument ends the loop below; until it arrives the state stays
        // EWS_Undefine.
        queue.whenEachDone += (_, _, result) => state = result;
        queue.Queue(url, target, FileSize, digest);
        var spinner = new SpinWait();
        while (state == EWorkState.EWS_Undefine)
        {
            queue.Tick();
            // The threshold of -1 keeps SpinWait from using Sleep(1), whose millisecond pauses
            // would delay ticks and inflate the time.
            spinner.SpinOnce(sleep1Threshold: -1);
        }
        queue.MarkDone();
        // Any other final state throws, so a failed download cannot pass as a fast one.
        if (state != EWorkState.EWS_Success)
            throw new InvalidOperationException("download failed: " + state);
        return state;
    }
}
