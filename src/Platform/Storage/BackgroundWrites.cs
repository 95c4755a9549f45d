using System.Text;

namespace Loom.Storage;

/// <summary>
/// Atomic file writes (<see cref="AtomicFile"/>) handed to one worker, so that the loop does not wait for the
/// disk: writes run in the order they were asked for, a path waiting for its write keeps only its latest bytes,
/// and a read asks here first (<see cref="TryGetWaiting"/>), so what was written reads back at once. A write that
/// fails is logged and leaves the previous file, as a direct write would. The world's reset waits for every write
/// still under way, so nothing asked for is lost when the game closes.
/// </summary>
public static class BackgroundWrites
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static readonly object Gate = new();
    private static readonly Dictionary<string, byte[]> Waiting = new(StringComparer.Ordinal);
    private static readonly Queue<string> Order = new();
    private static readonly Dictionary<string, byte[]> Writing = new(StringComparer.Ordinal);
    private static Task worker = Task.CompletedTask;
    private static bool draining;

    static BackgroundWrites() => EngineState.Register(typeof(BackgroundWrites), WaitForAll);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Asks for the bytes to replace the file; returns at once.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            if (!Waiting.ContainsKey(full))
                Order.Enqueue(full);
            Waiting[full] = bytes;
            if (!draining)
            {
                draining = true;
                worker = Task.Run(Drain);
            }
        }
    }

    /// <summary>The bytes the file will hold once the writes asked for are done; false when none is under way.</summary>
    public static bool TryGetWaiting(string path, out byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        lock (Gate)
            return Waiting.TryGetValue(full, out bytes!) || Writing.TryGetValue(full, out bytes!);
    }

    /// <summary>Blocks until every write asked for so far is on disk (or has failed and been logged).</summary>
    public static void WaitForAll()
    {
        while (true)
        {
            Task running;
            lock (Gate)
            {
                if (!draining)
                    return;
                running = worker;
            }
            running.Wait();
        }
    }

    private static void Drain()
    {
        while (true)
        {
            string path;
            byte[] bytes;
            lock (Gate)
            {
                if (Order.Count == 0)
                {
                    draining = false;
                    return;
                }
                path = Order.Dequeue();
                bytes = Waiting[path];
                Waiting.Remove(path);
                Writing[path] = bytes;
            }
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("background write failed, the previous file is kept: " + path + ": " + e.Message);
            }
            finally
            {
                lock (Gate)
                    Writing.Remove(path);
            }
        }
    }
}
