using System.Text;

namespace Loom.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old file or the new one, never a torn one:
/// the bytes go to a temporary file in the same folder, are flushed to disk, then replace the target.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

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
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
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
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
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
