using System.Globalization;
using System.Text;
using Vesk.Utility;

namespace Vesk.Debug;

/// <summary>
/// The framework's logger. Every entry goes to the platform console; once <see cref="Begin"/> has run it also
/// goes to this run's file under the persistent folder's "logs", flushed by a background thread so that callers
/// never wait for the disk. Any thread may log. After <see cref="End"/> (or before <see cref="Begin"/>) file
/// writes are dropped and only the console sees the entry.
/// </summary>
public sealed class EaseLogger : IDisposable
{
    /// <summary>Same as <see cref="End"/>.</summary>
    public void Dispose() => End();

    public const string LOG_FOLDER = "logs";
    public const int KEEP_DAYS = 3;
    private const string FileTimeFormat = "yyyy_MM_dd_HH_mm_ss";
    private const string EntryTimeFormat = "yyyy-MM-dd HH:mm:ss";
    private const int MaxNameSuffix = 1000;

    private FileStream? fileStream;
    private StreamWriter? writer;
    private readonly object sync = new();
    private Thread? thread;
    private bool requestQuit;
    private readonly ManualResetEvent waiter = new(false);

    private readonly string folder;
    private readonly Func<DateTime> clock;
    private readonly ILogFolderView folderView;

    /// <summary>A logger over the persistent folder's "logs", on the local clock and the real disk.</summary>
    public EaseLogger()
        : this(Path.Combine(ForgeUtility.GetPersistentPath(), LOG_FOLDER), () => DateTime.Now, DiskLogFolderView.Instance)
    {
    }

    public EaseLogger(string folder, Func<DateTime> clock, ILogFolderView folderView)
    {
        this.folder = folder;
        this.clock = clock;
        this.folderView = folderView;
    }

    /// <summary>A logger that only ever writes to the console (it has no folder and cannot begin).</summary>
    public static EaseLogger ConsoleOnly() => new("", () => DateTime.Now, DiskLogFolderView.Instance);

    /// <summary>The folder this logger keeps its files in.</summary>
    public string Folder => folder;

    /// <summary>This run's file, or null before <see cref="Begin"/> and after <see cref="End"/>.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True while entries reach the file.</summary>
    public bool IsWritingFile
    {
        get
        {
            lock (sync)
                return writer != null;
        }
    }

    public void Log(string msg)
    {
        Loom.Log.Info(msg);
        Write("Log", msg);
    }

    public void LogWarning(string msg)
    {
        Loom.Log.Warning(msg);
        Write("Warning", msg);
    }

    public void LogError(string msg)
    {
        Loom.Log.Error(msg);
        Write("Error", ComposeErrorMessage(msg, CallerFrame.Capture()));
    }

    /// <summary>The message, then one line per stack frame; the entry's own line feed ends the last one.</summary>
    public static string ComposeErrorMessage(string msg, IEnumerable<CallerFrame> frames)
    {
        var text = new StringBuilder(msg);
        foreach (var frame in frames)
            text.Append('\n').Append(frame.Format());
        return text.ToString();
    }

    /// <summary>"[" + type + "]" + time + " " + message + line feed.</summary>
    public static string ComposeEntry(string type, DateTime time, string msg) =>
        "[" + type + "]" + time.ToString(EntryTimeFormat, CultureInfo.InvariantCulture) + " " + msg + "\n";

    /// <summary>"log_" + start time + ".log", with "_1", "_2"... for later runs started within the same second.</summary>
    public static string ComposeFileName(DateTime start, int suffix) =>
        "log_" + start.ToString(FileTimeFormat, CultureInfo.InvariantCulture) +
        (suffix == 0 ? "" : "_" + suffix.ToString(CultureInfo.InvariantCulture)) + ".log";

    /// <summary>
    /// Opens this run's file: makes the folder, removes files created more than three days ago, creates the file
    /// and starts the flush thread. A folder or file that cannot be made raises here; a second call does nothing.
    /// </summary>
    public void Begin()
    {
        if (folder.Length == 0)
            throw new InvalidOperationException("a console-only logger has no log folder");
        lock (sync)
        {
            if (writer != null)
                return;
        }
        waiter.Reset();
        Volatile.Write(ref requestQuit, false);
        folderView.CreateFolder(folder);
        var now = clock();
        PurgeOldFiles(now);
        var (stream, path) = CreateRunFile(now);
        lock (sync)
        {
            fileStream = stream;
            writer = new StreamWriter(stream, new UTF8Encoding(false));
            FilePath = path;
        }
        thread = new Thread(FlushLoop) { IsBackground = true, Name = "EaseLogger flush" };
        thread.Start();
        AppDomain.CurrentDomain.ProcessExit += FlushOnExit;
    }

    /// <summary>Closes the file and waits for the flush thread; later entries reach the console only.</summary>
    public void End()
    {
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
        lock (sync)
        {
            writer?.Dispose();
            fileStream?.Dispose();
            writer = null;
            fileStream = null;
            FilePath = null;
        }
        Volatile.Write(ref requestQuit, true);
        waiter.Set();
        thread?.Join();
        thread = null;
    }

    private void PurgeOldFiles(DateTime now)
    {
        var limit = now.AddDays(-KEEP_DAYS);
        foreach (var file in folderView.ListFiles(folder))
        {
            try
            {
                if (folderView.CreationTime(file) < limit)
                    folderView.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old file another process still holds must not keep this run from logging.
                Loom.Log.Warning("旧日志删除失败: " + file + " " + e.Message);
            }
        }
    }

    private (FileStream Stream, string Path) CreateRunFile(DateTime start)
    {
        for (var suffix = 0; ; suffix++)
        {
            var path = Path.Combine(folder, ComposeFileName(start, suffix));
            try
            {
                return (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), path);
            }
            catch (IOException) when (File.Exists(path) && suffix < MaxNameSuffix)
            {
                // Another run started within the same second owns this name; never delete its log.
            }
        }
    }

    private void Write(string type, string log)
    {
        lock (sync)
        {
            if (writer == null)
                return;
            try
            {
                writer.Write(ComposeEntry(type, clock(), log));
            }
            catch (IOException)
            {
                // A full or vanished disk loses the entry; the console still has it.
                return;
            }
        }
        waiter.Set();
    }

    /// <summary>A process that ends without tearing the root down still keeps its last entries.</summary>
    private void FlushOnExit(object? sender, EventArgs e)
    {
        lock (sync)
        {
            try
            {
                writer?.Flush();
            }
            catch (IOException)
            {
            }
        }
    }

    private void FlushLoop()
    {
        while (true)
        {
            if (Volatile.Read(ref requestQuit))
                return;
            waiter.WaitOne();
            waiter.Reset();
            if (Volatile.Read(ref requestQuit))
                return;
            lock (sync)
            {
                try
                {
                    writer?.Flush();
                }
                catch (IOException)
                {
                    // Kept in the buffer; the next flush tries again.
                }
            }
        }
    }
}
