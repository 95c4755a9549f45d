using System.Collections;
using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Phone;

/// <summary>
/// The phone's home screen: it slides in and offers the map app, the chat app, the group forum, the settings
/// and close. The apps run as overlays above it; the map app and the settings may end the phone.
/// </summary>
public sealed class PhoneView : PageView
{
    [TextKey]
    public const string MapCaption = "手机-地图";
    [TextKey]
    public const string ChatCaption = "手机-聊天";
    [TextKey]
    public const string ForumCaption = "手机-论坛";
    [TextKey]
    public const string SettingCaption = "设置";
    [TextKey]
    public const string CloseCaption = "手机-关闭";

    public const string MapRedPoint = "PhoneView_appBtnMap";
    public const float SlideTime = 0.5f;

    /// <summary>The argument the forum is opened with from the phone.</summary>
    public const string ForumOpener = "PhoneView";

    public RectTransform? phoneGroup;
    [RedPointButton(MapRedPoint)]
    public Button? mapBtn;
    public Button? chatBtn;
    public Button? groupBtn;
    public Button? settingBtn;
    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;

    private bool boundRedPoint;

    private UIManager? Pages => SceneObject.GetComponentInParent<UIManager>();

    /// <summary>Where the template puts the phone on screen: the end of its slide.</summary>
    private Vector2 restPosition;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (phoneGroup != null)
        {
            // The template places the phone where it rests on screen; it waits off the right edge until it slides in.
            restPosition = phoneGroup.AnchoredPosition;
            ElementPlacement.MoveAside(phoneGroup, new Vector2(1f, 0f));
        }
        if (mapBtn != null && RedPointSystem.GetNode(MapRedPoint) != null)
        {
            RedPointSystem.Bind(MapRedPoint, mapBtn);
            boundRedPoint = true;
        }
        PageText.Caption(mapBtn, MapCaption);
        PageText.Caption(chatBtn, ChatCaption);
        PageText.Caption(groupBtn, ForumCaption);
        PageText.Caption(settingBtn, SettingCaption);
        PageText.Caption(closeBtn, CloseCaption);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var flow = flowCtrl!;
        if (phoneGroup != null)
        {
            Tweens.Kill(phoneGroup);
            phoneGroup.MoveAnchored(restPosition, SlideTime).WithEase(Ease.OutQuad);
        }
        yield return TimedWaits.WaitForSeconds(SlideTime);
        var buttons = new[] { mapBtn, chatBtn, groupBtn, settingBtn, closeBtn }.OfType<Button>().ToList();
        while (true)
        {
            Button? clicked = null;
            yield return ClickWaits.WaitForAnyBtnClick(buttons, b => clicked = b, true);
            var pages = Pages;
            if (clicked == null)
                continue;
            if (clicked == mapBtn)
            {
                // The map chooser leaves a destination in the flow when the player picked one.
                if (pages != null)
                    yield return pages.CorAppendPageView(PageViewData.MapView, flow, null);
                if (!string.IsNullOrWhiteSpace(flow.homeSceneData))
                    break;
            }
            else if (clicked == chatBtn)
            {
                flow.PhoneOwner = RoleManager.RoleMo.id;
                if (pages != null)
                    yield return pages.CorAppendPageView(PageViewData.ChatView, flow, null);
            }
            else if (clicked == groupBtn)
            {
                if (pages != null)
                    yield return pages.CorAppendPageView(PageViewData.WebSiteScene, flow, [ForumOpener]);
            }
            else if (clicked == settingBtn)
            {
                if (pages != null)
                    yield return pages.CorAppendPageView(PageViewData.SetView, flow, null);
                break;
            }
            else if (clicked == closeBtn)
            {
                break;
            }
            else
            {
                Log.Error("unhandled btn clicked! name =" + clicked.SceneObject.Name);
            }
        }
        onFinish?.Invoke();
    }

    public override void OnExit()
    {
        if (boundRedPoint)
            RedPointSystem.UnBind(MapRedPoint);
        boundRedPoint = false;
        base.OnExit();
    }
}
