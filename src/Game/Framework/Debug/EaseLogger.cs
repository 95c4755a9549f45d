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
public sealed class EaseLogger
{
    public const string LOG_FOLDER = "logs";
    public const int KEEP_DAYS = 3;
    private const string FILE_TIME_FORMAT = "yyyy_MM_dd_HH_mm_ss";
    private const string ENTRY_TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";
    private const int MAX_NAME_SUFFIX = 1000;

    private FileStream? _fileStream;
    private StreamWriter? _writer;
    private readonly object _lock = new();
    private Thread? _thread;
    private bool _requestQuit;
    private readonly ManualResetEvent _waiter = new(false);

    private readonly string folder_;
    private readonly Func<DateTime> clock_;
    private readonly ILogFolderView folderView_;

    /// <summary>A logger over the persistent folder's "logs", on the local clock and the real disk.</summary>
    public EaseLogger()
        : this(Path.Combine(ForgeUtility.GetPersistentPath(), LOG_FOLDER), () => DateTime.Now, DiskLogFolderView.Instance)
    {
    }

    public EaseLogger(string folder, Func<DateTime> clock, ILogFolderView folderView)
    {
        folder_ = folder;
        clock_ = clock;
        folderView_ = folderView;
    }

    /// <summary>A logger that only ever writes to the console (it has no folder and cannot begin).</summary>
    public static EaseLogger ConsoleOnly() => new("", () => DateTime.Now, DiskLogFolderView.Instance);

    /// <summary>The folder this logger keeps its files in.</summary>
    public string Folder => folder_;

    /// <summary>This run's file, or null before <see cref="Begin"/> and after <see cref="End"/>.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True while entries reach the file.</summary>
    public bool IsWritingFile
    {
        get
        {
            lock (_lock)
                return _writer != null;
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
        "[" + type + "]" + time.ToString(ENTRY_TIME_FORMAT, CultureInfo.InvariantCulture) + " " + msg + "\n";

    /// <summary>"log_" + start time + ".log", with "_1", "_2"... for later runs started within the same second.</summary>
    public static string ComposeFileName(DateTime start, int suffix) =>
        "log_" + start.ToString(FILE_TIME_FORMAT, CultureInfo.InvariantCulture) +
        (suffix == 0 ? "" : "_" + suffix.ToString(CultureInfo.InvariantCulture)) + ".log";

    /// <summary>
    /// Opens this run's file: makes the folder, removes files created more than three days ago, creates the file
    /// and starts the flush thread. A folder or file that cannot be made raises here; a second call does nothing.
    /// </summary>
    public void Begin()
    {
        if (folder_.Length == 0)
            throw new InvalidOperationException("a console-only logger has no log folder");
        lock (_lock)
        {
            if (_writer != null)
                return;
        }
        _waiter.Reset();
        Volatile.Write(ref _requestQuit, false);
        folderView_.CreateFolder(folder_);
        var now = clock_();
        PurgeOldFiles(now);
        var (stream, path) = CreateRunFile(now);
        lock (_lock)
        {
            _fileStream = stream;
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
            FilePath = path;
        }
        _thread = new Thread(FlushLoop) { IsBackground = true, Name = "EaseLogger flush" };
        _thread.Start();
        AppDomain.CurrentDomain.ProcessExit += FlushOnExit;
    }

    /// <summary>Closes the file and waits for the flush thread; later entries reach the console only.</summary>
    public void End()
    {
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
        lock (_lock)
        {
            _writer?.Dispose();
            _fileStream?.Dispose();
            _writer = null;
            _fileStream = null;
            FilePath = null;
        }
        Volatile.Write(ref _requestQuit, true);
        _waiter.Set();
        _thread?.Join();
        _thread = null;
    }

    private void PurgeOldFiles(DateTime now)
    {
        var limit = now.AddDays(-KEEP_DAYS);
        foreach (var file in folderView_.ListFiles(folder_))
        {
            try
            {
                if (folderView_.CreationTime(file) < limit)
                    folderView_.Delete(file);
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
            var path = Path.Combine(folder_, ComposeFileName(start, suffix));
            try
            {
                return (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), path);
            }
            catch (IOException) when (File.Exists(path) && suffix < MAX_NAME_SUFFIX)
            {
                // Another run started within the same second owns this name; never delete its log.
            }
        }
    }

    private void Write(string type, string log)
    {
        lock (_lock)
        {
            if (_writer == null)
                return;
            try
            {
                _writer.Write(ComposeEntry(type, clock_(), log));
            }
            catch (IOException)
            {
                // A full or vanished disk loses the entry; the console still has it.
                return;
            }
        }
        _waiter.Set();
    }

    /// <summary>A process that ends without tearing the root down still keeps its last entries.</summary>
    private void FlushOnExit(object? sender, EventArgs e)
    {
        lock (_lock)
        {
            try
            {
                _writer?.Flush();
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
            if (Volatile.Read(ref _requestQuit))
                return;
            _waiter.WaitOne();
            _waiter.Reset();
            if (Volatile.Read(ref _requestQuit))
                return;
            lock (_lock)
            {
                try
                {
                    _writer?.Flush();
                }
                catch (IOException)
                {
                    // Kept in the buffer; the next flush tries again.
                }
            }
        }
    }
}
