/*
 * Checks AnimationCurve by evaluating small curves whose values can be worked out by hand: the
 * shape between keys, the wrap modes outside them, and the upkeep of the key list. Keyframes are
 * given as time, value, incoming tangent and outgoing tangent. Each test builds its own curve and
 * shares nothing.
 */
using Loom.Animation;
using Xunit;

namespace Loom.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2f, 0f)]
    public void Linear_keys_interpolate_in_a_straight_line(float time, float expected)
    {
        // The tangents equal the slopes between the keys: up at 2, flat from 1 to 1.5, then down
        // at 4. At 0.25 this gives 0.25 * 2 = 0.5.
        var curve = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(1, 2, 2, 0), new Keyframe(1.5f, 2, 0, -4), new Keyframe(2, 0, -4, -4));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Flat_tangents_ease_in_and_out()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // With flat ends the curve is 3t² - 2t³, so 0.2 gives 0.12 - 0.016 = 0.104.
        Assert.Equal(0.104f, curve.Evaluate(0.2f), 3);
        Assert.True(curve.Evaluate(0.1f) < 0.1f);
        Assert.True(curve.Evaluate(0.9f) > 0.9f);
    }

    [Fact]
    public void Infinite_tangent_holds_the_earlier_value()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1, curve.Evaluate(0.99f));
        Assert.Equal(5, curve.Evaluate(1));
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 3.5f, 10f)]
    [InlineData(CurveWrapMode.Clamp, -1f, 0f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 5f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 7.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(CurveWrapMode.PingPong, 2.5f, 5f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 2.5f)]
    public void Wrap_modes_repeat_the_keyed_span(CurveWrapMode mode, float time, float expected)
    {
        // The line rises 10 per unit, so each result shows the wrapped time. Loop takes -0.25 to
        // 0.75 and gives 7.5; PingPong mirrors it to 0.25 and gives 2.5.
        var curve = AnimationCurve.Linear(0, 0, 1, 10);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_time_keyed_twice_is_replaced()
    {
        var curve = new AnimationCurve();
        // A curve with no keys gives 0, and one with a single key gives that key's value at times
        // before it too.
        Assert.Equal(0, curve.Evaluate(3));
        curve.AddKey(2, 4);
        Assert.Equal(4, curve.Evaluate(-1));
        // AddKey returns the index of the new key in time order, so a key placed before the first
        // one gets 0.
        Assert.Equal(0, curve.AddKey(0, 1));
        curve.AddKey(1, 9);
        curve.AddKey(1, 3);
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(3, curve.Evaluate(1));
        // NaN has no place in a time order, so it is refused instead of being stored.
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1));
    }

    [Fact]
    public void Clone_keys_its_own_copy()
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.PostWrapMode = CurveWrapMode.Loop;
        var copy = curve.Clone();
        copy.AddKey(0.5f, 9);
        Assert.Equal(2, curve.Length);
        Assert.Equal(CurveWrapMode.Loop, copy.PostWrapMode);
    }
}
