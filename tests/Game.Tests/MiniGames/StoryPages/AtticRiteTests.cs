using Loom.Headless;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>
/// The rite planned in the attic, in the shipped game: after the lamp room's truth the night's line turns to the
/// ritual and the phone scan, each a container scene played through the story screen and real pointer input, and
/// then goes on to the night's ending.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AtticRiteTests : IDisposable
{
    private readonly ShippedGame game = new("attic-rite", store =>
    {
        store.SetString(FlowKeys.CurrentStageName, "C2_LampNight");
        store.SetString(FlowKeys.CurrentStageSceneName, "C2_S3_LampTruth");
        store.SetFloat("AtticRitePlanned", 1);
    });

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    private static string SceneName => StageCtrl.CurrentStageScene?.Name ?? "";

    private T WaitForContent<T>(string scene) where T : PageContent
    {
        Host.StepUntil(() => SceneName == scene && PageViewData.ContainerView.pageView is ContainerView { Content: T }
            && game.Pages.transitionView!.Alpha == 0f, "the content of " + scene, 1200);
        return (T)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
    }

    [Fact]
    public void The_planned_rite_plays_its_ritual_and_phone_scan_and_the_night_ends_in_the_fog()
    {
        game.ClickTitle(p => p.continueGameBtn);
        game.Choose("你只是在害怕");
        game.Choose("等守灯人点头");
        game.ReadStory("the rest of the lamp room's truth");

        // The ritual: every write of the story shows the steps it makes true, each once, in step order per write.
        var ritual = WaitForContent<CeremonialGame>("C6_S1_AtticRitual");
        var shown = new List<int>();
        var seen = new bool[CeremonialGame.StepNum];
        ShippedGame.Store.OnDataChange += () =>
        {
            for (var i = 0; i < seen.Length; i++)
            {
                if (ritual.ShownSteps[i] && !seen[i])
                    shown.Add(i);
                seen[i] |= ritual.ShownSteps[i];
            }
        };
        game.Choose("念出“海燕号”");
        game.ReadStory("the rest of the ritual's story");

        Assert.Equal([0, 1, 2, 5, 3, 4, 6, 7, 8, 9], shown);
        Assert.Equal(1f, ritual.mark!.Color.A, 2);
        Assert.Equal(FadeColors.AlphaWhite, ritual.shadow!.Color);
        Assert.Equal(1f, ritual.brokenMirror!.Color.A);
        Assert.Equal(ritual.bgmFailed, SoundPlayer.instance!.GetBgm());
        // The name was spoken: the picture holds for three seconds more.
        Host.StepSeconds(2.5);
        Assert.Equal("C6_S1_AtticRitual", SceneName);

        // The phone scan: its intro, the first story, the guide, then a pan that holds the boat in the frame.
        var scan = WaitForContent<PhoneScanGame>("C6_S2_PhoneScan");
        game.ReadStory("the story before the scan");
        Host.StepUntil(() => scan.guideBtn!.SceneObject.ActiveInHierarchy && scan.guideCanvasGroup!.Alpha > 0.99f, "the guide", 300);
        game.Driver.Click(scan.guideBtn!);
        Host.StepUntil(() => scan.IsGameBegin, "the scan", 300);

        var from = TestDriver.CenterOf(scan.scrollRect!.Viewport!.SceneObject);
        var aim = (scan.focusCenter - scan.dragItem!.AnchoredPosition) * ScreenPerUnit(scan);
        game.Driver.PressAt(from);
        game.Driver.MoveAlong(Enumerable.Range(1, 12).Select(i => from + aim * (i / 12f)));
        Assert.True(scan.IsInFocus(scan.dragItem.AnchoredPosition), scan.dragItem.AnchoredPosition.ToString());
        game.Driver.HoldStill(2.0 / 0.6 + 0.2);
        game.Driver.ReleasePointer();
        Assert.False(scan.IsGameBegin);

        // The boat heard the name spoken in the ritual: the scan's last line says so.
        Host.StepUntil(() => game.Driver.VisibleTexts().Contains("找到了，是那条没有亮灯的船。它听见了我念的名字，正朝灯塔靠过来。"), "the boat answering", 600);
        game.ReadStory("the story after the scan");
        Host.StepUntil(() => StageCtrl.CurrentStage is { Name: "C4_FogNight" }, "the fog night", 1200);
        Assert.True(scan.IsScale || scan.IsDestroyed);
        Assert.Equal(0f, ShippedGame.Store.GetFloat("AtticRitePlanned"));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("RitualResult"));
    }

    /// <summary>Screen pixels per unit of the scan's canvas, from where two points of its view land.</summary>
    private static float ScreenPerUnit(PhoneScanGame scan)
    {
        var rect = scan.dragItem!;
        var a = rect.LocalToScreenPoint(System.Numerics.Vector2.Zero);
        var b = rect.LocalToScreenPoint(new System.Numerics.Vector2(100f, 0f));
        return (b.X - a.X) / 100f;
    }
}
