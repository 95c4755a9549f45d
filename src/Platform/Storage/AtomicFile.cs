using System.Text;

namespace Loom.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old file or the new one, never a torn one:
/// the bytes go to a temporary file in the same folder, are flushed to disk, then replace the target, and the
/// folder is flushed so that the replacement itself is on disk. A process killed mid-write leaves its temporary
/// file behind; <see cref="SweepTemporaries"/> removes those at start-up.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Our temporaries: "." + the target's name + "." + eight hex digits + ".tmp".</summary>
    private static readonly System.Text.RegularExpressions.Regex TemporaryName =
        new(@"^\..+\.[0-9a-f]{8}\.tmp$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>A temporary younger than this may belong to a write still under way in another instance.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    static AtomicFile() => EngineState.Register(typeof(AtomicFile), () =>
    {
        BeforeReplace = null;
        DuringWrite = null;
    });

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the target.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    /// <summary>Test hook: runs after this many bytes of the temporary file were written (simulated crash).</summary>
    internal static (int AfterBytes, Action Crash)? DuringWrite { get; set; }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, TemporaryFor(Path.GetFileName(full)));
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var hook = DuringWrite;
                if (hook is { } h && h.AfterBytes < bytes.Length)
                {
                    stream.Write(bytes[..h.AfterBytes]);
                    stream.Flush(true);
                    h.Crash();
                }
                stream.Write(bytes);
                stream.Flush(true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
            FolderFlush.Flush(folder);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    internal static string TemporaryFor(string fileName) => "." + fileName + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";

    /// <summary>
    /// Deletes the temporaries that writes killed before their replace left in the folder (only names of our own
    /// pattern, and only those older than <see cref="StaleAfter"/>); returns how many went. A file that cannot be
    /// deleted is left with a warning.
    /// </summary>
    public static int SweepTemporaries(string folder, DateTime nowUtc)
    {
        if (!Directory.Exists(folder))
            return 0;
        var swept = 0;
        foreach (var path in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            if (!TemporaryName.IsMatch(Path.GetFileName(path)) || nowUtc - File.GetLastWriteTimeUtc(path) < StaleAfter)
                continue;
            try
            {
                File.Delete(path);
                swept++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("left temporary file cannot be removed: " + path + ": " + e.Message);
            }
        }
        if (swept > 0)
            Log.Info("removed " + swept.ToString(System.Globalization.CultureInfo.InvariantCulture) + " temporary file(s) of unfinished writes in " + folder);
        return swept;
    }

    public const string CorruptInfix = ".corrupt-";

    /// <summary>
    /// Renames an unreadable file aside ("NAME.corrupt-yyyyMMddHHmmss", "-2", "-3"… when taken) so nothing ever
    /// writes over it. False, with the reason, when it cannot be moved.
    /// </summary>
    public static bool TryMoveAside(string path, DateTime stamp, out string aside, out string? failure)
    {
        var text = stamp.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        aside = path + CorruptInfix + text;
        for (var n = 2; File.Exists(aside); n++)
            aside = path + CorruptInfix + text + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
