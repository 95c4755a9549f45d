using MV.Avg;

namespace MistyHarbour.Story.Model;

/// <summary>Base of the story file record: its stored version.</summary>
public class BaseStoryData
{
    public string? version;

    /// <summary>The version written now; the base has none.</summary>
    public virtual string DataVersion => "";

    /// <summary>Brings the record to the current version and returns it.</summary>
    public virtual BaseStoryData UpdateToNewVersion()
    {
        RefreshVersion();
        return this;
    }

    public virtual void CheckAssets(IAssetRecord record, IStoryAssetFolders folders)
    {
    }

    public void RefreshVersion() => version = DataVersion;
}
