using Loom.Audio;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit.Text;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The pier's shadow, played: walked into from the map chooser, the room warns before the shadow can touch (the
/// heartbeat meter, the warning line and its sound), and only then does a touch cost sanity.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PierDangerTests
{
    private const string Warning = "有个影子在栈桥上游荡。离它远点：被它碰到会失去理智。";

    [Fact]
    public void The_pier_warns_of_its_shadow_before_the_shadow_hurts()
    {
        using var game = new ShippedGame("pier-danger", store =>
        {
            ShippedGame.AtHomeWithMap(store, "Pier");
        });
        game.ClickTitle(p => p.continueGameBtn);
        EnterThePier(game);
        var sanAtEntry = ShippedGame.Store.GetFloat("san");

        // It first walks off to the pier's far end; the warning comes as it turns back towards the player.
        game.Host.StepUntil(() => game.Driver.VisibleTexts().Contains(Warning), "the shadow's warning", 60 * 15);

        Assert.Equal(sanAtEntry, ShippedGame.Store.GetFloat("san"));
        Assert.True(ShippedGame.Room.IsDangerWarned);
        Assert.NotEmpty(ShippedGame.Room.Monsters);
        Assert.True(ShippedGame.Page.heartBeatCtrl!.SceneObject.ActiveInHierarchy);
        Assert.Contains(AudioSystem.Voices, v => v.Clip.Name.Contains("monster_come", StringComparison.Ordinal));

        // Standing still, the shadow comes on and touches: the cost comes only after the warning.
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("san") < sanAtEntry, "the shadow's touch", 60 * 90);

        // The loss is told by words scattered over the screen, fading in one after another.
        var words = ShippedGame.Page.lowSanDisplayer!.sanLossText!;
        Assert.Equal(words.textCount, words.textList!.Count);
        // Cut from the message in the player's language: sanity is 理智 in the Chinese table.
        var said = MV.Avg.LocalizationMgr.GetText(FadeTextGroupEffect.Message)!;
        Assert.StartsWith("理智降低了", said, StringComparison.Ordinal);
        Assert.All(words.textList, w => Assert.StartsWith(w.Text, said, StringComparison.Ordinal));
        game.Host.StepUntil(() => words.textList.Any(w => w.SceneObject.ActiveInHierarchy && w.Color.A > 0.5f), "the words of the loss", 60 * 5);

        // No word is drawn over a text or a button on the screen: the room's line, the role's name, the bag.
        var shownWords = words.textList.Where(w => w.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shownWords);
        // What the room page is drawn over (the title's words beneath it) is not on the screen.
        var read = Loom.World.FindAll<Loom.UI.Label>().Where(l => l.IsActiveAndEnabled && l.Color.A > 0.05f && l.PlainText.Trim().Length > 0
                && !l.SceneObject.IsChildOf(words.SceneObject) && !ShippedGame.Page.Covers(l.SceneObject)).Select(l => (l.SceneObject.Path, l.RectTransform.WorldRect))
            .Concat(Loom.World.FindAll<Loom.UI.Button>().Where(b => b.IsActiveAndEnabled && b.TargetGraphic is { IsActiveAndEnabled: true } g && g.Color.A > 0.05f
                    && !ShippedGame.Page.Covers(b.SceneObject))
                .Select(b => (b.SceneObject.Path, b.SceneObject.RectTransform!.WorldRect)))
            .ToList();
        Assert.DoesNotContain(read, r => r.Path.Contains("StartNotice", StringComparison.Ordinal));
        Assert.NotEmpty(read);
        foreach (var word in shownWords)
        {
            var at = word.RectTransform.WorldRect;
            foreach (var (path, rect) in read)
                Assert.False(at.Overlaps(rect), "the word " + word.Text + " at " + at + " is drawn over " + path + " at " + rect);
        }
    }

    /// <summary>
    /// In the whole game, as in a room alone, the words of a loss keep off the band the hero walks in: the title's
    /// words, drawn beneath the room page, take no room from them, so the words stand above his way and he walks
    /// on under them.
    /// </summary>
    [Fact]
    public void In_the_whole_game_the_words_of_a_loss_keep_off_the_band_the_hero_walks_in()
    {
        using var game = new ShippedGame("pier-words", store => ShippedGame.AtHomeWithMap(store, "Pier"));
        game.ClickTitle(p => p.continueGameBtn);
        EnterThePier(game);
        foreach (var monster in ShippedGame.Room.Monsters)
            monster.SceneObject.SetActive(false);
        var words = ShippedGame.Page.lowSanDisplayer!.sanLossText!;
        words.random = new Random(75);
        ShippedGame.Store.SetFloat("san", 100f);
        game.Host.Step(3);
        var band = ShippedGame.Page.lowSanDisplayer.WalkBandNow().Single();
        ShippedGame.Page.ChangePlayerSan(-1);
        var shown = 0;
        game.Driver.KeyDown(Loom.Key.D);
        try
        {
            for (var frame = 0; frame < Loom.Headless.HeadlessHost.FramesFor(4); frame++)
            {
                game.Host.Step();
                var hero = PromptPlacement.HeroArea(ShippedGame.Room.GetPlayer())!.Value;
                foreach (var word in words.textList!.Where(w => w.SceneObject.ActiveInHierarchy && w.Color.A > 0.01f))
                {
                    shown++;
                    var at = word.RectTransform.WorldRect;
                    Assert.False(at.Overlaps(band), "the word \"" + word.Text + "\" at " + at + " lies in the hero's way " + band + ", frame " + frame);
                    Assert.False(at.Overlaps(hero), "the word \"" + word.Text + "\" at " + at + " lies over the hero at " + hero + ", frame " + frame);
                }
            }
        }
        finally
        {
            game.Driver.KeyUp(Loom.Key.D);
        }
        Assert.True(shown > 0, "no word of the loss was shown");
    }

    /// <summary>Seconds the shadow walks between its warning and its first touch of a player walking on, at the least.</summary>
    private const double SecondsAfterTheWarning = 5;

    /// <summary>
    /// A player who walks straight on along the pier from its way in is warned of the shadow well before it can
    /// touch: it first walks off towards the far end, so once the warning is read the sight of it coming back
    /// leaves time to step aside, not a touch straight after arriving. Its time counts while it walks (the
    /// warning's notice holds the room).
    /// </summary>
    [Fact]
    public void Walking_on_along_the_pier_the_shadow_is_told_well_before_its_first_touch()
    {
        using var world = new WalkWorld();
        world.Store.SetFloat("san", 80);
        world.Enter("Pier_FromStore");
        var shadow = WalkWorld.Room.Monsters.Single();
        var warned = false;
        var touched = false;
        var walkedAfterTheWarning = 0;
        var at = shadow.Visual.PosX;
        world.Driver.KeyDown(Loom.Key.D);
        try
        {
            for (var frame = 0; frame < Loom.Headless.HeadlessHost.FramesFor(30) && !touched; frame++)
            {
                world.Host.Step();
                warned |= WalkWorld.Room.IsDangerWarned;
                if (warned && shadow.Visual.PosX != at)
                    walkedAfterTheWarning++;
                at = shadow.Visual.PosX;
                touched = world.Store.GetFloat("san") < 80;
            }
        }
        finally
        {
            world.Driver.KeyUp(Loom.Key.D);
        }
        Assert.True(warned, "no warning of the shadow");
        Assert.True(touched, "walking on, the player never met the shadow");
        Assert.True(walkedAfterTheWarning >= Loom.Headless.HeadlessHost.FramesFor(SecondsAfterTheWarning),
            "the shadow touched the player after walking " + (walkedAfterTheWarning / 60.0) + " s from its warning");
    }

    private static HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    private static void EnterThePier(ShippedGame game)
    {
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable
            && game.Pages.GetTopPageViewData() == PageViewData.HomeScene && !game.Pages.clickBlocker!.ActiveSelf
            && game.Pages.transitionView!.Alpha == 0f, "the home page's buttons", 60 * 60);
        game.Driver.Click(Home.phoneBtn!);
        WaitForTop(game, PageViewData.PhoneView);
        game.Host.StepSeconds(PhoneView.SlideTime + 0.1);
        game.Driver.Click(((PhoneView)PageViewData.PhoneView.pageView!).mapBtn!);
        WaitForTop(game, PageViewData.MapView);
        game.Host.StepSeconds(MapView.MaskFadeTime + 0.1);
        var chooser = (MapView)PageViewData.MapView.pageView!;
        var pier = chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Pier").chapterBtn!;
        game.Driver.Press(pier.imgIcon!.SceneObject);
        game.Driver.ReleasePointer();
        game.Host.StepSeconds(ChapterPage.SlideTime + 0.1);
        game.Driver.Click(chooser.chapterPage.enterBtn!);
        game.WaitForWalk("Pier");
    }

    private static void WaitForTop(ShippedGame game, PageViewData page) =>
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled && !game.Pages.clickBlocker!.ActiveSelf,
            "the page " + page.PageName, 60 * 20);
}
