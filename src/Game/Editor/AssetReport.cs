using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>The editor's asset check: which pictures and sounds the story names that its project lacks.</summary>
public static class AssetReport
{
    public const string Title = "资源检查(已复制到剪贴板)";
    private const string LineBreak = "\r\n";

    /// <summary>
    /// Missing background pictures, then missing sounds, one per line after "以下资源缺失:", then the detailed
    /// lines (role pictures too), each the file name and the node's position.
    /// </summary>
    public static string Build(StoryData story, IStoryAssetFolders folders)
    {
        ArgumentNullException.ThrowIfNull(story);
        var record = new AssetRecord();
        story.CheckAssets(record, folders);
        var text = new System.Text.StringBuilder("以下资源缺失:");
        foreach (var name in record.missingBackgroundTextureSet)
            text.Append(LineBreak).Append(name);
        foreach (var name in record.missingAudioSet)
            text.Append(LineBreak).Append(name);
        text.Append(LineBreak + "---------" + LineBreak + "详细缺失信息：" + LineBreak);
        text.AppendJoin(LineBreak, record.missingInfo);
        return text.ToString();
    }
}
