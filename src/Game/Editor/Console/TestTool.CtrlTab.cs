using Loom;
using Loom.UI;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap;
using MV.Avg;

namespace MistyHarbour.Editor.Console;

public sealed partial class TestTool
{
    public const string OpenSaveFolderButton = "打开存档文件夹";

    private ChapterShortcuts? shortcuts;

    /// <summary>The shortcut sets, read from the content the first time the control tab draws.</summary>
    public ChapterShortcuts Shortcuts
    {
        get => shortcuts ??= ChapterShortcuts.Load();
        set => shortcuts = value;
    }

    /// <summary>
    /// The control tab: the story skip and speed-up switches (each holds once clicked, until clicked again; the
    /// main controller keeps its flag on while the switch is on, and while the fast-forward is held), the shortcut
    /// buttons and the save folder, then one row of map flags per walk-map scene while a run is active (drawing
    /// them creates missing keys at 0).
    /// </summary>
    public void WindowForCtrl()
    {
        var h = GUIUtil.componentHeight;
        var w = contentGroupRect.Width;
        if (DebugGui.Button(new Rect(0, 0, w / 2f, h), storySkipOn ? "不再跳过Avg内容" : "强制跳过Avg内容"))
        {
            storySkipOn = !storySkipOn;
            AvgPlayer.SkipAvgContent = storySkipOn;
        }
        if (DebugGui.Button(new Rect(w / 2f, 0, w / 2f, h), speedUpOn ? "正常播放速度" : "加速播放模式"))
        {
            speedUpOn = !speedUpOn;
            GameManager.SpeedUpModel = speedUpOn;
        }

        var store = Flow?.playerData;
        var scenes = GameManager.inst?.mapConfigData?.mapConfigDataHub.sceneConfigDataList;
        var rows = Shortcuts.sets.Count + 1 + (store != null && scenes != null ? scenes.Count : 0);
        var area = new Rect(0, h, w, contentGroupRect.Height - h);
        var viewWidth = w - GUIUtil.ScrollbarWidth;
        ScrollPosition1 = DebugGui.BeginScrollView(area, ScrollPosition1, new Rect(0, 0, viewWidth, rows * h));
        var y = 0f;
        foreach (var set in Shortcuts.sets)
        {
            if (DebugGui.Button(new Rect(0, y, viewWidth, h), LocalizationMgr.GetText(set.caption) ?? set.caption) && store != null)
                set.ApplyTo(store);
            y += h;
        }
        if (DebugGui.Button(new Rect(0, y, viewWidth, h), OpenSaveFolderButton))
            Application.OpenFolder(SaveLoadManager.SaveFileFolderPath);
        y += h;
        if (store != null && scenes != null && GameManager.inst is { } manager)
        {
            foreach (var scene in scenes)
            {
                var id = scene?.sceneId ?? "";
                var row = new Rect(0, y, viewWidth, h);
                DebugGui.Label(DivRect(row, false, 0, 4), id);
                var unlock = "UnlockMap_" + id;
                if (DebugGui.Button(DivRect(row, false, 1, 4), store.GetBool(unlock) ? "已解锁" : "未解锁"))
                    store.SetBool(unlock, !store.GetBool(unlock));
                var mask = "UnlockMapMaskState_" + id;
                if (DebugGui.Button(DivRect(row, false, 2, 4), store.GetBool(mask) ? "已播放解锁" : "未播放解锁"))
                    store.SetBool(mask, !store.GetBool(mask));
                var finished = manager.GetMapFinishState(id) != 0f;
                if (DebugGui.Button(DivRect(row, false, 3, 4), finished ? "已通关" : "未通关"))
                    store.SetFloat("MapFinishState_" + id, finished ? 0f : 1f);
                y += h;
            }
        }
        DebugGui.EndScrollView();
    }
}
