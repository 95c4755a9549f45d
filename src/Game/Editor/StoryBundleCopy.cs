using Loom;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Editor;

/// <summary>
/// The developer routine that makes the open project the packaged story: both folders resolved to full paths,
/// refused when they are the same or one lies inside the other, the project copied to a fresh folder beside the
/// target first, and only a whole copy replaces the target. Every copy and delete goes through
/// <see cref="FolderGuard"/>.
/// </summary>
public static class StoryBundleCopy
{
    public static bool Copy(string project, string packagedStory)
    {
        var source = Path.TrimEndingDirectorySeparator(Path.GetFullPath(project));
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(packagedStory));
        if (FolderGuard.IsSameOrInside(source, target) || FolderGuard.IsSameOrInside(target, source))
        {
            Log.Error("拒绝复制：项目与bundle目录相同或互相包含 " + source + " -> " + target);
            return false;
        }
        if (!Directory.Exists(source))
        {
            Log.Error("源目录不存在！");
            return false;
        }
        var parent = Path.GetDirectoryName(target)!;
        var staging = Path.Combine(parent, "." + Path.GetFileName(target) + ".copy-" + Guid.NewGuid().ToString("N")[..8]);
        var aside = staging + "-old";
        try
        {
            if (!FolderTree.CopyFolder(source, staging))
                return false;
            if (Directory.Exists(target))
                Directory.Move(target, aside);
            Directory.Move(staging, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("复制到bundle目录失败: " + e.Message);
            if (!Directory.Exists(target) && Directory.Exists(aside))
                Directory.Move(aside, target);
            FolderTree.DeleteFolder(staging);
            return false;
        }
        FolderTree.DeleteFolder(aside);
        return true;
    }
}
