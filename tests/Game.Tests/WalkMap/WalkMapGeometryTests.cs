/*
 * Checks the number rules beneath the walk map: figure extents and contact, steps against blocks,
 * camera easing and the heartbeat meter. Block, camera and distance rules are static functions fed
 * plain numbers. Figure and meter tests build UI objects on the canvas that CanvasWorld supplies,
 * and the beat test also advances the engine's clock by hand.
 */
using System.Numerics;
using Loom;
using Loom.Tweening;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkMapGeometryTests : CanvasWorld
{
    private MapVisual Visual(float x, float width, float pivot = 0.5f)
    {
        var element = SceneObject.CreateUI("Element", canvas).RectTransform!;
        element.SizeDelta = new Vector2(width, 100);
        element.Pivot = new Vector2(pivot, 0);
        var visual = new MapVisual(element) { PosX = x };
        return visual;
    }

    /// <summary>
    /// The extent runs from x - pivot * width to x + (1 - pivot) * width: 100 with width 50 and
    /// pivot 0.5 gives 75 to 125.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 0.5f, 75f, 125f)]
    [InlineData(100f, 50f, 0f, 100f, 150f)]
    [InlineData(-20f, 40f, 1f, -60f, -20f)]
    public void The_extent_follows_width_and_pivot(float x, float width, float pivot, float min, float max)
    {
        Assert.Equal((min, max), Visual(x, width, pivot).Bound);
    }

    [Theory]
    [InlineData(75f, false)]
    [InlineData(75.01f, true)]
    [InlineData(124.99f, true)]
    [InlineData(125f, false)]
    public void Being_in_the_extent_is_strict(float position, bool inside)
    {
        Assert.Equal(inside, Visual(100, 50).IsInBound(position));
    }

    /// <summary>
    /// At 150 the other figure spans 125 to 175 and shares only the edge 125 with the first. That
    /// counts as contact, although IsInBound leaves its edges out.
    /// </summary>
    [Theory]
    [InlineData(150f, true)]
    [InlineData(150.5f, false)]
    [InlineData(50f, true)]
    [InlineData(49.5f, false)]
    [InlineData(100f, true)]
    public void Collision_counts_touching_extents(float otherX, bool touching)
    {
        Assert.Equal(touching, Visual(100, 50).CheckCollision(Visual(otherX, 50)));
    }

    [Fact]
    public void Facing_mirrors_the_horizontal_scale_and_copying_takes_place_and_facing()
    {
        var visual = Visual(0, 10);
        visual.Dir = false;
        Assert.Equal(new Vector3(-1, 1, 1), visual.rectTransform.LocalScale);
        Assert.Equal(-1, visual.DirValue);
        var start = Visual(321, 1);
        // The visual faces left before the copy, so a true Dir afterwards comes from the source's
        // positive horizontal scale.
        start.rectTransform.LocalScale = new Vector3(2, 1, 1);
        visual.CopyTransform(start.rectTransform);
        Assert.Equal(321f, visual.PosX);
        Assert.True(visual.Dir);
    }

    /// <summary>
    /// lo to hi is the mover, a to b the block. From 0..90 a step of 5 ends at 95 and passes; 20
    /// would reach 110, inside 100..200, and is refused. A mover overlapping one edge may back out
    /// but not go deeper. Where one extent holds the other, or the edges just meet, the step passes
    /// and is reported as stacked.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 100f, 200f, 5f, false, false)]
    [InlineData(0f, 90f, 100f, 200f, 20f, true, false)]
    [InlineData(210f, 300f, 100f, 200f, -5f, false, false)]
    [InlineData(210f, 300f, 100f, 200f, -20f, true, false)]
    [InlineData(50f, 150f, 100f, 200f, 5f, true, false)]
    [InlineData(50f, 150f, 100f, 200f, -5f, false, false)]
    [InlineData(150f, 250f, 100f, 200f, -5f, true, false)]
    [InlineData(150f, 250f, 100f, 200f, 5f, false, false)]
    [InlineData(120f, 180f, 100f, 200f, 5f, false, true)]
    [InlineData(0f, 100f, 100f, 200f, 5f, false, true)]
    [InlineData(50f, 250f, 100f, 200f, 5f, false, true)]
    public void A_block_refuses_only_steps_further_into_it(float lo, float hi, float a, float b, float delta, bool refused, bool stacked)
    {
        Assert.Equal(refused, BlockItem.MoveCollisionTest(lo, hi, a, b, delta, out var wasStacked));
        Assert.Equal(stacked, wasStacked);
    }

    /// <summary>
    /// The distance is capped at a quarter of the view before the share is taken: 1920 gives a cap
    /// of 480, and 98% of that is 470.4. A distance of 100 stays under the cap and gives 98.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f, 1920f, 1f, 470.4f)]
    [InlineData(0f, 100f, 1920f, 1f, 98f)]
    [InlineData(0f, -100f, 1920f, 1f, -98f)]
    [InlineData(50f, 50f, 1920f, 1f, 50f)]
    [InlineData(0f, 100f, 1920f, 0f, 0f)]
    public void The_camera_steps_a_clamped_share_of_its_distance(float current, float goal, float view, float deltaTime, float expected)
    {
        Assert.Equal(expected, MistyHarbour.WalkMap.WalkMap.CameraStep(current, goal, view, deltaTime), 2);
    }

    /// <summary>
    /// Progress is 1 - distance / view, held at 0 beyond one view; a view of zero or less also
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920f, 1f)]
    [InlineData(960f, 1920f, 0.5f)]
    [InlineData(1920f, 1920f, 0f)]
    [InlineData(5000f, 1920f, 0f)]
    [InlineData(float.MaxValue, 1920f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(10f, -5f, 0f)]
    public void The_heartbeat_follows_the_distance_within_one_view(float distance, float view, float progress)
    {
        Assert.Equal(progress, MistyHarbour.WalkMap.WalkMap.HeartBeatProgress(distance, view), 4);
    }

    [Fact]
    public void A_beat_set_without_a_gap_still_beats_once_per_long_frame()
    {
        var meter = SceneObject.CreateUI("Meter", canvas).AddComponent<HeartBeatCtrl>();
        meter.heart = SceneObject.CreateUI("Heart", meter.SceneObject).Transform;
        meter.min.gapTime = 0;
        meter.max.gapTime = 0;
        meter.SetProgress(float.NaN);
        Assert.Equal(0f, meter.lerp);
        meter.SetProgress(0.5f);
        Assert.True(meter.CurrentSet.gapTime >= HeartBeatSet.MinGapTime);

        // A frame of half a second spans ten shortest gaps: it beats once, and the clock owes no beats after it.
        Engine.Step(0.51);
        meter.UpdateLogic();
        Assert.True(Tweens.IsTweening(meter.heart));
        // With the first tween killed and no time added, only leftover time on the meter's clock
        // could start another beat.
        Tweens.Kill(meter.heart);
        Engine.Step(0);
        meter.UpdateLogic();
        Assert.False(Tweens.IsTweening(meter.heart));
        Engine.Step(0.51);
        meter.UpdateLogic();
        Assert.True(Tweens.IsTweening(meter.heart));
    }

    /// <summary>
    /// The blend is rounded with halves going to the even number: 11.5 gives 12, but 10.5 gives 10.
    /// Progress 2 is held to 1 and yields the upper set's 20.
    /// </summary>
    [Theory]
    [InlineData(10, 13, 0.5f, 12)]
    [InlineData(10, 11, 0.5f, 10)]
    [InlineData(10, 20, 2f, 20)]
    public void The_beat_lies_between_its_two_sets(int minVibrato, int maxVibrato, float progress, int vibrato)
    {
        var meter = SceneObject.CreateUI("Meter", canvas).AddComponent<HeartBeatCtrl>();
        meter.min.vibrato = minVibrato;
        meter.max.vibrato = maxVibrato;
        meter.SetProgress(progress);
        Assert.Equal(vibrato, meter.CurrentSet.vibrato);
    }
}
