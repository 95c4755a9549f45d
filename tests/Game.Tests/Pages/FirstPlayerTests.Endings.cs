/*
 * Starts the shipped game at each ending scene found in the content and checks that the ending's
 * title is shown on a plain ground. The scene keys come from the content and the expected titles
 * from a table here, so each is held against the other. The store is seeded with the stage and
 * scene, continue is clicked, and once the title is up the recorded draw calls are searched from
 * its words downwards.
 */
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>Every ending screen of the stage graph names the ending it is, as the player reaches it from continue.</summary>
public sealed partial class FirstPlayerTests
{
    /// <summary>Each ending scene's key with the title its screen shows.</summary>
    private static readonly Dictionary<string, string> EndingTitles = new(StringComparer.Ordinal)
    {
        ["C3_Dawn_C3_S2_DawnEnding"] = "结局·破晓归航",
        ["C4_FogNight_C4_S2_FogEnding"] = "结局·雾锁归途",
        ["C5_LostOnRoundFloor_C5_S1_RoundFloorEnding"] = "结局·红衣回头",
        ["C5_UnderTheBed_C5_S1_BedEnding"] = "结局·黑暗童话",
        ["C5_KnifeInCellar_C5_S1_KnifeEnding"] = "结局·楼梯上的刀",
        ["C5_BuriedInCellar_C5_S1_BuriedEnding"] = "结局·无声窒息",
        ["C5_CaughtInFlat_C5_S1_CaughtEnding"] = "结局·非法闯入",
        ["C5_CaughtInOldHouse_C5_S1_OldHouseEnding"] = "结局·意难平",
        ["C5_FellFromCliff_C5_S1_CliffEnding"] = "结局·坠落悬崖",
        ["C5_MindBroken_C5_S1_MindEnding"] = "结局·精神崩溃",
    };

    private static IReadOnlyList<StageScene> ShippedEndingScenes()
    {
        var resolver = new ContentFolderResolver(ContentLocator.FindRoot()!);
        var content = (DataDefine)resolver.Resolve(GameBoot.GameContentAddress, typeof(DataDefine))!;
        return EndingScenes.Of(content, resolver);
    }

    /// <summary>
    /// Hands over the keys only; the test finds the scene again by its key, so each case is named
    /// by a plain string.
    /// </summary>
    public static TheoryData<string> ShippedEndings()
    {
        var data = new TheoryData<string>();
        foreach (var scene in ShippedEndingScenes())
            data.Add(scene.Key);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedEndings))]
    public void Every_ending_screen_shows_the_endings_title(string endingScene)
    {
        // An ending present in the content but missing from the table fails here by its key
        // instead of going unchecked.
        Assert.True(EndingTitles.TryGetValue(endingScene, out var title), "no title known for the ending scene " + endingScene);
        var scene = ShippedEndingScenes().Single(s => s.Key == endingScene);
        using var game = new ShippedGame("first-player-ending", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, scene.parent!.Name);
            store.SetString(FlowKeys.CurrentStageSceneName, scene.Name);
        });
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Key == endingScene
            && PageViewData.ContainerView.pageView is ContainerView { Content: IEndingScreen }, "the ending screen of " + endingScene, 60 * 30);
        // A film or a scare plays first; the title stands with the buttons.
        game.Host.StepUntil(() => game.Driver.IsShown(title), "the title " + title + " on " + endingScene, 60 * 15);
        game.Host.StepSeconds(2);
        AssertTheTitleStandsOnItsOwnGround(title);
    }

    /// <summary>The last thing drawn under the title's words, wholly behind them, is an opaque ground, not the ending's picture.</summary>
    private static void AssertTheTitleStandsOnItsOwnGround(string title)
    {
        var screen = ((ContainerView)PageViewData.ContainerView.pageView!).Content!.SceneObject;
        var label = screen.GetComponentsInChildren<Loom.UI.Label>().Single(l => l.Text == title);
        var calls = Loom.UI.UIDrawPass.Record().Calls.ToList();
        var at = calls.FindIndex(c => c is Loom.Rendering.TextCall t && t.Source == label);
        // FindIndex gives -1 for a title with no text call; 0 fails too, since nothing would then
        // be drawn beneath it.
        Assert.True(at > 0, "the title " + title + " is not drawn");
        var middle = label.RectTransform!.WorldRect.Center;
        // Measures the words themselves, not the label's rect: a preferred width of 400 and a font
        // size of 60 give a box reaching 200 to each side of the centre and 30 above and below.
        var words = Loom.Rect.FromMinMax(middle - new System.Numerics.Vector2(label.PreferredWidth / 2f, label.FontSize / 2f),
            middle + new System.Numerics.Vector2(label.PreferredWidth / 2f, label.FontSize / 2f));
        // From the words down: plain grounds only, until one is opaque; never the ending's picture.
        var grounds = calls.Take(at).OfType<Loom.Rendering.QuadCall>().Where(c => c.Quad.Color.A > 0f && Holds(Bounds(c.Quad), words)).Reverse().ToList();
        // The list is reversed, so index 0 is the ground nearest the words; an alpha of at least
        // 240/255, about 0.94, counts as opaque.
        var opaque = grounds.FindIndex(c => c.Quad.Color.A >= 240f / 255f);
        Assert.True(opaque >= 0, "nothing opaque is drawn under the title " + title);
        // Grounds nearer than the opaque one still tint what lies behind the words, so they are
        // checked with it: with the opaque one at index 2, entries 0, 1 and 2 must be images
        // without a sprite, and deeper ones are ignored.
        foreach (var ground in grounds.Take(opaque + 1))
            Assert.True(ground.Source is Loom.UI.Image { Sprite: null },
                "the title " + title + " " + words + " stands on the picture " + ground.Source.SceneObject.Path + " (alpha " + ground.Quad.Color.A + ")");
    }

    private static bool Holds(Loom.Rect outer, Loom.Rect inner) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;
}
