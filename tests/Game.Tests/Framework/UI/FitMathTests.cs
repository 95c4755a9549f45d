/*
 * Pins down the pure arithmetic of FitMath: a uniform scale between two sizes, a pivot for given
 * bounds, and a corner ratio blended between two axes. The rows concentrate on zero sizes and
 * out-of-range weights, where a plain division or blend would go wrong.
 */
using System.Numerics;
using Vesk.UI;
using Xunit;

namespace MistyHarbour.Tests.Framework.UI;

public sealed class FitMathTests
{
    /// <summary>
    /// Ratios are own size over target size: 200 x 100 against 100 x 100 gives 2 and 1, so 1 wins.
    /// A zero target axis drops out, and with both at zero the third argument, 0.7, comes back.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, 1)]
    [InlineData(100, 300, 100, 100, 1)]
    [InlineData(50, 100, 100, 100, 0.5f)]
    [InlineData(200, 100, 0, 100, 1)]
    [InlineData(200, 100, 100, 0, 2)]
    [InlineData(200, 100, 0, 0, 0.7f)]
    [InlineData(0, 100, 100, 100, 0)]
    public void Fit_scale_takes_the_smaller_ratio_and_ignores_zero_target_axes(float ownW, float ownH, float targetW, float targetH, float expected) =>
        Assert.Equal(expected, FitMath.UniformFitScale(new Vector2(ownW, ownH), new Vector2(targetW, targetH), 0.7f));

    /// <summary>
    /// The pivot is 0.5 minus centre over size: 0.5 - 10 / 100 = 0.4 and 0.5 + 5 / 50 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(10, -5, 100, 50, 0.4f, 0.6f)]
    [InlineData(10, -5, 0, 50, 0.5f, 0.6f)]
    [InlineData(10, -5, 0, 0, 0.5f, 0.5f)]
    public void Pivot_centres_the_bounds_and_a_flat_axis_gets_the_middle(float cx, float cy, float w, float h, float px, float py)
    {
        var pivot = FitMath.PivotForBounds(new Vector2(cx, cy), new Vector2(w, h));
        Assert.Equal(px, pivot.X, 5);
        Assert.Equal(py, pivot.Y, 5);
    }

    /// <summary>
    /// The ratio is recorded over current size. Widths give 100 / 200 = 0.5 and heights 50 / 25 =
    /// 2, so a match of 0.5 yields 1.25; 7 and -3 act as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 200, 100, 0, 0.5f)]
    [InlineData(100, 50, 200, 25, 1, 2f)]
    [InlineData(100, 50, 200, 25, 0.5f, 1.25f)]
    [InlineData(100, 50, 200, 25, 7, 2f)]
    [InlineData(100, 50, 200, 25, -3, 0.5f)]
    public void Corner_ratio_blends_width_toward_height(float recW, float recH, float curW, float curH, float match, float expected) =>
        Assert.Equal(expected, FitMath.CornerRatio(new Vector2(recW, recH), new Vector2(curW, curH), match));

    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(100, 0, 1)]
    [InlineData(0, 0, 0.5f)]
    public void Corner_ratio_of_a_collapsed_rect_is_none(float curW, float curH, float match) =>
        Assert.Null(FitMath.CornerRatio(new Vector2(100, 50), new Vector2(curW, curH), match));

    [Fact]
    public void Corner_ratio_before_anything_was_recorded_is_none() =>
        Assert.Null(FitMath.CornerRatio(Vector2.Zero, new Vector2(200, 100), 0.5f));
}
