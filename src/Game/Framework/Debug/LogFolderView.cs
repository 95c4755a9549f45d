namespace Vesk.Debug;

/// <summary>
/// What the file logger needs of the file system for its folder housekeeping. Tests swap in a view with
/// chosen creation times, since most file systems do not let a program set them.
/// </summary>
public interface ILogFolderView
{
    void CreateFolder(string folder);

    IEnumerable<string> ListFiles(string folder);

    DateTime CreationTime(string file);

    void Delete(string file);
}

/// <summary>The real file system.</summary>
public sealed class DiskLogFolderView : ILogFolderView
{
    public static readonly DiskLogFolderView Instance = new();

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public IEnumerable<string> ListFiles(string folder) => Directory.GetFiles(folder);

    public DateTime CreationTime(string file) => File.GetCreationTime(file);

    public void Delete(string file) => File.Delete(file);
}
