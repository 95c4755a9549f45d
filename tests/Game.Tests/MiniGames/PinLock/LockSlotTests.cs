/*
 * Checks how long LockSlot.SetWindow says a kicked pin stays set, given its spring's lowest,
 * unlock and resting heights and its release time.
 */
using MistyHarbour.MiniGames.PinLock;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.PinLock;

public sealed class LockSlotTests
{
    /// <summary>
    /// The expected times equal release × (unlock − min) / (rest − unlock): 24, 85, 115 and 1 give
    /// 61 / 30, about 2.03 s.
    /// </summary>
    [Theory]
    [InlineData(24, 85, 146, 2, 2)]
    [InlineData(24, 85, 146, 1, 1)]
    [InlineData(20, 80, 140, 3, 3)]
    [InlineData(24, 85, 115, 1, 61f / 30f)]
    public void A_kicked_pin_stays_set_while_its_spring_grows_back_to_the_unlock_height(float min, float unlock, float rest, float release, float window) =>
        Assert.Equal(window, LockSlot.SetWindow(min, unlock, rest, release), 3);

    /// <summary>
    /// Rest and unlock height are both 85, so the spring has nothing left to grow and the time is
    /// infinite.
    /// </summary>
    [Fact]
    public void A_spring_that_never_grows_back_keeps_its_pin_set() =>
        Assert.Equal(float.PositiveInfinity, LockSlot.SetWindow(24, 85, 85, 2));
}
