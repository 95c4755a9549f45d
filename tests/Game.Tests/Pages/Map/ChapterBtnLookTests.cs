/*
 * Tests the rule that turns a scene's type and its saved map flags into the look of its button, as
 * a plain calculation without a page or a world. Each row gives the type and four flags, then the
 * expected values of the look.
 */
using MistyHarbour.Pages.Map;
using MistyHarbour.Story.Flow;
using Xunit;

namespace MistyHarbour.Tests.Pages.Map;

public sealed class ChapterBtnLookTests
{
    /// <summary>
    /// The home is open with no flag set, and hiding wins over unlocking. An unlocked map whose
    /// mask flag is unset gets FirstReveal, otherwise AtOnce. A finished one-time map can still be
    /// pressed but not entered, while a finished loop map can be entered again.
    /// </summary>
    [Theory]
    [InlineData(SceneType.HomeScene, false, false, false, false, true, true, true, ChapterReveal.None, ChapterIcon.Authored, "")]
    [InlineData(SceneType.OneTimeMap, true, true, true, false, false, false, false, ChapterReveal.None, ChapterIcon.Authored, "")]
    [InlineData(SceneType.LoopMap, false, false, false, false, true, false, false, ChapterReveal.None, ChapterIcon.Authored, "")]
    [InlineData(SceneType.OneTimeMap, false, true, false, false, true, true, true, ChapterReveal.FirstReveal, ChapterIcon.UnExplored, "未探索")]
    [InlineData(SceneType.OneTimeMap, false, true, true, false, true, true, true, ChapterReveal.AtOnce, ChapterIcon.UnExplored, "未探索")]
    [InlineData(SceneType.OneTimeMap, false, true, true, true, true, true, false, ChapterReveal.AtOnce, ChapterIcon.Explored, "已探索")]
    [InlineData(SceneType.LoopMap, false, true, true, true, true, true, true, ChapterReveal.AtOnce, ChapterIcon.Repeatable, "")]
    [InlineData(SceneType.LoopMap, false, true, false, false, true, true, true, ChapterReveal.FirstReveal, ChapterIcon.Repeatable, "")]
    public void A_buttons_look_follows_its_scene_type_and_map_flags(SceneType type, bool hide, bool unlock, bool mask, bool finished,
        bool shown, bool pressable, bool canEnter, ChapterReveal reveal, ChapterIcon icon, string caption)
    {
        var data = new ChapterBtn.MapData { isHide = hide, isUnlock = unlock, isMaskUnlock = mask, isFinish = finished };

        var look = ChapterBtnLook.Of(type, data, finished);

        Assert.Equal((shown, pressable, canEnter, reveal, icon, caption), (look.Shown, look.Pressable, look.CanEnter, look.Reveal, look.Icon, look.CaptionKey));
        // Worked out from the inputs and not listed in the rows; it is true only for the finished,
        // unlocked OneTimeMap row.
        Assert.Equal(finished && type == SceneType.OneTimeMap && unlock && !hide, look.DiscoveredColour);
    }
}
