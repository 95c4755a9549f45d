namespace Loom.Headless;

/// <summary>
/// One temporary folder for a whole test process. It holds the data folder every world falls back to once a reset
/// has dropped its own (so a run never writes into the player's data folder, whatever runs beside it) and the
/// private folders worlds make; what is left in it is removed when the process ends.
/// </summary>
public static class TestRunFolder
{
    /// <summary>The sub-folder that stands in for the player's data folder during the run.</summary>
    public const string DefaultDataFolderName = "default-data";

    private const string RootPrefix = "lantern-run-";

    private static readonly Lazy<string> RootFolder = new(CreateRoot, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>This process's run folder, made on first use.</summary>
    public static string Root => RootFolder.Value;

    /// <summary>Where the data folder resolves to when no world has set one.</summary>
    public static string DefaultDataFolder => Path.Combine(Root, DefaultDataFolderName);

    /// <summary>
    /// Makes the run's folder this process's data folder wherever nothing else is given (the environment variable
    /// the data folder is resolved from) and, on Unix, its temporary folder, so the scratch folders tests make
    /// through <see cref="Path.GetTempPath"/> go with it too. The processes a test starts inherit both. Call it
    /// first thing in a test or benchmark assembly; calling it again changes nothing.
    /// </summary>
    public static void Claim()
    {
        var root = Root;
        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, Path.Combine(root, DefaultDataFolderName));
        if (!OperatingSystem.IsWindows())
            Environment.SetEnvironmentVariable("TMPDIR", root);
    }

    /// <summary>A new empty folder inside the run folder, its name starting with <paramref name="prefix"/>.</summary>
    public static string NewFolder(string prefix)
    {
        var folder = Path.Combine(Root, prefix + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>True when <paramref name="path"/> lies inside the run folder.</summary>
    public static bool Holds(string path)
    {
        var full = Path.GetFullPath(path);
        return full == Root || full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string CreateRoot()
    {
        var folder = Path.Combine(Path.GetTempPath(),
            RootPrefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" +
            Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
        return folder;
    }

    // Best effort at exit: a file still held open (a log written by a late worker) leaves the folder behind.
    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
