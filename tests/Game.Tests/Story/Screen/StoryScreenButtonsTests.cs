/*
 * Plays the opening of a new game in the headless host and checks which control a click or key
 * reaches on the story page, and what is drawn while the backlog is open. Every test starts at the
 * title, waits for the page change to finish, then acts through the test driver and steps the host
 * so that the game can respond. The game field is built anew for each test, but the auto and skip
 * flags are static and outlive it, so Dispose puts them back.
 */
using System.Numerics;
using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The story screen's own buttons on a real story page of a new game, with the page stack's save button shown beside them.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryScreenButtonsTests : IDisposable
{
    private readonly ShippedGame game = new("story-buttons");

    /// <summary>
    /// Both flags are static on AvgPlayer, so a mode left on here would carry over into the next
    /// test of the collection. They are cleared before the game itself is torn down.
    /// </summary>
    public void Dispose()
    {
        AvgPlayer.AutoPlay = false;
        AvgPlayer.SkipReadedAvgContent = false;
        game.Dispose();
    }

    [Fact]
    public void Each_control_button_answers_a_click_at_its_centre_and_the_save_button_takes_none_of_them()
    {
        game.ClickTitle(p => p.newGameBtn);
        var avg = GameManager.inst!.avgPlayer!;
        // Being on the story page is not enough for a click: the transition must have faded to
        // alpha 0 and the click blocker must be off, or the pointer could meet them instead of the
        // button. The save button has to be active too, since the test is about its standing
        // beside the others.
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.AvgScene && avg.IsTelling &&
            game.Pages.saveBtn!.SceneObject.ActiveInHierarchy && game.Pages.transitionView!.Alpha == 0f && !game.Pages.clickBlocker!.ActiveSelf,
            "the first story page with its save button", 1200);
        var screen = (StoryTellerUI)avg.storyTeller!;

        foreach (var name in new[] { "Skip", "Auto", "Read" })
        {
            var button = avg.SceneObject.Find("ControlPanel/" + name)!;
            var centre = TestDriver.CenterOf(button);
            // The raycast gives the topmost object at the point, which may be a child graphic, and
            // GetEventHandler climbs from it to the object that takes the click. Equality with the
            // button therefore fails if the save button, or anything else that handles clicks,
            // lies over its centre.
            var hit = EventSystem.Raycast(centre).SceneObject;
            Assert.Equal(button, ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit));
        }

        // The same button switches the mode both ways, so the second click must undo the first.
        game.Driver.Click(avg.SceneObject.Find("ControlPanel/Auto")!);
        Assert.True(AvgPlayer.AutoPlay);
        game.Driver.Click(avg.SceneObject.Find("ControlPanel/Auto")!);
        Assert.False(AvgPlayer.AutoPlay);

        game.Driver.Click(avg.SceneObject.Find("ControlPanel/Read")!);
        game.Host.Step(2);
        Assert.True(screen.historyChatView!.SceneObject.ActiveSelf);
        // A click that went through to the save button would have opened the save page, so the
        // test checks that it is neither on top of the stack nor loaded.
        Assert.NotEqual(PageViewData.SaveSlotView, game.Pages.GetTopPageViewData());
        Assert.False(PageViewData.SaveSlotView.IsLoaded);
    }

    /// <summary>
    /// Takes the smallest and largest x and y over the four corners separately, so the order or
    /// turn of the corners does not matter. Corners (0,0), (0,1080), (1920,1080) and (1920,0) give
    /// a box from 0 to 1920 across and 0 to 1080 up.
    /// </summary>
    private static Rect Bounds(QuadDraw quad)
    {
        var corners = new[] { quad.BottomLeft, quad.TopLeft, quad.TopRight, quad.BottomRight };
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    [Fact]
    public void The_backlog_hides_the_story_and_every_corner_button_and_is_read_and_closed_by_keys()
    {
        game.ClickTitle(p => p.newGameBtn);
        var avg = GameManager.inst!.avgPlayer!;
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.AvgScene && avg.IsTelling &&
            game.Pages.saveBtn!.SceneObject.ActiveInHierarchy && game.Pages.transitionView!.Alpha == 0f && !game.Pages.clickBlocker!.ActiveSelf,
            "the first story page with its save button", 1200);
        var screen = (StoryTellerUI)avg.storyTeller!;
        var backlog = screen.historyChatView!.SceneObject;

        game.Driver.Click(avg.SceneObject.Find("ControlPanel/Read")!);
        game.Host.Step(2);
        Assert.True(backlog.ActiveInHierarchy);

        // Its ground paints the whole screen opaquely, and nothing but the backlog itself is drawn over it.
        var shade = backlog.Find("Shade")!.GetComponent<Image>()!;
        // The recorded calls stand in painting order, so a later index is drawn over an earlier
        // one. FindIndex gives -1 when the shade drew no quad, which the next check reports before
        // the index is used.
        var calls = UIDrawPass.Record().Calls.ToList();
        var at = calls.FindIndex(c => c is QuadCall q && q.Source == shade);
        Assert.True(at >= 0, "the backlog's ground is not drawn");
        var ground = ((QuadCall)calls[at]).Quad;
        Assert.True(ground.Color.A >= 0.999f, "the backlog's ground is drawn at alpha " + ground.Color.A);
        // The edges are measured against a 1920 by 1080 screen with half a unit of tolerance on
        // each side.
        Assert.True(Bounds(ground).XMin <= 0.5f && Bounds(ground).YMin <= 0.5f && Bounds(ground).XMax >= 1919.5f && Bounds(ground).YMax >= 1079.5f,
            "the backlog's ground covers " + Bounds(ground) + " only");
        var sprite = shade.Sprite!;
        // An opaque quad colour still lets the story through where the picture itself is
        // transparent, so the texture is sampled as well. The points are fractions of the sprite's
        // rectangle: with a rectangle 200 wide starting at X 40, u = 0.1 reads column 60. The
        // corners are left out because they are rounded.
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.1f, 0.5f), (0.9f, 0.5f), (0.5f, 0.1f), (0.5f, 0.9f) })
        {
            var pixel = sprite.Texture.GetPixel((int)(sprite.Rect.X + u * sprite.Rect.Width), (int)(sprite.Rect.Y + v * sprite.Rect.Height));
            Assert.True(pixel.A >= 0.999f, "the backlog's ground lets the story show through at " + u + "," + v + " (alpha " + pixel.A + ")");
        }
        // Quads with an alpha of 0.01 or less cannot be seen and are passed over, while a call of
        // another kind is checked whatever its colour. Skipping at + 1 calls starts just after the
        // ground itself.
        foreach (var over in calls.Skip(at + 1).Where(c => c is not QuadCall q || q.Quad.Color.A > 0.01f))
            Assert.True(over.Source.SceneObject == backlog || over.Source.SceneObject.IsChildOf(backlog),
                over.Source.SceneObject.Path + " is drawn over the backlog");
        // Its picture's rounded corners too: the story is not drawn at all beneath it.
        var first = calls.First(c => c is not QuadCall q || q.Quad.Color.A > 0.01f);
        Assert.True(first.Source.SceneObject == backlog || first.Source.SceneObject.IsChildOf(backlog),
            first.Source.SceneObject.Path + " shows beneath the backlog");
        // ActiveInHierarchy is also false when a parent is switched off, so this holds whether the
        // buttons are hidden singly or together.
        Assert.False(game.Pages.saveBtn!.SceneObject.ActiveInHierarchy);
        Assert.False(game.Pages.unsavableFlag!.ActiveInHierarchy);
        Assert.False(game.Pages.menuBtn!.SceneObject.ActiveInHierarchy);

        // Tab rings the backlog's close button, the only one a player can reach there, and Enter closes it.
        game.Driver.PressKey(Key.Tab);
        game.Host.Step();
        Assert.Same(screen.historyChatView.closeBtn, KeyboardFocus.Current.Focused);
        game.Driver.PressKey(Key.Enter);
        game.Host.Step(2);
        Assert.False(backlog.ActiveInHierarchy);
        // Closing the backlog has to bring back the corner buttons that opening it took away.
        Assert.True(game.Pages.saveBtn.SceneObject.ActiveInHierarchy);
        Assert.True(game.Pages.menuBtn.SceneObject.ActiveInHierarchy);

        // Opened again by the wheel, Escape closes it as well.
        game.Driver.Scroll(new Vector2(960, 540), 1f);
        game.Host.Step(2);
        Assert.True(backlog.ActiveInHierarchy);
        Assert.False(game.Pages.menuBtn.SceneObject.ActiveInHierarchy);
        game.Driver.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(backlog.ActiveInHierarchy);
        Assert.True(game.Pages.menuBtn.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_save_from_the_story_pages_icon_is_told_over_the_story_and_takes_no_click_from_it()
    {
        game.ClickTitle(p => p.newGameBtn);
        var avg = GameManager.inst!.avgPlayer!;
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.AvgScene && avg.IsTelling &&
            game.Pages.saveBtn!.SceneObject.ActiveInHierarchy && game.Pages.transitionView!.Alpha == 0f && !game.Pages.clickBlocker!.ActiveSelf,
            "the first story page with its save button", 1200);
        game.Driver.Click(game.Pages.saveBtn!);
        // The page view can exist before it is usable, so the wait also asks for it to be active
        // and for the click blocker to be gone. Only then is the slot list read and clicked.
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is MistyHarbour.Pages.SaveSlots.SaveSlotView { IsActiveAndEnabled: true }
            && !game.Pages.clickBlocker!.ActiveSelf, "the save page", 300);
        game.Driver.Click(((MistyHarbour.Pages.SaveSlots.SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        // The expected words are looked up by their key, so the test follows the game's text in
        // the current language.
        game.Driver.StepUntilShown(MV.Avg.LocalizationMgr.GetTextOrEmpty(UIManager.SavedNoticeKey), 300);

        // It goes by itself: a click where it stands still reaches the story's next-line button.
        var notice = (MistyHarbour.Pages.Notices.NoticeView)PageViewData.NoticeView.pageView!;
        var centre = TestDriver.CenterOf(notice.noticeText!.SceneObject);
        var next = avg.SceneObject.FindDescendant("NextDialogueBtn")!;
        Assert.Equal(next, ExecuteEvents.GetEventHandler<IPointerClickHandler>(EventSystem.Raycast(centre).SceneObject));
        // Nor does it lie on the name plate of the line under it.
        var plate = avg.SceneObject.GetComponentInChildren<DialogueTextDisplayer>()!.roleNamePanel!;
        // The band is reached by climbing three parents from the notice's label. The name check
        // after it fails first if that nesting changes, before the overlap is measured on the
        // wrong rectangle.
        var band = (RectTransform)notice.noticeText!.SceneObject.Parent!.Parent!.Parent!.Transform;
        Assert.Equal("Band", band.SceneObject.Name);
        // Pending layout is applied now, so that both world rectangles are read at their final
        // size and place.
        Loom.UI.LayoutRebuilder.RebuildDirty();
        Assert.False(band.WorldRect.Overlaps(plate.WorldRect), "the notice " + band.WorldRect + " lies on the name plate " + plate.WorldRect);
    }
}
