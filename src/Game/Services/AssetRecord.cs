using MistyHarbour.Story.Model;

namespace MV.Avg;

/// <summary>The pictures and sounds one asset check of a story file found used or missing, with one line per miss.</summary>
public sealed class AssetRecord : IAssetRecord
{
    public readonly HashSet<string> usedBackgroundTextureSet = new(StringComparer.Ordinal);
    public readonly HashSet<string> usedRoleTextureSet = new(StringComparer.Ordinal);
    public readonly HashSet<string> usedAudioSet = new(StringComparer.Ordinal);
    public readonly HashSet<string> missingBackgroundTextureSet = new(StringComparer.Ordinal);
    public readonly HashSet<string> missingRoleTextureSet = new(StringComparer.Ordinal);
    public readonly HashSet<string> missingAudioSet = new(StringComparer.Ordinal);
    public readonly List<string> missingInfo = new();

    public void RecordUsedBackgroundTexture(string textureName) => usedBackgroundTextureSet.Add(textureName);

    public void RecordUsedRoleTexture(string textureName) => usedRoleTextureSet.Add(textureName);

    public void RecordUsedAudio(string audioName) => usedAudioSet.Add(audioName);

    public void RecordMissingBackgroundTexture(string textureName, string info) => Missing(missingBackgroundTextureSet, textureName, info);

    public void RecordMissingRoleTexture(string textureName, string info) => Missing(missingRoleTextureSet, textureName, info);

    public void RecordMissingAudio(string audioName, string info) => Missing(missingAudioSet, audioName, info);

    /// <summary>A blank path does nothing; a sound inside the project's "Sound" folder counts used when its file exists, else missing.</summary>
    public void CheckAudioAssets(StoryNodeData storyNodeData, int index, string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return;
        if (StoryAssetPath.FileExists(AssetUtil.SoundPath, path))
            RecordUsedAudio(path);
        else
            RecordMissingAudio(path, "index=" + index);
    }

    private void Missing(HashSet<string> set, string name, string info)
    {
        set.Add(name);
        missingInfo.Add(name + " " + info);
    }
}
