using System.Collections;
using Loom;
using Loom.Audio;
using Loom.Content;
using Loom.Graphics;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;

namespace MV.Avg;

/// <summary>
/// Where the current story project lies and how its files load. In player mode the project is the packaged
/// "AvgStory" folder and every file is a bundle asset loaded through <see cref="LoadManager"/>; in project mode
/// (the story editor) it is a folder on disk, pictures decode straight from their files and the story file is
/// read and written as text. Names from a story file must stay inside the project's folders.
/// </summary>
public static partial class AssetUtil
{
    public const string LastOpenProjPathKey = "LastOpenProjPathKey";
    public const string BundlePath = "Assets/AVG/BundleResources/";
    public const string PlayerModeProjectName = "AvgStory";
    public const string DefaultProjectName = "NewAvgStory";
    public const string StoryFileName = "story.json";
    public const string RoleFolderName = "Role";
    public const string BackgroundFolderName = "Background";
    public const string SoundFolderName = "Sound";

    public static readonly string PlayerModeProjectPath = Path.Combine(BundlePath, PlayerModeProjectName);

    public static bool IsPlayerMode { get; private set; } = true;

    public static string ProjectPath { get; private set; } = PlayerModeProjectPath;

    /// <summary>Owner of the story file while <see cref="LoadStoryData"/> runs.</summary>
    public static readonly AssetUser StoryLoader = new("StoryLoader");

    private static string BasePath => IsPlayerMode ? PlayerModeProjectName : ProjectPath;

    public static string StoryJsonPath => Path.Combine(BasePath, StoryFileName);

    public static string RolePath => Path.Combine(BasePath, RoleFolderName);

    public static string BackgroundPath => Path.Combine(BasePath, BackgroundFolderName);

    public static string SoundPath => Path.Combine(BasePath, SoundFolderName);

    public static string LogFilePath => Application.PersistentDataPath + "/Logs.txt";

    public static string DefaultProjectFolder => Application.StreamingAssetsPath;

    /// <summary>The current project's asset folders, for the story file's asset check.</summary>
    public static IStoryAssetFolders Folders { get; } = new CurrentFolders();

    /// <summary>Chooses the project and the mode; project mode makes the project's folders and an empty story when missing.</summary>
    public static void Init(string projectPath, bool isPlayer)
    {
        ProjectPath = projectPath;
        IsPlayerMode = isPlayer;
        if (isPlayer)
            return;
        Loom.Storage.Prefs.SetString(LastOpenProjPathKey, projectPath);
        Directory.CreateDirectory(projectPath);
        Directory.CreateDirectory(RolePath);
        Directory.CreateDirectory(BackgroundPath);
        if (!File.Exists(StoryJsonPath))
            Loom.Storage.AtomicFile.WriteAllText(StoryJsonPath, new StoryData().ToJson());
    }

    /// <summary>The packaged story (player mode), or none after a logged line when it is missing or does not parse.</summary>
    public static StoryData? LoadStoryData()
    {
        var path = StoryJsonPath;
        try
        {
            var text = LoadManager.Load<TextAsset>(path, StoryLoader);
            if (text == null)
            {
                MGLogger.LogError("加载故事失败 path=" + path);
                return null;
            }
            try
            {
                return StoryData.LoadJson(text.Bytes);
            }
            catch (FormatException e)
            {
                MGLogger.LogError("加载故事失败 path=" + path + " " + e.Message);
                return null;
            }
        }
        finally
        {
            LoadManager.Unload(StoryLoader);
        }
    }

    public static Texture2D? LoadPortrait(string? portraitName, IAssetUser? user) =>
        string.IsNullOrEmpty(portraitName) ? null : LoadStoryTexture(RolePath, portraitName, user);

    public static Texture2D? LoadBackground(string? portraitName, IAssetUser? user) =>
        string.IsNullOrEmpty(portraitName) ? null : LoadStoryTexture(BackgroundPath, portraitName, user);

    /// <summary>
    /// The address a background picture of the story is read ahead at (player mode only); none for a blank name
    /// or one that leaves its folder, which is left to its load to refuse with a line.
    /// </summary>
    public static string? BackgroundAheadAddress(string? name) => StoryPictureAheadAddress(BackgroundPath, name);

    /// <inheritdoc cref="BackgroundAheadAddress"/>
    public static string? PortraitAheadAddress(string? name) => StoryPictureAheadAddress(RolePath, name);

    private static string? StoryPictureAheadAddress(string folder, string? name) =>
        IsPlayerMode && !string.IsNullOrWhiteSpace(name) && StoryAssetPath.TryResolve(Path.Combine(Path.GetTempPath(), folder), name, out _)
            ? Path.Combine(folder, name).Replace('\\', '/')
            : null;

    /// <summary>An animated portrait's template, through the loader in both modes.</summary>
    public static Template? LoadDynamicPortrait(string? portraitName, IAssetUser? user) =>
        DynamicPortraitAddress(portraitName) is { } address ? LoadManager.Load<Template>(address, user) : null;

    /// <summary>The address of an animated portrait's template, or none for a name that leaves its folder.</summary>
    public static string? DynamicPortraitAddress(string? portraitName) =>
        string.IsNullOrEmpty(portraitName) || !IsConfinedName(RolePath, portraitName) ? null : Path.Combine(RolePath, portraitName);

    /// <summary>A sound of the story, through the loader in both modes; a blank or escaping name gives none.</summary>
    public static AudioClip? LoadAudioClip(string? soundName, IAssetUser? user)
    {
        if (string.IsNullOrWhiteSpace(soundName) || !IsConfinedName(SoundPath, soundName))
            return null;
        return LoadManager.Load<AudioClip>(Path.Combine(SoundPath, soundName), user);
    }

    /// <summary>
    /// A texture: a bundle asset for the owner in player mode; in project mode decoded from the file, named after
    /// it and owned by nobody (the caller destroys it).
    /// </summary>
    public static Texture2D? LoadTexture2D(string? path, IAssetUser? user)
    {
        if (path == null)
            return null;
        if (IsPlayerMode)
            return LoadManager.Load<Texture2D>(path, user);
        if (!File.Exists(path))
        {
            Log.Error("图片不存在 " + path);
            return null;
        }
        var texture = Texture2D.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
        if (texture == null)
            Log.Error("图片无法解码 " + path);
        return texture;
    }

    public static void Unload(IAssetUser? user) => LoadManager.Unload(user);

    /// <summary>
    /// Reads a sound file of the project in a routine and hands the clip (or none) to the callback. The file is
    /// addressed by its "file:" URI, built from the absolute path.
    /// </summary>
    public static IEnumerator CorLoadAudioClip_WWW(string? soundName, Action<AudioClip?> callback)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            callback(null);
            yield break;
        }
        if (!StoryAssetPath.TryResolve(SoundPath, soundName, out var fullPath))
        {
            Log.Error("音频路径不在工程的 Sound 文件夹内: " + soundName);
            callback(null);
            yield break;
        }
        var lower = soundName.ToLowerInvariant();
        if (!lower.EndsWith(".mp3", StringComparison.Ordinal) && !lower.EndsWith(".wav", StringComparison.Ordinal))
            Log.Error("未识别的音频类型:" + soundName);
        var address = FileAddress(fullPath);
        yield return null;
        AudioClip? clip = null;
        try
        {
            clip = AudioClip.Load(new Uri(address).LocalPath);
            if (clip != null)
                clip.Name = soundName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "加载音频失败: soundName:{0} e:{1}", soundName, e.Message));
        }
        callback(clip);
    }

    /// <summary>The "file:" address of a file, built from its absolute path by the platform's URI builder.</summary>
    public static string FileAddress(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    private static Texture2D? LoadStoryTexture(string folder, string name, IAssetUser? user)
    {
        if (IsPlayerMode)
            return IsConfinedName(folder, name) ? LoadTexture2D(Path.Combine(folder, name), user) : null;
        if (!StoryAssetPath.TryResolve(folder, name, out var full))
        {
            Log.Error("资源路径不在工程文件夹内，已拒绝: " + name);
            return null;
        }
        return LoadTexture2D(full, user);
    }

    /// <summary>A story file's asset name must be a relative path that stays inside its folder; others are refused with a line.</summary>
    private static bool IsConfinedName(string folder, string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return true;
        var root = IsPlayerMode ? Path.Combine(Path.GetTempPath(), folder) : folder;
        if (StoryAssetPath.TryResolve(root, name, out _))
            return true;
        Log.Error("资源路径不在工程文件夹内，已拒绝: " + name);
        return false;
    }

    private sealed class CurrentFolders : IStoryAssetFolders
    {
        public string RolePath => AssetUtil.RolePath;

        public string BackgroundPath => AssetUtil.BackgroundPath;

        public string SoundPath => AssetUtil.SoundPath;
    }
}
