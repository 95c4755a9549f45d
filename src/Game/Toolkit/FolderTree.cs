namespace MistyHarbour.Toolkit;

/// <summary>Copies and deletes folder trees inside the guarded roots.</summary>
public static class FolderTree
{
    /// <summary>
    /// Copies a folder tree into the destination (created when missing; files overwritten). Refuses, with an
    /// error line, folders outside the <see cref="FolderGuard"/> roots and a destination that is the source or lies
    /// inside it. Links are not followed. File-system errors while copying reach the caller.
    /// </summary>
    public static bool CopyFolder(string source, string destination)
    {
        if (!Directory.Exists(source))
        {
            Loom.Log.Error("源目录不存在！");
            return false;
        }
        if (!FolderGuard.IsAllowed(source, out var reason) || !FolderGuard.IsAllowed(destination, out reason))
        {
            Loom.Log.Error("folder copy refused (" + reason + "): " + source + " -> " + destination);
            return false;
        }
        if (FolderGuard.IsSameOrInside(destination, source))
        {
            Loom.Log.Error("folder copy refused (destination inside source): " + source + " -> " + destination);
            return false;
        }
        CopyTree(source, destination);
        return true;
    }

    /// <summary>Deletes the folder with everything in it when it exists and lies inside a <see cref="FolderGuard"/> root.</summary>
    public static bool DeleteFolder(string folder)
    {
        if (!FolderGuard.IsAllowed(folder, out var reason))
        {
            Loom.Log.Error("folder delete refused (" + reason + "): " + folder);
            return false;
        }
        if (!Directory.Exists(folder))
            return false;
        Directory.Delete(folder, true);
        return true;
    }

    private static void CopyTree(string source, string destination)
    {
        Directory.CreateDirectory(destination);
        foreach (var entry in new DirectoryInfo(source).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(destination, entry.Name);
            if (entry.LinkTarget != null)
            {
                Loom.Log.Warning("link not copied: " + entry.FullName);
                continue;
            }
            if (entry is DirectoryInfo dir)
                CopyTree(dir.FullName, target);
            else
                File.Copy(entry.FullName, target, true);
        }
    }
}
