namespace MV.Avg;

/// <summary>The current story project's asset folders.</summary>
public interface IStoryAssetFolders
{
    string RolePath { get; }

    string BackgroundPath { get; }

    string SoundPath { get; }
}
