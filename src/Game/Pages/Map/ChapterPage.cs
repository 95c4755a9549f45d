using System.Collections;
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Map;

/// <summary>
/// The board of map buttons. Choosing a map opens its card and slides the enter button up; pressing elsewhere
/// clears the choice. Entering leaves "GoToMap_" + the map's entry room in the flow, or only closes for the
/// home; an explored map shows a notice instead. The notice runs on the page stack, so it removes its own entry
/// even when the chooser has gone, and enter is ignored while it shows or while the enter button slides. A map
/// chosen by keys passes the focus on to the enter button.
/// </summary>
public sealed class ChapterPage : Component, IPointerDownHandler
{
    [TextKey]
    public const string CannotGoKey = "該地图點不可前往";
    [TextKey]
    public const string EnterKey = "前往此處";
    [TextKey]
    public const string ExploredKey = "已探索完畢";
    public const float SlideTime = 0.5f;

    private static readonly Vector2 HiddenOffset = new(0f, -3f);

    public Sprite? sptMapUnOver;
    public Sprite? sptMapOver;
    public Sprite? sptMapLoop;
    public List<ChapterInfo> chapterList = new();
    public CanvasGroup? canvasGroup;
    public Button? enterBtn;
    public Label? txtEnter;
    public ChapterBtn? curSelect;
    public FlowCtrl? flowCtrl;
    public string playerPositionName = "";

    private MapView? mapView;
    private bool noticeRunning;

    /// <summary>True while the board's notice is on screen.</summary>
    public bool NoticeRunning => noticeRunning;

    public void Prepare(MapView view, FlowCtrl flow)
    {
        mapView = view;
        flowCtrl = flow;
        var position = flow.playerData?.GetString(FlowKeys.PlayerPosition, "") ?? "";
        var parts = position.Split('_');
        playerPositionName = parts.Length > 1 ? parts[1] : "";
        curSelect = null;
        if (enterBtn != null)
            ElementPlacement.MoveAside(enterBtn.RectTransform, HiddenOffset);
        var maps = GameManager.inst?.mapDirectory;
        foreach (var entry in chapterList)
        {
            if (entry?.chapterBtn == null)
                continue;
            entry.sceneConfigData = maps?.GetSceneConfigData(entry.sceneId);
            if (entry.sceneConfigData == null)
            {
                MGLogger.LogError("地图配置里没有这个场景，按钮隐藏：" + entry.sceneId);
                entry.chapterBtn.SceneObject.SetActive(false);
                continue;
            }
            entry.chapterBtn.OnShow(this, entry, Select);
            entry.chapterBtn.onEnterChosen = EnterChosen;
        }
        if (enterBtn != null)
        {
            enterBtn.OnClick.SetOnlyListener(Enter);
        }
    }

    /// <summary>The icon of a look; none keeps the button's authored icon.</summary>
    public Sprite? IconOf(ChapterIcon icon) => icon switch
    {
        ChapterIcon.UnExplored => sptMapUnOver,
        ChapterIcon.Explored => sptMapOver,
        ChapterIcon.Repeatable => sptMapLoop,
        _ => null,
    };

    public void OnPointerDown(PointerEventData e)
    {
        if (curSelect == null)
            return;
        curSelect.ShowSelect(false);
        curSelect = null;
        if (enterBtn != null)
            ElementPlacement.MoveAside(enterBtn.RectTransform, HiddenOffset, SlideTime, Ease.Linear);
    }

    private void Select(ChapterInfo info)
    {
        var button = info.chapterBtn;
        if (button == null)
            return;
        if (curSelect != null && curSelect != button)
            curSelect.ShowSelect(false);
        curSelect = button;
        button.ShowSelect(true);
        if (enterBtn != null)
            ElementPlacement.MoveAside(enterBtn.RectTransform, Vector2.Zero, SlideTime, Ease.OutQuad);
        txtEnter?.Localize(button.CanEnter ? EnterKey : ExploredKey);
        if (KeyboardFocus.Current.Focused == button)
            StartRoutine(CorFocusEnter(button));
    }

    /// <summary>A map chosen by keys hands the focus to the enter button once it is up, so going there is one key.</summary>
    private IEnumerator CorFocusEnter(ChapterBtn chosen)
    {
        yield return TimedWaits.WaitForSeconds(SlideTime);
        if (enterBtn != null && curSelect == chosen && KeyboardFocus.Current.Focused == chosen && KeyboardFocus.IsReachable(enterBtn))
            KeyboardFocus.Current.SetFocus(enterBtn);
    }

    /// <summary>Enter on the map already chosen goes there, as the enter button does; false for any other map.</summary>
    private bool EnterChosen(ChapterBtn button)
    {
        if (curSelect != button)
            return false;
        Enter();
        return true;
    }

    private void Enter()
    {
        // With nothing chosen the enter button is still sliding away; while the notice shows, a press waits for it.
        if (curSelect?.chapterInfo?.sceneConfigData is not { } scene || noticeRunning || mapView == null || flowCtrl == null)
            return;
        if (!curSelect.CanEnter)
        {
            if (SceneObject.GetComponentInParent<UIManager>() is { } pages)
                pages.StartRoutine(CorNotice(pages, flowCtrl));
            return;
        }
        if (scene.sceneType != SceneType.HomeScene)
            flowCtrl.homeSceneData = FreeStagePlay.GoToMapPrefix + scene.enterPointRoomName;
        mapView.keepWait = false;
    }

    private IEnumerator CorNotice(UIManager pages, FlowCtrl flow)
    {
        noticeRunning = true;
        try
        {
            yield return pages.CorShowNotice(flow, CannotGoKey);
        }
        finally
        {
            noticeRunning = false;
        }
    }
}
