/*
 * Pins the easing curves to known numbers, so that a changed formula fails a row. The theory
 * samples a curve at both ends and at three points between; the fact beside it counts the theory's
 * rows by reflection, so a new Ease member needs a row as well.
 */
using Loom.Tweening;
using Xunit;

namespace Loom.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// Out rows mirror In rows as 1 - In(1 - t): OutQuad at 0.25 is 1 - 0.5625 = 0.4375. InOutQuad
    /// at 0.25 is half of InQuad at 0.5, 0.125, but InOutBack and InOutElastic do not follow that
    /// halving.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.250000f, 0.500000f, 0.750000f)]
    [InlineData(Ease.InSine, 0.076120f, 0.292893f, 0.617317f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.707107f, 0.923880f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.500000f, 0.853553f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.250000f, 0.562500f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.750000f, 0.937500f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.500000f, 0.875000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125000f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875000f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.500000f, 0.937500f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.062500f, 0.316406f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.937500f, 0.996094f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.500000f, 0.968750f)]
    [InlineData(Ease.InQuint, 0.000977f, 0.031250f, 0.237305f)]
    [InlineData(Ease.OutQuint, 0.762695f, 0.968750f, 0.999023f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.031250f, 0.176777f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.968750f, 0.994476f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.031754f, 0.133975f, 0.338562f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f, 0.968246f)]
    [InlineData(Ease.InOutCirc, 0.066987f, 0.500000f, 0.933013f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f, 0.182590f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f, 1.064137f)]
    [InlineData(Ease.InOutBack, -0.099682f, 0.500000f, 1.099682f)]
    [InlineData(Ease.InElastic, -0.005524f, -0.015625f, 0.088388f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.015625f, 1.005524f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.500000f, 0.988031f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.234375f, 0.527344f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.765625f, 0.972656f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.500000f, 0.882812f)]
    public void Curve_has_known_values(Ease ease, float quarter, float half, float threeQuarters)
    {
        // The ends are held tightly because a raw formula can miss them: 2^(10(t - 1)) matches the
        // InExpo samples yet gives about 0.000977 at 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        // The table is rounded to six decimals, so the tolerance leaves room for that.
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 2e-6f);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 2e-6f);
        Assert.Equal(threeQuarters, Easing.Evaluate(ease, 0.75f), 2e-6f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
    }

    [Fact]
    public void Table_covers_every_ease()
    {
        // GetMethod with no flags finds public methods only, so the theory must stay public.
        var rows = typeof(EaseTests).GetMethod(nameof(Curve_has_known_values))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Length;
        Assert.Equal(Enum.GetValues<Ease>().Length, rows);
    }
}
