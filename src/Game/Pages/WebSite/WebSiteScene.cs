using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.WebSite;

/// <summary>
/// The group forum: one of three authored forum pages, chosen by the flow's forum content. The first page can
/// only be left through its buy button unless the phone opened it.
/// </summary>
public sealed class WebSiteScene : PageView
{
    [TextKey]
    public const string BuyCaption = "论坛-购买";

    public const string GuideKey = "HasPlayWebsiteGuide";
    public const string FirstPage = "WatchLunTan1";
    public const string SecondPage = "WatchLunTan2";
    public const string ThirdPage = "WatchLunTan3";

    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;

    public override bool EscapeClosesMainPage => true;

    protected override GuideView? EscapeGuide => guideView;
    public SceneObject? test1;
    public SceneObject? test2;
    public SceneObject? test3;
    public Button? buyBtn;
    public GuideView? guideView;

    private bool isBuyPhone;

    /// <summary>True while the first forum page (the one with the buy button) is shown.</summary>
    public bool IsBuyPhone => isBuyPhone;

    /// <summary>Whether the phone opened the page; a main page, or an overlay given nothing, was not.</summary>
    public bool OpenedFromPhone => args is { Count: > 0 } given && given[0] as string == PhoneView.ForumOpener;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (string.IsNullOrWhiteSpace(flow.WebSiteContent))
            flow.WebSiteContent = FirstPage;
        var content = flow.WebSiteContent;
        isBuyPhone = content == FirstPage;
        test1?.SetActive(content == FirstPage);
        test2?.SetActive(content == SecondPage);
        test3?.SetActive(content == ThirdPage);
        closeBtn?.SceneObject.SetActive(!isBuyPhone || OpenedFromPhone);
        // The post's way on holds the ring, so Space and Enter take it: the close where it shows, else the buy.
        var wayOn = closeBtn is { SceneObject.ActiveSelf: true } ? closeBtn : buyBtn;
        foreach (var button in new[] { closeBtn, buyBtn })
            button?.IsScreenDefault = button == wayOn;
        guideView?.Init(flow, GuideKey);
        PageText.Caption(buyBtn, BuyCaption);
        PageText.Caption(closeBtn, PageText.CloseCaption);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (guideView != null)
            yield return guideView.CorShow();
        var buttons = new[] { buyBtn, closeBtn }.OfType<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        if (buttons.Count > 0)
            yield return ClickWaits.WaitForAnyBtnClick(buttons, null, true);
        guideView?.MarkDone();
        onFinish?.Invoke();
    }
}
