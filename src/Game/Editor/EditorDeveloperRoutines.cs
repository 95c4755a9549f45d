using System.Text.Json;
using System.Text.Json.Nodes;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>
/// The story editor's developer routines over its open story: no control calls them; they run only when invoked
/// by hand in a developer build.
/// </summary>
public sealed class EditorDeveloperRoutines(AvgMaker maker)
{
    public const string TestTextTitle = "导入测试文本";

    /// <summary>
    /// Replaces the story with the dialogue lines of the test text (a JSON array of plain objects) and saves. A
    /// story file that could not be read is never replaced; the outcome is shown to the author.
    /// </summary>
    public void ReadTestJson()
    {
        var testText = maker.testText;
        var infoPanel = maker.infoPanel;
        var storyData = maker.storyData;
        if (testText == null)
        {
            Log.Error("testText 未设置");
            infoPanel?.Show(TestTextTitle, "testText 未设置");
            return;
        }
        if (storyData == null)
        {
            MGLogger.LogError("当前未加载storyData!");
            infoPanel?.Show(TestTextTitle, "故事文件无法读取，不会被测试文本覆盖：" + AssetUtil.StoryJsonPath);
            return;
        }
        JsonArray? lines;
        try
        {
            lines = JsonNode.Parse(testText.Text) as JsonArray;
        }
        catch (JsonException e)
        {
            MGLogger.LogError("加载故事失败 " + e.Message);
            infoPanel?.Show(TestTextTitle, "加载故事失败 " + e.Message);
            return;
        }
        if (lines == null)
        {
            MGLogger.LogError("加载故事失败 测试文本不是数组");
            infoPanel?.Show(TestTextTitle, "加载故事失败 测试文本不是数组");
            return;
        }
        Log.Info(lines.ToJsonString());
        storyData.storyNodeDataList.Clear();
        foreach (var element in lines)
        {
            var node = new StoryNodeData { type = StoryNodeType.Dialogue };
            node.dialogueData.role = JsonMembers.TryGetString(element, "role", null);
            node.dialogueData.text = JsonMembers.TryGetString(element, "text", null);
            node.id = JsonMembers.TryGetString(element, "id", "");
            storyData.storyNodeDataList.Add(node);
        }
        maker.SaveData();
        maker.RefreshStoryNodeList();
        infoPanel?.Show(TestTextTitle, "已导入 " + lines.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 句对话");
    }

    /// <summary>
    /// Makes the open project the packaged story folder (<paramref name="packagedStory"/>, a configured full
    /// path). Refused outside developer builds, and when the two folders are the same or nested.
    /// </summary>
    public bool CopyDataToBundleFolder(string packagedStory)
    {
        Log.Info(AssetUtil.ProjectPath);
        Log.Info(packagedStory);
        if (!Application.IsDevelopmentBuild)
        {
            Log.Error("只在开发版本中可用");
            return false;
        }
        FolderGuard.AddRoot(Path.GetDirectoryName(Path.GetFullPath(AssetUtil.ProjectPath))!);
        FolderGuard.AddRoot(Path.GetDirectoryName(Path.GetFullPath(packagedStory))!);
        if (!StoryBundleCopy.Copy(AssetUtil.ProjectPath, packagedStory))
            return false;
        Log.Info("已将项目文件复制到bundle目录");
        return true;
    }

    /// <summary>Sets every dialogue node's speaker settings from the speaker table by its role, then saves.</summary>
    public void TestInject()
    {
        if (maker.storyData is not { } storyData)
            return;
        foreach (var node in storyData.storyNodeDataList)
        {
            if (node.type != StoryNodeType.Dialogue)
                continue;
            var dialogue = node.dialogueData;
            var style = maker.speakerStyles?.Find(dialogue.role);
            if (style == null)
            {
                Log.Error(dialogue.role ?? "");
                continue;
            }
            dialogue.rolePos = style.rolePos;
            if (style.color != null)
                dialogue.color = style.color;
            if (style.leftPortrait != null)
                dialogue.leftPortraitData.path = style.leftPortrait;
            if (style.rightPortrait != null)
                dialogue.rightPortraitData.path = style.rightPortrait;
        }
        maker.SaveData();
    }
}
