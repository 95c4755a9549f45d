using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The panels a first player reads over another page hide that page: the privacy notice, the save slots and the
/// load question are drawn opaque where their texts stand.
/// </summary>
public sealed partial class FirstPlayerTests
{
    /// <summary>
    /// The background is drawn this frame at full strength, and its picture (if any) is opaque over its inside:
    /// the centre and points a tenth in from each side's middle.
    /// </summary>
    private static void AssertDrawnOpaque(Image background)
    {
        var drawn = UIDrawPass.Record().Calls.OfType<QuadCall>().Where(c => c.Source == background).ToList();
        Assert.True(drawn.Count > 0, background.SceneObject.Path + " is not drawn");
        Assert.All(drawn, c => Assert.True(c.Quad.Color.A >= 0.999f, background.SceneObject.Path + " is drawn at alpha " + c.Quad.Color.A));
        if (background.Sprite is not { } sprite)
            return;
        var r = sprite.Rect;
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.1f, 0.5f), (0.9f, 0.5f), (0.5f, 0.1f), (0.5f, 0.9f) })
        {
            var pixel = sprite.Texture.GetPixel((int)(r.X + u * r.Width), (int)(r.Y + v * r.Height));
            Assert.True(pixel.A >= 0.999f, sprite.Name + " lets the page behind show through at " + u + "," + v + " (alpha " + pixel.A + ")");
        }
    }

    [Fact]
    public void The_privacy_notice_the_save_slots_and_the_load_question_hide_the_page_behind()
    {
        using var game = new ShippedGame("first-player-panels", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
            store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
        }, agree: false);

        game.Driver.StepUntilShown("同意");
        var notice = World.FindAll<PrivacyNotice>().Single();
        var cover = notice.SceneObject.GetComponent<Image>()!;
        AssertDrawnOpaque(cover);
        Assert.Equal(new Rect(0, 0, 1920, 1080), cover.RectTransform.WorldRect);
        game.AgreeToTitle();

        game.ClickTitle(p => p.loadGameBtn);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf,
            "the load page", 300);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        game.Host.StepSeconds(1);
        AssertDrawnOpaque(slots.titleText!.SceneObject.Parent!.GetComponent<Image>()!);
        foreach (var row in slots.slotList.Append(slots.autoSaveSlot!))
        {
            var shown = row.saveBg!.ActiveSelf ? row.saveBg : row.emptyBg!;
            AssertDrawnOpaque(shown.GetComponent<Image>()!);
        }

        // The automatic save asks before it loads; the question's window is opaque too.
        game.Driver.Click(slots.autoSaveSlot!.slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup && game.Driver.IsShown("是否读取该存档？"), "the load question", 300);
        game.Host.StepSeconds(1);
        AssertDrawnOpaque(game.Pages.popupView!.windowView!.GetComponent<Image>()!);
        game.Driver.Click(game.Pages.popupView.cancelBtn!);
        game.Host.StepUntil(() => !game.Pages.popupView.isShowingPopup, "the question to close", 300);
    }
}
