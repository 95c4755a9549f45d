using Loom;
using Loom.Graphics;
using MistyHarbour.Story.Model;
using MistyHarbour.Toolkit;

namespace MV.Avg;

/// <summary>
/// What a file picker dialog shows: a named extension filter, the start folder, a title and a confirm caption;
/// a folder request picks a folder instead of a file.
/// </summary>
public sealed record FilePickRequest(string FilterName, IReadOnlyList<string> Extensions, string DefaultExtension,
    string QuickLinkName, string QuickLinkFolder, string InitialFolder, string Title, string ButtonText, bool PickFolder = false);

/// <summary>The platform's file picker: calls back with the chosen paths, or not at all when cancelled or closed.</summary>
public interface IFilePicker
{
    void Pick(FilePickRequest request, Action<IReadOnlyList<string>> onChosen);

    /// <summary>Closes an open dialog without a choice (the editor's selection moved on).</summary>
    void Close();
}

/// <summary>The story editor's side of the asset tools: the story file as text, and the pickers that copy files into the project.</summary>
public static partial class AssetUtil
{
    public static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    public static readonly string[] SoundExtensions = [".mp3", ".wav"];

    /// <summary>A portrait is a picture or a figure template (the animated figures most lines show).</summary>
    public static readonly string[] PortraitExtensions = [.. PictureExtensions, PortraitData.DynamicSuffix];

    /// <summary>The picker dialog the editor opens; none until the editor installs one.</summary>
    public static IFilePicker? FilePicker { get; set; }

    /// <summary>Project mode: reads and parses the story file; read and parse errors go to the caller.</summary>
    public static void LoadStoryDataForEdit(out StoryData storyData) =>
        storyData = StoryData.LoadJson(Loom.Storage.StoredText.ReadAllText(StoryJsonPath));

    /// <summary>
    /// Project mode: writes the story file. The text is made first and replaces the old file only once it is
    /// wholly written, so a failed save keeps the author's previous file. Gives whether the file was written.
    /// </summary>
    public static bool SaveStoryDataForEdit(StoryData? storyData)
    {
        if (storyData == null)
        {
            Log.Error("当前未加载storyData!");
            return false;
        }
        var path = StoryJsonPath;
        try
        {
            Loom.Storage.AtomicFile.WriteAllText(path, storyData.ToJson());
        }
        catch (Exception e)
        {
            Log.Error("保存失败!" + e);
            return false;
        }
        Log.Info("保存成功 " + path);
        return true;
    }

    /// <summary>Picture picker: the callback gets (true, texture, path relative to the target folder).</summary>
    public static void OpenFileAndSelectPic(string targetFolder, Action<bool, Texture2D?, string> callback, string title) =>
        OpenPicturePicker("Images", PictureExtensions, targetFolder, callback, title);

    /// <summary>
    /// Portrait picker over the role folder's pictures and figure templates: the callback gets (true, texture,
    /// path relative to the folder); a figure template has no texture.
    /// </summary>
    public static void OpenFileAndSelectPortrait(Action<bool, Texture2D?, string> callback, string title) =>
        OpenPicturePicker("Portraits", PortraitExtensions, RolePath, callback, title);

    private static void OpenPicturePicker(string filterName, IReadOnlyList<string> extensions, string targetFolder,
        Action<bool, Texture2D?, string> callback, string title) =>
        OpenPicker(filterName, extensions, ".png", targetFolder, title, chosen =>
        {
            var relative = TakePickedFile(chosen, targetFolder, out var target);
            if (relative == null)
                return;
            var figure = relative.EndsWith(PortraitData.DynamicSuffix, StringComparison.OrdinalIgnoreCase);
            callback(true, figure ? null : LoadTexture2D(target, null), relative);
        });

    /// <summary>Sound picker: the callback gets (true, path relative to the target folder).</summary>
    public static void OpenFileAndSelectSound(string targetFolder, Action<bool, string> callback, string title) =>
        OpenPicker("Sounds", SoundExtensions, ".mp3", targetFolder, title, chosen =>
        {
            var relative = TakePickedFile(chosen, targetFolder, out _);
            if (relative != null)
                callback(true, relative);
        });

    /// <summary>
    /// Brings a chosen file into the target folder: a file already inside it stays where it is; one from outside
    /// is copied there under its file name (the folder is made when missing). When a file of that name is there
    /// already, the same contents are used as they are, and other contents are copied under the first free name
    /// ("name (1).png", "name (2).png", ...), so the story never points at a picture the author did not choose.
    /// Returns the path relative to the folder, or none after a logged line when the copy fails.
    /// </summary>
    public static string? TakePickedFile(string chosen, string targetFolder, out string target)
    {
        target = Path.GetFullPath(chosen);
        if (!FolderGuard.IsSameOrInside(target, targetFolder))
        {
            var copy = Path.Combine(Path.GetFullPath(targetFolder), Path.GetFileName(target));
            try
            {
                if (File.Exists(copy) && SameContents(target, copy))
                {
                    Log.Info("工程内已有相同的文件，沿用它: " + copy);
                }
                else
                {
                    if (File.Exists(copy))
                    {
                        copy = FreeName(copy);
                        Log.Info("工程内已有同名但内容不同的文件，另存为: " + copy);
                    }
                    Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                    File.Copy(target, copy);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("复制文件失败: " + chosen + " -> " + copy + " " + e.Message);
                return null;
            }
            target = copy;
        }
        return Path.GetRelativePath(Path.GetFullPath(targetFolder), target).Replace('\\', '/');
    }

    private static bool SameContents(string a, string b)
    {
        var first = new FileInfo(a);
        var second = new FileInfo(b);
        if (first.Length != second.Length)
            return false;
        return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }

    /// <summary>The first "name (n).ext" beside the path that no file holds.</summary>
    private static string FreeName(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        for (var n = 1; ; n++)
        {
            var candidate = Path.Combine(folder, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{stem} ({n}){extension}"));
            if (!File.Exists(candidate))
                return candidate;
        }
    }

    private static void OpenPicker(string filterName, IReadOnlyList<string> extensions, string defaultExtension,
        string targetFolder, string title, Action<string> onChosen)
    {
        if (FilePicker == null)
        {
            Log.Error("没有可用的文件选择框");
            return;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var request = new FilePickRequest(filterName, extensions, defaultExtension, "User", home, targetFolder, title, "Select");
        FilePicker.Pick(request, chosen =>
        {
            if (chosen.Count > 0)
                onChosen(chosen[0]);
        });
    }
}
