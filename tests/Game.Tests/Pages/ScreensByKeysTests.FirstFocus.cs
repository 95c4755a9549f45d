using Loom;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// Every kind of page of the demo, opened as a player finds it: it comes up with a control of its own focused and
/// ringed (the one the player needs next where the page has one), and a popup over it gives the focus back to the
/// control the player had moved it to.
/// </summary>
public sealed partial class ScreensByKeysTests
{
    /// <summary>A page kind: how its look opens it, its registry entry, and the control it comes up on (none: any of its own).</summary>
    public sealed record PageKind(string Name, Action Look, PageViewData Page, Func<PageView, IKeyboardFocusable?>? First)
    {
        public override string ToString() => Name;
    }

    private static PageContent? ContentOf(PageView page) => (page as ContainerView)?.Content;

    private static readonly PageKind[] Kinds =
    [
        new("bag", () => BagDemo.ShowWhenReady(BagDemo.BagPage), PageViewData.BagView, null),
        new("reward", () => BagDemo.ShowWhenReady(BagDemo.RewardPage), PageViewData.CommonRewardView, p => ((CommonRewardView)p).btnOk),
        new("notebook", () => BagDemo.ShowWhenReady(BagDemo.NotePage), PageViewData.NoteView, null),
        new("map chooser", () => BagDemo.ShowWhenReady(BagDemo.MapPage), PageViewData.MapView, null),
        new("settings", () => BagDemo.ShowWhenReady(BagDemo.SettingsPage), PageViewData.SetView, null),
        new("chat", () => PhoneDemo.ShowWhenReady(PhoneDemo.Chat), PageViewData.ChatView, p => GuideOrInput((ChatView)p)),
        new("clue board", () => PhoneDemo.ShowWhenReady(PhoneDemo.Clue), PageViewData.ClueCollectionView, null),
        new("ending collection", () => PhoneDemo.ShowWhenReady(PhoneDemo.Ending), PageViewData.EndingCollectionView, null),
        new("phone", () => PhoneDemo.ShowWhenReady(PhoneDemo.Home), PageViewData.PhoneView, null),
    ];

    public static TheoryData<string> PageKinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in Kinds)
            data.Add(kind.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PageKinds))]
    public void A_page_comes_up_on_a_ringed_control_of_its_own_and_gets_it_back_after_a_popup(string name)
    {
        var kind = Kinds.Single(k => k.Name == name);
        using var game = Boot(name + "-first-focus", kind.Look,
            () => kind.Page.pageView is { IsActiveAndEnabled: true } page && (page is not ContainerView c || c.Content != null));
        var page = kind.Page.pageView!;
        game.Host.StepUntil(() => !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f, "the page to stand", 600);

        // No key pressed yet: the page has put the focus, with its ring, on a control of its own.
        game.Host.StepUntil(() => FocusRing.IsWithin(page.SceneObject), name + "'s first focus; focused: " + Focused?.SceneObject.Path, 180);
        if (kind.First?.Invoke(page) is { } first)
            FocusRing.AssertOn(first, name + "'s first control");

        // The player moves on; a question pops up over the page and is answered by Escape.
        game.Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the first focus to settle", 120);
        var reachable = KeyboardFocus.Current.Reachable();
        var own = reachable.Count(c => IsWithin(c, page.SceneObject));
        var start = Focused;
        for (var i = 0; i <= reachable.Count; i++)
        {
            game.Driver.PressKey(Key.Tab);
            if (Focused is { } f && IsWithin(f, page.SceneObject) && (own < 2 || f != start))
                break;
        }
        var chosen = Focused!;
        Assert.True(IsWithin(chosen, page.SceneObject), "Tab left " + name + " for " + chosen.SceneObject.Path);
        var popup = game.Pages.popupView!;
        popup.ShowConfirm("提示", null);
        game.Host.StepUntil(() => popup.isShowingPopup && FocusRing.IsWithin(popup.SceneObject), "the popup's focus over " + name, 120);
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => !popup.isShowingPopup, "the popup to close by Escape", 120);
        game.Host.StepUntil(() => FocusRing.IsOn(chosen), "the focus back on " + chosen.SceneObject.Path + "; focused: " + Focused?.SceneObject.Path, 120);
        Assert.True(kind.Page.IsLoaded, "Escape on the popup closed " + name + " too");
    }

    /// <summary>
    /// An ending's screen: both its buttons end the run's screen, so neither takes the ring by itself and the line
    /// keys, pressed soon or late, choose nothing; Tab rings its try-again, a popup over it gives the ring back, and
    /// Enter takes it.
    /// </summary>
    [Theory]
    [InlineData("death")]
    [InlineData("dawn")]
    public void An_ending_comes_up_with_no_button_ringed_and_takes_its_try_again_after_tab(string ending)
    {
        using var game = Boot(ending + "-ending-keys",
            () => EndingScreenDemo.ShowWhenReady(ending == "dawn" ? EndingScreen.DemoEndId : EndingScreenDemo.DefaultEndingId),
            () => PageViewData.ContainerView.pageView is ContainerView { IsActiveAndEnabled: true, Content: not null });
        var page = PageViewData.ContainerView.pageView!;
        var content = ContentOf(page)!;
        var retry = content switch
        {
            CommonGameEnd common => common.retryBtn!,
            GameEndScene dawn => dawn.retryBtn!,
            _ => throw new InvalidOperationException("not an ending: " + content.GetType().Name),
        };
        game.Host.StepUntil(() => !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f && KeyboardFocus.IsReachable(retry),
            "the ending's buttons", 60 * 20);

        foreach (var key in new[] { Key.Space, Key.Enter, Key.Space })
        {
            game.Host.StepSeconds(2.5);
            Assert.False(FocusRing.IsWithin(page.SceneObject), "the ending rang a button by itself: " + Focused?.SceneObject.Path);
            game.Driver.PressKey(key);
            game.Host.Step(10);
            Assert.Same(content, ContentOf(page));
            Assert.False(content.flowCtrl!.LoadGameAndRestart || content.flowCtrl.BackToStartPage, key + " chose on the ending");
        }

        game.Driver.PressKey(Key.Tab);
        FocusRing.AssertOn(retry, "the ending's try-again after Tab");
        var popup = game.Pages.popupView!;
        popup.ShowConfirm("提示", null);
        game.Host.StepUntil(() => popup.isShowingPopup && FocusRing.IsWithin(popup.SceneObject), "the popup's focus over the ending", 120);
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => !popup.isShowingPopup && FocusRing.IsOn(retry), "the ring back on the try-again; focused: " + Focused?.SceneObject.Path, 120);
        game.Driver.PressKey(Key.Enter);
        game.Host.StepUntil(() => content.flowCtrl!.LoadGameAndRestart, "Enter to take the ringed try-again", 60);
    }

    /// <summary>The chat's first step: its guide the first time, then its input bar.</summary>
    private static IKeyboardFocusable? GuideOrInput(ChatView chat) =>
        chat.guideView?.btnGuide is { SceneObject.ActiveInHierarchy: true } guide ? guide : chat.btnInput;

    [Fact]
    public void The_chat_comes_up_on_its_guide_and_then_on_its_input_bar_not_on_a_contact()
    {
        using var game = Boot("chat-first-focus", () => PhoneDemo.ShowWhenReady(PhoneDemo.Chat),
            () => PageViewData.ChatView.pageView is { IsActiveAndEnabled: true });
        var chat = (ChatView)PageViewData.ChatView.pageView!;
        game.Host.StepUntil(() => !game.Pages.clickBlocker!.ActiveSelf, "the chat to stand", 600);
        var guide = chat.guideView!.btnGuide!;
        game.Host.StepUntil(() => FocusRing.IsOn(guide), "the guide's focus; focused: " + Focused?.SceneObject.Path, 180);
        game.Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the guide's focus to settle", 120);
        game.Driver.PressKey(Key.Enter);
        game.Host.StepUntil(() => !guide.SceneObject.ActiveInHierarchy, "the guide to go", 300);
        game.Host.StepUntil(() => FocusRing.IsOn(chat.btnInput), "the input bar's focus; focused: " + Focused?.SceneObject.Path, 180);
    }

    /// <summary>
    /// A chat with every conversation read has no replay and no mask over its contacts: the contacts take the
    /// focus as well as the input bar, and the page still comes up on the input bar, the chat's next step.
    /// </summary>
    [Fact]
    public void A_chat_with_nothing_unread_comes_up_on_its_input_bar_though_its_contacts_take_the_focus()
    {
        using var game = Boot("read-chat-first-focus", () =>
        {
            SaveLoadManager.SetGlobalBoolData(ChatView.GuideKey, true);
            PhoneDemo.ShowWhenReady(PhoneDemo.ReadChat);
        }, () => PageViewData.ChatView.pageView is { IsActiveAndEnabled: true });
        var chat = (ChatView)PageViewData.ChatView.pageView!;
        game.Host.StepUntil(() => !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f, "the chat to stand", 600);
        Assert.True(chat.IsReaded, "the chat replays messages");
        Assert.False(chat.btnMask!.SceneObject.ActiveInHierarchy, "the mask covers the contacts");
        var contacts = chat.SceneObject.GetComponentsInChildren<ChatRoleItem>().Where(item => item.SceneObject.ActiveInHierarchy).ToList();
        Assert.True(contacts.Count >= 2, contacts.Count + " contacts shown");
        Assert.Contains(KeyboardFocus.Current.Reachable(), c => contacts.Any(item => c == item.btn));

        game.Host.StepUntil(() => FocusRing.IsOn(chat.btnInput), "the input bar's focus; focused: " + Focused?.SceneObject.Path, 180);
        game.Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the input bar's focus to settle", 120);
        FocusRing.AssertOn(chat.btnInput!, "the chat's first control");
    }

    private static bool IsWithin(IKeyboardFocusable control, SceneObject owner)
    {
        for (var o = control.SceneObject; o != null; o = o.Parent)
        {
            if (o == owner)
                return true;
        }
        return false;
    }
}
