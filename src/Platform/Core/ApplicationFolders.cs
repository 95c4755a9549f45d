namespace Loom;

public static partial class Application
{
    /// <summary>Hands folder opening to the host; headless the folder is only recorded.</summary>
    public static Func<string, bool>? FolderOpener { get; set; }

    /// <summary>The last folder handed to the system's file manager, as a full path.</summary>
    public static string? LastOpenedFolder { get; private set; }

    /// <summary>
    /// Shows an existing folder in the system's file manager. The folder goes to the file manager as one entry of
    /// its argument list, so spaces and shell characters in the path stay part of the path; a missing folder is
    /// refused with an error line.
    /// </summary>
    public static bool OpenFolder(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            Log.Error("refused to open folder: empty path");
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error("refused to open folder: " + folder + " " + e.Message);
            return false;
        }
        if (!Directory.Exists(full))
        {
            Log.Error("refused to open folder (it does not exist): " + full);
            return false;
        }
        LastOpenedFolder = full;
        if (FolderOpener != null)
            return FolderOpener(full);
        if (IsHeadless)
            return true;
        return StartSystemOpener(full);
    }

    private static void ResetFolderOpener()
    {
        FolderOpener = null;
        LastOpenedFolder = null;
    }
}
