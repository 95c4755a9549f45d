using Loom;
using MistyHarbour.Story.Screen;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

public sealed class PortraitPlacementTests
{
    private static Rect At(float min, float max) => Rect.FromMinMax(new(min, 100), new(max, 700));

    public static TheoryData<float, float, float[], float> Placements => new()
    {
        // Nothing in the way: it stays.
        { 560, 770, [1100, 1220], 0f },
        // A figure under its right half: the nearer side is the left.
        { 560, 770, [700, 840], 560 - 770 + 700 - PortraitPlacement.Gap - 560 },
        // A figure under its left half: the nearer side is the right.
        { 560, 770, [540, 600], 600 + PortraitPlacement.Gap - 560 },
        // Against the screen's left edge, so it goes right, past the figure and clear of a window beside it.
        { 40, 250, [60, 180, 420, 900], 900 + PortraitPlacement.Gap - 40 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_portrait_takes_the_smallest_shift_that_leaves_it_clear_and_on_screen(float min, float max, float[] areas, float shift)
    {
        var rects = Enumerable.Range(0, areas.Length / 2).Select(i => At(areas[2 * i], areas[2 * i + 1])).ToArray();
        Assert.Equal(shift, PortraitPlacement.ClearShift(At(min, max), rects, 0, 1920), 3);
    }

    [Fact]
    public void An_area_above_or_below_the_portrait_does_not_move_it() =>
        Assert.Equal(0f, PortraitPlacement.ClearShift(At(560, 770), [Rect.FromMinMax(new(560, 800), new(770, 1000))], 0, 1920));

    /// <summary>
    /// A line's portraits stand aside in the line's first frame, on the loop: nothing they run may be left to be
    /// compiled then (with lists and queries of rects it cost that frame some 20 ms in the release build).
    /// </summary>
    [Fact]
    public void Standing_aside_runs_only_code_the_release_build_precompiles() =>
        Assert.Empty(FirstUseCompiles.In(typeof(PortraitPlacement), typeof(PortraitDisplayer), typeof(RoomLinesClearance)));
}
