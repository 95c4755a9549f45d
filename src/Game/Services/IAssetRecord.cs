using MistyHarbour.Story.Model;

namespace MV.Avg;

/// <summary>
/// Collects the pictures and sounds a story's asset check found used or missing (file names relative to their
/// folder). The asset tools own the concrete record.
/// </summary>
public interface IAssetRecord
{
    void RecordUsedBackgroundTexture(string textureName);

    void RecordUsedRoleTexture(string textureName);

    void RecordMissingBackgroundTexture(string textureName, string info);

    void RecordMissingRoleTexture(string textureName, string info);

    /// <summary>Checks one sound of a node: a blank path does nothing; otherwise records it used or missing.</summary>
    void CheckAudioAssets(StoryNodeData storyNodeData, int index, string? path);
}
