namespace Loom;

/// <summary>Where clipboard text really goes: the window system's clipboard on a desktop, a recorder headless.</summary>
public interface IClipboardBackend
{
    string GetText();

    void SetText(string text);
}

/// <summary>
/// The system clipboard's text. The host installs its backend at start-up; until then (and headless) a
/// <see cref="RecordingClipboard"/> keeps the text and every write, so tests can read what was copied.
/// </summary>
public static class Clipboard
{
    static Clipboard() => EngineState.Register(typeof(Clipboard), Reset);

    public static IClipboardBackend Backend { get; set => field = value ?? new RecordingClipboard(); } = new RecordingClipboard();

    /// <summary>The clipboard's text; empty when it holds none or cannot be read (logged).</summary>
    public static string GetText()
    {
        try
        {
            return Backend.GetText() ?? "";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("clipboard could not be read: " + e.Message);
            return "";
        }
    }

    /// <summary>Puts the text on the clipboard; false (logged) when the system refused it.</summary>
    public static bool SetText(string? text)
    {
        try
        {
            Backend.SetText(text ?? "");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("clipboard could not be written: " + e.Message);
            return false;
        }
    }

    private static void Reset() => Backend = new RecordingClipboard();
}

/// <summary>A clipboard of its own: holds the last text and records every text written, in order.</summary>
public sealed class RecordingClipboard : IClipboardBackend
{
    private readonly List<string> writes = new();
    private string text = "";

    /// <summary>Every text written, oldest first.</summary>
    public IReadOnlyList<string> Writes => writes;

    public string GetText() => text;

    public void SetText(string text)
    {
        this.text = text ?? "";
        writes.Add(this.text);
    }
}
