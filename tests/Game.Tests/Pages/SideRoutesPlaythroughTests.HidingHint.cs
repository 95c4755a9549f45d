using MistyHarbour.WalkMap.Windows;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// The sofa's popup says what the player can do now: hidden before her search, it names the keys that bring
    /// him out; while she searches, with its come-out button not to be pressed, it says he cannot come out, and
    /// never names those keys.
    /// </summary>
    [Fact]
    public void The_hiding_popup_names_the_keys_to_come_out_only_while_they_work()
    {
        var patrol = HiddenInTheSofa("side-flat-hint");
        Host.Step(2);
        var comeOut = LocalizationMgr.GetText(ComeOutHint.ComeOutKey)!;
        var held = LocalizationMgr.GetText(ComeOutHint.HeldKey)!;
        Assert.True(Driver.IsShown(comeOut) && !Driver.IsShown(held), "hidden before her search, the popup says: " + string.Join(" | ", Driver.VisibleTexts()));
        ReadUntil(() => patrol.breathGame!.IsGameRunning, "the first hold-breath game");
        Host.Step(2);
        Assert.True(Driver.IsShown(held), "during her search the popup does not say he cannot come out: " + string.Join(" | ", Driver.VisibleTexts()));
        Assert.False(Driver.IsShown(comeOut), "during her search the popup still names the keys to come out");
    }
}
