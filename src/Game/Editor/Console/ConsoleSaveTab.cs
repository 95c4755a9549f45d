using System.Numerics;
using Loom;
using Loom.Text;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;

namespace MistyHarbour.Editor.Console;

/// <summary>The console's save tab: rewrites the stage record and the automatic save while no run is active.</summary>
public sealed class ConsoleSaveTab
{
    public const string RunActiveLabel = "游戏中无法进行存档操作，请返回首页";
    public const string UnlockAllButton = "解锁所有进度";
    public const string ClearAllButton = "清除所有进度";
    public const string SaveHint = "请在首页点击对应阶段覆盖存档后，\r\n再点读取存档";

    /// <summary>Where the tab's list of stages is scrolled to.</summary>
    public Vector2 progressBtnGroupScrollPosition;

    /// <summary>The result of the last save operation, shown in the tab; empty before the first.</summary>
    public string saveStatus = "";

    /// <summary>
    /// Draws the tab in the window's content rect, refused while a run is active: unlock or clear every stage
    /// record, and one button per stage and scene that overwrites the automatic save with a fresh run positioned there.
    /// </summary>
    public void Draw(Rect content)
    {
        var h = GUIUtil.componentHeight;
        var w = content.Width;
        if (GameManager.inst?.GetFlowCtrl()?.playerData != null)
        {
            DebugGui.Label(new Rect(0, 0, w, h), RunActiveLabel);
            return;
        }
        var row = new Rect(0, 0, w, h);
        if (DebugGui.Button(TestTool.DivRect(row, false, 0, 2), UnlockAllButton))
            UnlockAllProgress();
        if (DebugGui.Button(TestTool.DivRect(row, false, 1, 2), ClearAllButton))
            Report(SaveLoadManager.SaveStage(new PlayerData()), ClearAllButton);
        // The status row is kept even while empty, so the list below never moves under the pointer.
        DebugGui.Label(new Rect(0, h, w, h), saveStatus);
        var top = h * 2f;

        var stages = GameManager.inst?.dataDefine?.stageList ?? new List<StageBase>();
        var buttons = stages.Sum(s => 1 + (s is StageLine line ? line.sceneList.Count : 0));
        var area = new Rect(0, top, w, content.Height - top);
        var viewWidth = w - GUIUtil.ScrollbarWidth;
        var button = DebugGui.Skin.Button;
        var align = button.HorizontalAlign;
        button.HorizontalAlign = HorizontalAlign.Left;
        try
        {
            progressBtnGroupScrollPosition = DebugGui.BeginScrollView(area, progressBtnGroupScrollPosition,
                new Rect(0, 0, viewWidth, (buttons + 2) * h));
            DebugGui.Label(new Rect(0, 0, viewWidth, h * 2f), SaveHint);
            var y = h * 2f;
            foreach (var stage in stages)
            {
                if (stage == null)
                    continue;
                if (DebugGui.Button(new Rect(0, y, viewWidth, h), stage.Name))
                    OverwriteSave(stage, null);
                y += h;
                if (stage is not StageLine stageLine)
                    continue;
                foreach (var scene in stageLine.sceneList)
                {
                    if (scene == null)
                        continue;
                    if (DebugGui.Button(new Rect(0, y, viewWidth, h), "--" + scene.Name))
                        OverwriteSave(stage, scene);
                    y += h;
                }
            }
            DebugGui.EndScrollView();
        }
        finally
        {
            button.HorizontalAlign = align;
        }
    }

    /// <summary>Marks every stage and every scene of every line as reached in the stage record.</summary>
    public void UnlockAllProgress()
    {
        var record = SaveLoadManager.LoadStage();
        foreach (var stage in GameManager.inst?.dataDefine?.stageList ?? new List<StageBase>())
        {
            if (stage == null)
                continue;
            record.SetBool(stage.Key, true);
            if (stage is not StageLine line)
                continue;
            foreach (var scene in line.sceneList)
            {
                if (scene != null)
                    record.SetBool(scene.Key, true);
            }
        }
        Report(SaveLoadManager.SaveStage(record), UnlockAllButton);
    }

    /// <summary>Overwrites the automatic save with a fresh run positioned at a stage (and scene); refused while a run is active.</summary>
    public void OverwriteSave(StageBase stage, StageScene? scene)
    {
        var manager = GameManager.inst;
        if (manager?.dataDefine == null || manager.GetFlowCtrl()?.playerData != null)
            return;
        var flow = new FlowCtrl();
        stage.SetProgress(manager.dataDefine, scene, flow, false);
        var saved = flow.playerData != null && SaveLoadManager.SaveProgress(flow.playerData, SaveLoadManager.DefaultSaveFileName);
        Report(saved, scene == null ? stage.Name : "--" + scene.Name);
    }

    private void Report(bool saved, string what)
    {
        saveStatus = saved ? what + ": 已保存" : what + ": 保存失败，原存档未改动";
        if (!saved)
        {
            Log.Error("developer console: " + saveStatus);
            return;
        }
        // The title read the files when it was shown: it looks again, so continue and load follow the new save.
        if (PageViewData.StartPage.pageView is StartPage { IsDestroyed: false } title)
            title.RefreshSaveButtons();
    }
}
