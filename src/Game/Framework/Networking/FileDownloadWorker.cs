using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Vesk.IO;

namespace Vesk.Networking;

/// <summary>
/// The job of the queue's worker threads: downloads one item into its work file, checks it and moves it into
/// place, then hands it back to the queue. Owns the HTTP client the transfers share.
/// </summary>
internal sealed class FileDownloadWorker : IDisposable
{
    private readonly FileDownloadQueue queue;
    private readonly bool keepAlive;
    private readonly CancellationTokenSource quit;
    private readonly HttpClient http = CreateClient();

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>
    /// With a digest, the buffers of one buffer's size that receiving may fill ahead of the hashing: enough that a
    /// hashing thread held up for a few milliseconds never stops the transfer, and the transfer never starves it.
    /// </summary>
    private const int DigestBlocks = 8;

    /// <summary>How a transfer ended before the completion check.</summary>
    private enum TransferEnd
    {
        /// <summary>The body was received; the completion check follows.</summary>
        Received,
        /// <summary>The transfer ended with its own result.</summary>
        Failed,
        /// <summary>The queue is stopping; the item is not handed over.</summary>
        Quit,
    }

    /// <summary>A worker for the queue; a running transfer ends as soon as the queue's stop signal is cancelled.</summary>
    internal FileDownloadWorker(FileDownloadQueue queue, bool keepAlive, CancellationTokenSource quit)
    {
        this.queue = queue;
        this.keepAlive = keepAlive;
        this.quit = quit;
    }

    public void Dispose() => http.Dispose();

    /// <summary>The worker's operation: downloads one item and hands it to the main thread.</summary>
    internal void DoThreadDownload(WorkLoad load, byte[] buf)
    {
        try
        {
            if (!Download(load, buf))
                return;
        }
        catch (Exception e)
        {
            if (queue.IsRequestQuit())
                return;
            queue.Report(e.ToString());
            load.state = EWorkState.EWS_Failed;
        }
        queue.PushToTick(load);
    }

    /// <summary>Runs one download; false when the queue is quitting and the item must not be handed over.</summary>
    private bool Download(WorkLoad load, byte[] buf)
    {
        var digest = load.digest;
        var sizeHint = load.sizeHint;
        var resumable = load.resumable;
        var target = load.storedValue;
        var workFile = load.writeDirect ? target : target + FileDownloadQueue.TMP_FILE_SUFFIX;
        var digestFile = target + FileDownloadQueue.DIGEST_FILE_SUFFIX;
        var keepsDigestFile = resumable && digest.Length > 0;

        long resumeSize = 0;
        if (keepsDigestFile)
        {
            resumeSize = ReadResumableSize(workFile, digestFile, digest);
            if (!TryWriteDigestFile(digestFile, digest))
            {
                load.state = EWorkState.EWS_Failed_IO;
                return true;
            }
        }
        load.now = resumeSize;

        // The digest is taken from the bytes as they are written; the finished file is read again only when the
        // digest does not cover exactly what the file holds (see CheckDigest).
        using var received = digest.Length > 0 ? new ReceivedDigest(FileDownloadQueue.BUFFER_SIZE, DigestBlocks) : null;
        long measure;
        if (sizeHint != 0 && resumeSize >= sizeHint)
        {
            measure = resumeSize;
        }
        else
        {
            var end = Transfer(load, buf, workFile, resumeSize, received, out measure, out var failure);
            if (end == TransferEnd.Quit)
                return false;
            if (end == TransferEnd.Failed)
            {
                load.state = failure;
                return true;
            }
        }

        var passedSizeCheck = PrepareCompleted(load, target, workFile, measure, received);
        if (keepsDigestFile && passedSizeCheck)
            TryDelete(digestFile);
        return true;
    }

    /// <summary>Bytes of a partial earlier download that may be continued, or 0.</summary>
    private static long ReadResumableSize(string workFile, string digestFile, string digest)
    {
        try
        {
            if (!File.Exists(workFile) || !File.Exists(digestFile))
                return 0;
            string? firstLine;
            using (var reader = new StreamReader(digestFile, Utf8NoBom))
                firstLine = reader.ReadLine();
            if (!DigestEquals(firstLine, digest))
                return 0;
            using var stream = new FileStream(workFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return stream.Length;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    private bool TryWriteDigestFile(string digestFile, string digest)
    {
        try
        {
            FileIO.MakeSureFolder(digestFile);
            File.WriteAllText(digestFile, digest + "\n", Utf8NoBom);
            return true;
        }
        catch (Exception e)
        {
            queue.Report(e.Message);
            return false;
        }
    }

    /// <summary>Hexadecimal digests match whatever their letter case.</summary>
    internal static bool DigestEquals(string? a, string? b) =>
        a is not null && b is not null && string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);

    private TransferEnd Transfer(WorkLoad load, byte[] buf, string workFile, long resumeSize, ReceivedDigest? received,
        out long measure, out EWorkState failure)
    {
        measure = -1;
        failure = EWorkState.EWS_Undefine;
        var begin = load.begin;
        var sizeHint = load.sizeHint;
        var start = begin + resumeSize;
        var end = sizeHint > 0 ? begin + sizeHint - 1 : 0;

        HttpRequestMessage request;
        try
        {
            request = new HttpRequestMessage(HttpMethod.Get, new Uri(load.urlValue, UriKind.Absolute))
            {
                Version = HttpVersion.Version11,
                VersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
            };
            if (!keepAlive)
                request.Headers.ConnectionClose = true;
            if (end >= start && start >= 0 && end > 0)
                request.Headers.Range = new RangeHeaderValue(start, end);
            else if (start > 0)
                request.Headers.Range = new RangeHeaderValue(start, null);
        }
        catch (Exception e)
        {
            queue.Report(e.Message);
            failure = EWorkState.EWS_Failed;
            return TransferEnd.Failed;
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(quit.Token);
        HttpResponseMessage? response = null;
        FileStream? file = null;
        var appending = resumeSize > 0;
        try
        {
            // The part already on disk is hashed while the request goes out.
            if (appending)
                received?.BeginWithFile(workFile, resumeSize);
            timeout.CancelAfter(queue.responseTimeoutMs);
            response = http.Send(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                ReportNetworkError("ProtocolError",
                    $"{status} {response.StatusCode} {response.ReasonPhrase}\n{request.RequestUri}");
                failure = EWorkState.EWS_Failed_Terminate;
                return TransferEnd.Failed;
            }
            if (status != 200 && status != 206)
            {
                queue.Report($"下载异常 http error: {response.StatusCode}, {response.ReasonPhrase}");
                failure = EWorkState.EWS_Failed_Terminate;
                return TransferEnd.Failed;
            }
            if (status == 200 && start > 0)
            {
                // The server ignored the range and sent the whole file.
                if (begin > 0)
                {
                    queue.Report($"下载异常 http error: {response.StatusCode}, range ignored from {start}");
                    failure = EWorkState.EWS_Failed_Terminate;
                    return TransferEnd.Failed;
                }
                appending = false;
                load.now = 0;
                received?.Restart();
            }

            try
            {
                FileIO.MakeSureFolder(workFile);
                file = new FileStream(workFile, appending ? FileMode.Append : FileMode.Create, FileAccess.Write,
                    FileShare.Read, 1, FileOptions.SequentialScan);
            }
            catch (Exception e)
            {
                queue.Report(e.Message);
                failure = EWorkState.EWS_Failed_IO;
                return TransferEnd.Failed;
            }

            measure = Measure(sizeHint, response, appending);
            load.total = measure;
            load.stage = EWorkDownloadStage.EWDS_InProgress;

            using var body = response.Content.ReadAsStream(timeout.Token);
            // From here each read of the body has its own time, kept by the watchdog instead of the answer's timer.
            timeout.CancelAfter(Timeout.Infinite);
            using var watchdog = new ReadWatchdog(timeout, queue.readTimeoutMs);
            if (ReadWriteLoop(load, body, buf, file, watchdog, received))
                return TransferEnd.Quit;
            return TransferEnd.Received;
        }
        catch (Exception) when (queue.IsRequestQuit())
        {
            return TransferEnd.Quit;
        }
        catch (OperationCanceledException e)
        {
            ReportNetworkError("Timeout", e.ToString());
            failure = EWorkState.EWS_Failed_Terminate;
            return TransferEnd.Failed;
        }
        catch (HttpRequestException e)
        {
            ReportNetworkError(e.HttpRequestError.ToString(), e.ToString());
            failure = EWorkState.EWS_Failed_Terminate;
            return TransferEnd.Failed;
        }
        catch (IOException e)
        {
            queue.Report(e.Message);
            if (measure <= 0)
            {
                // Nothing tells how long the file should be: a transfer cut short is never taken as complete.
                failure = EWorkState.EWS_Failed_Terminate;
                return TransferEnd.Failed;
            }
            return TransferEnd.Received;
        }
        catch (Exception e)
        {
            queue.Report(e.ToString());
            failure = EWorkState.EWS_Failed;
            return TransferEnd.Failed;
        }
        finally
        {
            load.stage = EWorkDownloadStage.EWDS_Done;
            response?.Dispose();
            request.Dispose();
            try
            {
                file?.Dispose();
            }
            catch (Exception e)
            {
                queue.Report(e.Message);
            }
        }
    }

    /// <summary>The size the transfer is checked against; -1 when nothing tells it.</summary>
    private static long Measure(long sizeHint, HttpResponseMessage response, bool appending)
    {
        if (sizeHint > 0)
            return sizeHint;
        if (appending)
        {
            // A continued transfer counts the whole file: the answer's Content-Range tells its full length.
            var whole = response.Content.Headers.ContentRange?.Length;
            return whole is > 0 ? whole.Value : -1;
        }
        var length = response.Content.Headers.ContentLength;
        return length is > 0 ? length.Value : -1;
    }

    /// <summary>
    /// Moves body bytes from the response into the work file, gathering reads into writes of up to one buffer:
    /// the worker's own, or with a digest each time the next free block of the digest, which hashes it while the
    /// next one fills. Returns true when it stopped because the queue is quitting.
    /// </summary>
    private bool ReadWriteLoop(WorkLoad load, Stream body, byte[] workerBuffer, FileStream file, ReadWatchdog watchdog,
        ReceivedDigest? received)
    {
        while (true)
        {
            var buffer = received?.TakeBlock() ?? workerBuffer;
            var size = received?.BlockSize ?? workerBuffer.Length;
            var fill = 0;
            var quit = false;
            var complete = false;
            try
            {
                var read = ReadBlock(body, buffer, 0, watchdog);
                if (read == 0)
                    return false;
                fill = read;
                while (size - fill >= FileDownloadQueue.READ_BLOCK_EACH)
                {
                    queue.WaitEventLoop();
                    if (queue.IsRequestQuit())
                    {
                        quit = true;
                        break;
                    }
                    read = ReadBlock(body, buffer, fill, watchdog);
                    if (read == 0)
                    {
                        complete = true;
                        break;
                    }
                    fill += read;
                }
            }
            catch (Exception e) when ((e is IOException or OperationCanceledException) && fill > 0 && !queue.IsRequestQuit())
            {
                // The connection failed or stalled mid-body (the watchdog ends a read that takes too long): keep
                // what did arrive so the next attempt resumes after it.
                try
                {
                    WriteBlock(load, file, buffer, fill, received);
                }
                catch (IOException)
                {
                }
                throw;
            }
            WriteBlock(load, file, buffer, fill, received);
            if (quit)
                return true;
            if (complete)
                return false;
        }
    }

    private static int ReadBlock(Stream body, byte[] buffer, int offset, ReadWatchdog watchdog)
    {
        watchdog.ReadBegins();
        var pending = body.ReadAsync(buffer.AsMemory(offset, FileDownloadQueue.READ_BLOCK_EACH), watchdog.Token);
        return pending.IsCompletedSuccessfully ? pending.Result : pending.AsTask().GetAwaiter().GetResult();
    }

    private static void WriteBlock(WorkLoad load, FileStream file, byte[] buffer, int count, ReceivedDigest? received)
    {
        if (count <= 0)
            return;
        file.Write(buffer, 0, count);
        load.AddReceived(count);
        received?.Append(buffer, count);
    }

    /// <summary>
    /// Checks the size and the digest on the work file, and only then moves it into place, so a file under its
    /// final name has always passed both. False when the size check failed.
    /// </summary>
    private bool PrepareCompleted(WorkLoad load, string target, string workFile, long measure, ReceivedDigest? received)
    {
        if (measure > 0 && measure != load.now)
        {
            load.state = EWorkState.EWS_Failed_Terminate;
            return false;
        }
        var digest = load.digest;
        if (digest.Length > 0)
        {
            var actual = CheckDigest(workFile, received);
            if (!DigestEquals(actual, digest))
            {
                TryDelete(workFile);
                queue.Report($"文件已损坏, {digest} -> {actual}");
                load.state = EWorkState.EWS_Failed_Corrupt;
                return true;
            }
        }
        if (!load.writeDirect)
        {
            try
            {
                if (File.Exists(target))
                    File.Delete(target);
                File.Move(workFile, target);
            }
            catch (Exception e)
            {
                queue.Report(e.Message);
                load.state = EWorkState.EWS_Failed_IO;
                return true;
            }
        }
        load.state = EWorkState.EWS_Success;
        return true;
    }

    /// <summary>
    /// The digest of the received file: the one taken while receiving when it covers exactly the bytes the file
    /// holds, otherwise (a write that failed part way, a file changed meanwhile, no transfer) read from the file.
    /// </summary>
    private static string CheckDigest(string file, ReceivedDigest? received)
    {
        if (received != null && received.Finish() is { } taken)
        {
            try
            {
                if (new FileInfo(file).Length == received.Length)
                    return taken;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return FileIO.GenMD5(file);
    }

    private void ReportNetworkError(string kind, string text) => queue.Report($"下载异常 status code: {kind}\n{text}");

    private void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e)
        {
            queue.Report(e.Message);
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromMilliseconds(FileDownloadQueue.TIMEOUT_GET),
            Proxy = new Vesk.Forge.LoopbackBypassProxy(HttpClient.DefaultProxy),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
