using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Vesk.Networking;
using MistyHarbour.Tests.Support;

namespace Lantern.Benchmarks;

/// <summary>
/// Fetching one 200 MB file from a loopback server: the download queue (with and without its MD5 check)
/// beside a plain HttpClient stream copy of the same file.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    private const int FileSize = 200 * 1024 * 1024;
    private const string FilePath = "/content/big.bundle";

    private LoopbackHttpServer server_ = null!;
    private HttpClient client_ = null!;
    private string folder_ = "";
    private string target_ = "";
    private string url_ = "";
    private string digest_ = "";

    [GlobalSetup]
    public void Setup()
    {
        var body = GC.AllocateUninitializedArray<byte>(FileSize);
        new Random(20261218).NextBytes(body);
        digest_ = Convert.ToHexStringLower(MD5.HashData(body));
        server_ = new LoopbackHttpServer();
        server_.Route(FilePath, new HttpRoute { Body = body });
        url_ = server_.Url(FilePath);
        client_ = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        folder_ = Path.Combine(Path.GetTempPath(), "lantern-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder_);
        target_ = Path.Combine(folder_, "big.bundle");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client_.Dispose();
        server_.Dispose();
        Directory.Delete(folder_, recursive: true);
    }

    [IterationCleanup]
    public void RemoveDownloads()
    {
        foreach (var file in Directory.GetFiles(folder_))
            File.Delete(file);
    }

    [Benchmark(Baseline = true, Description = "HttpClient stream copy")]
    public long HttpClientStreamCopy()
    {
        using var response = client_.Send(new HttpRequestMessage(HttpMethod.Get, url_),
            HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        using var body = response.Content.ReadAsStream();
        using var file = new FileStream(target_, FileMode.Create, FileAccess.Write, FileShare.Read, 1,
            FileOptions.SequentialScan);
        body.CopyTo(file, FileDownloadQueue.BUFFER_SIZE);
        return file.Length;
    }

    [Benchmark(Description = "FileDownloadQueue")]
    public EWorkState DownloadQueue() => Fetch("");

    [Benchmark(Description = "FileDownloadQueue + MD5 check")]
    public EWorkState DownloadQueueWithDigest() => Fetch(digest_);

    private EWorkState Fetch(string digest)
    {
        var queue = new FileDownloadQueue(2);
        var state = EWorkState.EWS_Undefine;
        queue.whenEachDone += (_, _, result) => state = result;
        queue.Queue(url_, target_, FileSize, digest);
        var spinner = new SpinWait();
        while (state == EWorkState.EWS_Undefine)
        {
            queue.Tick();
            spinner.SpinOnce(sleep1Threshold: -1);
        }
        queue.MarkDone();
        if (state != EWorkState.EWS_Success)
            throw new InvalidOperationException("download failed: " + state);
        return state;
    }
}
