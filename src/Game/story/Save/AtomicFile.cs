using System.Text;

/// <summary>
/// Replaces a file's whole content so that a crash at any moment leaves either the old file or the new one:
/// the text goes to a temporary file in the same folder, is flushed to disk, and then takes the target's place.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Runs after the temporary file is complete and before it replaces the target (tests simulate crashes here).</summary>
    internal static Action<string>? BeforeReplace;

    public static void WriteAllText(string path, string text)
    {
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
