/*
 * Checks the component that tweens one chosen property of a UI element and can start further
 * helpers listed in extraList. Element builds an object in a known Baseline state, Read takes its
 * state as a Probe, and AssertProbe compares the two, so a write that touches a wrong property
 * shows up as well. Tables run through the targets for reading and writing; the remaining tests
 * cover playing, chaining, time scale, enabling, destruction and faulty setups. Tweens advance
 * when a test steps the host, and linear easing is set where a midpoint is compared with a number.
 */
using System.Numerics;
using Loom;
using Loom.Content;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit.Motion;
using MistyHarbour.Toolkit.TweenOwnership;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Motion;

[Collection(WorldCollection.Name)]
public sealed class GlideHelperTests : IDisposable
{
    private static readonly Color StartColour = new(0.2f, 0.4f, 0.6f, 0.8f);

    private readonly ToolkitScene scene = new();
    private readonly RectTransform parent;

    public GlideHelperTests()
    {
        parent = SceneObject.CreateUI("Parent", scene.Canvas).RectTransform!;
        // The parent is 200 by 100, and its size is what the fractions of MoveAsideByParent refer
        // to.
        parent.AnchorMin = parent.AnchorMax = new Vector2(0.5f, 0.5f);
        parent.SizeDelta = new Vector2(200, 100);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>What the tests look at: where the element stands and how it shows.</summary>
    public readonly record struct Probe(Vector3 Position, Vector3 Scale, float RotationZ, float Alpha, float GroupAlpha, Color Colour);

    /// <summary>
    /// The components all differ, so a mixed-up axis or a swapped alpha cannot pass by chance.
    /// </summary>
    private static readonly Probe Baseline = new(new Vector3(10, 20, 7), new Vector3(2, 3, 4), 30, 0.8f, 0.6f, StartColour);

    /// <summary>
    /// Puts the element into the Baseline state. With centred anchors and pivot its anchored
    /// position equals its local position, and the 100 by 50 size is the base for MoveAside.
    /// Graphic and group can be left out to test a target that lacks them.
    /// </summary>
    private GlideHelper Element(TweenTarget target, string name = "Element", bool graphic = true, bool group = true)
    {
        var o = SceneObject.CreateUI(name, parent.SceneObject);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(100, 50);
        rect.AnchoredPosition3D = Baseline.Position;
        rect.LocalScale = Baseline.Scale;
        rect.LocalEulerAngles = new Vector3(0, 0, Baseline.RotationZ);
        if (graphic)
            o.AddComponent<Image>().Color = StartColour;
        if (group)
            o.AddComponent<CanvasGroup>().Alpha = Baseline.GroupAlpha;
        var helper = o.AddComponent<GlideHelper>();
        helper.tweenTarget = target;
        return helper;
    }

    /// <summary>
    /// A missing image or group reads as -1, which no real alpha has, so it cannot be taken for a
    /// transparent one.
    /// </summary>
    private static Probe Read(GlideHelper helper)
    {
        var o = helper.SceneObject;
        return new Probe(o.Transform.LocalPosition, o.Transform.LocalScale, o.Transform.LocalEulerAngles.Z,
            o.GetComponent<Image>()?.Color.A ?? -1, o.GetComponent<CanvasGroup>()?.Alpha ?? -1,
            o.GetComponent<Image>()?.Color ?? Color.Clear);
    }

    /// <summary>
    /// Compares with a small tolerance, since rotation and scale pass through float arithmetic.
    /// Colour is left to the test of the colour target; only its alpha is compared here.
    /// </summary>
    private static void AssertProbe(Probe expected, Probe actual)
    {
        Assert.True(Vector3.Distance(expected.Position, actual.Position) < 1e-3f, "position " + actual.Position);
        Assert.True(Vector3.Distance(expected.Scale, actual.Scale) < 1e-3f, "scale " + actual.Scale);
        Assert.Equal(expected.RotationZ, actual.RotationZ, 3);
        Assert.Equal(expected.Alpha, actual.Alpha, 3);
        Assert.Equal(expected.GroupAlpha, actual.GroupAlpha, 3);
    }

    /// <summary>
    /// Single-axis targets put their value on the matching axis of the vector. The combined scale
    /// targets give x as the float and the whole scale as the vector. MoveAside divides the
    /// position by the own size: 10 / 100 = 0.1 and 20 / 50 = 0.4. A target without a form reads as
    /// zero.
    /// </summary>
    public static TheoryData<TweenTarget, float, Vector3> Reads => new()
    {
        { TweenTarget.LocalEulerAngles, 30, new Vector3(0, 0, 30) },
        { TweenTarget.LocalPositionX, 10, new Vector3(10, 0, 0) },
        { TweenTarget.LocalPositionY, 20, new Vector3(0, 20, 0) },
        { TweenTarget.LocalPositionZ, 7, new Vector3(0, 0, 7) },
        { TweenTarget.LocalScaleX, 2, new Vector3(2, 0, 0) },
        { TweenTarget.LocalScaleY, 3, new Vector3(0, 3, 0) },
        { TweenTarget.LocalScaleZ, 4, new Vector3(0, 0, 4) },
        { TweenTarget.LocalScaleXY, 2, new Vector3(2, 3, 4) },
        { TweenTarget.LocalScaleXYZ, 2, new Vector3(2, 3, 4) },
        { TweenTarget.MoveAside, 0, new Vector3(0.1f, 0.4f, 0) },
        { TweenTarget.GraphicAlpha, 0.8f, new Vector3(0.8f, 0, 0) },
        { TweenTarget.CanvasGroupAlpha, 0.6f, Vector3.Zero },
        // From the parent's lower-left corner: (10 + 100) / 200 and (20 + 50) / 100.
        { TweenTarget.MoveAsideByParent, 0, new Vector3(0.55f, 0.7f, 0) },
        { TweenTarget.Color, 0, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Every_target_reads_its_float_and_vector_form(TweenTarget target, float asFloat, Vector3 asVector)
    {
        var helper = Element(target);
        Assert.Equal(asFloat, helper.ReadFloat(), 4);
        Assert.True(Vector3.Distance(asVector, helper.ReadVector()) < 1e-4f, "vector " + helper.ReadVector());
    }

    /// <summary>
    /// One float sets both or all three axes of the combined scale targets, and LocalScaleXY leaves
    /// z at 4. Targets that need a vector or a colour ignore the write and must leave the Baseline
    /// as it is.
    /// </summary>
    public static TheoryData<TweenTarget, Probe> FloatWrites => new()
    {
        { TweenTarget.LocalEulerAngles, Baseline with { RotationZ = 0.5f } },
        { TweenTarget.LocalPositionX, Baseline with { Position = new Vector3(0.5f, 20, 7) } },
        { TweenTarget.LocalPositionY, Baseline with { Position = new Vector3(10, 0.5f, 7) } },
        { TweenTarget.LocalPositionZ, Baseline with { Position = new Vector3(10, 20, 0.5f) } },
        { TweenTarget.LocalScaleX, Baseline with { Scale = new Vector3(0.5f, 3, 4) } },
        { TweenTarget.LocalScaleY, Baseline with { Scale = new Vector3(2, 0.5f, 4) } },
        { TweenTarget.LocalScaleZ, Baseline with { Scale = new Vector3(2, 3, 0.5f) } },
        { TweenTarget.LocalScaleXY, Baseline with { Scale = new Vector3(0.5f, 0.5f, 4) } },
        { TweenTarget.LocalScaleXYZ, Baseline with { Scale = new Vector3(0.5f) } },
        { TweenTarget.MoveAside, Baseline },
        { TweenTarget.GraphicAlpha, Baseline with { Alpha = 0.5f } },
        { TweenTarget.CanvasGroupAlpha, Baseline with { GroupAlpha = 0.5f } },
        { TweenTarget.MoveAsideByParent, Baseline },
        { TweenTarget.Color, Baseline },
    };

    [Theory]
    [MemberData(nameof(FloatWrites))]
    public void Every_target_writes_a_float_or_ignores_it(TweenTarget target, Probe expected)
    {
        var helper = Element(target);
        helper.WriteFloat(0.5f);
        AssertProbe(expected, Read(helper));
    }

    /// <summary>
    /// A single-axis target takes its own component from (0.25, 0.5, 0.75), so LocalPositionZ gets
    /// 0.75, while GraphicAlpha takes x. For MoveAsideByParent the lower-left corner is at (-100,
    /// -50), so x is 0.25 * 200 - 100 = -50 and y is 0.5 * 100 - 50 = 0.
    /// </summary>
    public static TheoryData<TweenTarget, Probe> VectorWrites => new()
    {
        { TweenTarget.LocalEulerAngles, Baseline with { RotationZ = 0.75f } },
        { TweenTarget.LocalPositionX, Baseline with { Position = new Vector3(0.25f, 20, 7) } },
        { TweenTarget.LocalPositionY, Baseline with { Position = new Vector3(10, 0.5f, 7) } },
        { TweenTarget.LocalPositionZ, Baseline with { Position = new Vector3(10, 20, 0.75f) } },
        { TweenTarget.LocalScaleX, Baseline with { Scale = new Vector3(0.25f, 3, 4) } },
        { TweenTarget.LocalScaleY, Baseline with { Scale = new Vector3(2, 0.5f, 4) } },
        { TweenTarget.LocalScaleZ, Baseline with { Scale = new Vector3(2, 3, 0.75f) } },
        { TweenTarget.LocalScaleXY, Baseline with { Scale = new Vector3(0.25f, 0.5f, 4) } },
        { TweenTarget.LocalScaleXYZ, Baseline with { Scale = new Vector3(0.25f, 0.5f, 0.75f) } },
        // Fractions of the own size 100 x 50.
        { TweenTarget.MoveAside, Baseline with { Position = new Vector3(25, 25, 7) } },
        { TweenTarget.GraphicAlpha, Baseline with { Alpha = 0.25f } },
        { TweenTarget.CanvasGroupAlpha, Baseline },
        // Fractions of the parent's 200 x 100 from its lower-left corner, the anchors at its centre.
        { TweenTarget.MoveAsideByParent, Baseline with { Position = new Vector3(-50, 0, 7) } },
        { TweenTarget.Color, Baseline },
    };

    [Theory]
    [MemberData(nameof(VectorWrites))]
    public void Every_target_writes_a_vector_or_ignores_it(TweenTarget target, Probe expected)
    {
        var helper = Element(target);
        // Three different components show which one a target picks.
        helper.WriteVector(new Vector3(0.25f, 0.5f, 0.75f));
        AssertProbe(expected, Read(helper));
    }

    [Fact]
    public void The_colour_target_reads_and_writes_the_graphic_colour_only()
    {
        var helper = Element(TweenTarget.Color);
        Assert.Equal(StartColour, helper.ReadColor());
        helper.WriteColor(Color.Red);
        Assert.Equal(Color.Red, Read(helper).Colour);
        // The same call on another target must be ignored, although that element has a graphic
        // too.
        var other = Element(TweenTarget.GraphicAlpha, "Other");
        other.WriteColor(Color.Red);
        Assert.Equal(StartColour, Read(other).Colour);
    }

    [Fact]
    public void Record_current_and_rewind_round_trip_the_start_value()
    {
        var helper = Element(TweenTarget.LocalPositionY);
        // Stores the present 20 as the start value, which Rewind then writes back over the 99.
        helper.RecordCurrent();
        Assert.Equal(20, helper.startFloatValue);
        helper.WriteFloat(99);
        helper.Rewind();
        Assert.Equal(20, helper.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Duration_zero_jumps_to_the_end_and_still_plays_the_chain()
    {
        var helper = Element(TweenTarget.LocalScaleXYZ);
        helper.targetFloatValue = 2;
        var chained = Element(TweenTarget.LocalPositionX, "Chained");
        chained.targetFloatValue = 110;
        chained.duration = 1;
        chained.ease = Ease.Linear;
        helper.extraList.Add(chained);
        helper.PlayTween();
        Assert.Equal(new Vector3(2), helper.Transform.LocalScale);
        // With no duration the value is written directly and no tween is left running, yet the
        // helpers in extraList are started.
        Assert.Null(helper.RunningTween);
        Assert.NotNull(chained.RunningTween);
        scene.Host.StepSeconds(0.5);
        // Halfway from 10 to 110 is 60; the range leaves room for the frame in which the tween
        // starts.
        Assert.InRange(chained.Transform.LocalPosition.X, 55, 65);
    }

    [Fact]
    public void A_to_tween_starts_from_the_current_value()
    {
        var helper = Element(TweenTarget.LocalPositionX);
        // A start value that must play no part: from the current 10 to 30 the midpoint is 20,
        // whereas from -500 it would be -235.
        helper.startFloatValue = -500;
        helper.targetFloatValue = 30;
        helper.duration = 1;
        helper.ease = Ease.Linear;
        helper.PlayTween();
        scene.Host.StepSeconds(0.5);
        Assert.InRange(helper.Transform.LocalPosition.X, 18, 22);
    }

    [Fact]
    public void Set_time_scale_halves_every_tween_of_the_chain()
    {
        var first = Element(TweenTarget.LocalPositionX, "First");
        var second = Element(TweenTarget.LocalPositionY, "Second");
        foreach (var (h, to) in new[] { (first, 110f), (second, 120f) })
        {
            h.targetFloatValue = to;
            h.duration = 1;
            h.ease = Ease.Linear;
        }
        first.extraList.Add(second);
        first.PlayTween();
        // The scale goes to the tweens that are running now, so it has to follow PlayTween, and it
        // passes down the chain to second as well.
        first.SetTimeScale(0.5f);
        scene.Host.StepSeconds(1);
        // One second at half speed is half of the way: 10 to 110 gives 60, and 20 to 120 gives 70.
        Assert.InRange(first.Transform.LocalPosition.X, 55, 65);
        Assert.InRange(second.Transform.LocalPosition.Y, 65, 75);
        Assert.NotNull(second.RunningTween);
    }

    [Fact]
    public void A_later_play_runs_at_full_speed_until_the_scale_is_pushed_again()
    {
        var helper = Element(TweenTarget.LocalPositionX);
        helper.targetFloatValue = 110;
        helper.duration = 1;
        helper.PlayTween();
        helper.SetTimeScale(0.5f);
        // Playing again makes a new tween, which does not inherit the 0.5 given to the previous
        // one.
        helper.PlayTween();
        Assert.Equal(1f, helper.RunningTween!.TimeScale);
    }

    [Fact]
    public void The_time_controller_pushes_its_scale_into_the_component()
    {
        var helper = Element(TweenTarget.LocalPositionX);
        helper.targetFloatValue = 110;
        helper.duration = 1;
        helper.PlayTween();
        var controller = scene.Canvas.AddComponent<TimeController>();
        // The controller must know the helper before RefreshTimeScale, which hands the scale on;
        // setting the field comes before that call.
        controller.RecordTimeControl(helper);
        controller.timeScale = 0.25f;
        controller.RefreshTimeScale();
        Assert.Equal(0.25f, helper.RunningTween!.TimeScale);
    }

    [Fact]
    public void Rewind_when_disabled_returns_to_the_start_and_enabling_changes_nothing()
    {
        var helper = Element(TweenTarget.LocalPositionX);
        helper.rewindWhenDisabled = true;
        helper.startFloatValue = -40;
        helper.targetFloatValue = 300;
        helper.duration = 1;
        // Disabling acts at once, without a frame, and writes the start value.
        helper.Enabled = false;
        Assert.Equal(-40, helper.Transform.LocalPosition.X);
        // A value apart from both start and target, so that any rewind or play caused by enabling
        // would show.
        helper.WriteFloat(5);
        helper.Enabled = true;
        Assert.Equal(5, helper.Transform.LocalPosition.X);
        Assert.Null(helper.RunningTween);
    }

    [Fact]
    public void Play_when_enabled_rewinds_and_plays()
    {
        var helper = Element(TweenTarget.LocalPositionX);
        // The helper is switched off while it is configured, so that the later switch to enabled
        // is the event under test.
        helper.Enabled = false;
        helper.playWhenEnabled = true;
        helper.startFloatValue = 0;
        helper.targetFloatValue = 100;
        helper.duration = 1;
        helper.ease = Ease.Linear;
        helper.Enabled = true;
        // The rewind to the start value has happened before any frame is run; the tween then
        // covers half of 0 to 100 in half a second.
        Assert.Equal(0, helper.Transform.LocalPosition.X);
        scene.Host.StepSeconds(0.5);
        Assert.InRange(helper.Transform.LocalPosition.X, 45, 55);
    }

    [Fact]
    public void Destroying_the_component_kills_its_tween_where_it_stands()
    {
        var helper = Element(TweenTarget.LocalPositionX);
        helper.targetFloatValue = 110;
        helper.duration = 1;
        helper.ease = Ease.Linear;
        helper.PlayTween();
        scene.Host.StepSeconds(0.5);
        // Tween and transform are fetched beforehand, because the helper is gone after the destroy
        // while its object lives on.
        var tween = helper.RunningTween!;
        var transform = helper.Transform;
        Component.Destroy(helper);
        // Gives the destruction a frame to take effect before the resting position is read.
        scene.Host.Step();
        var at = transform.LocalPosition.X;
        scene.Host.StepSeconds(0.5);
        Assert.True(tween.IsKilled);
        Assert.Equal(at, transform.LocalPosition.X);
    }

    [Fact]
    public void A_chain_that_holds_itself_and_a_loop_is_walked_once_and_logged()
    {
        var first = Element(TweenTarget.LocalScaleX, "First");
        var second = Element(TweenTarget.LocalScaleY, "Second");
        // Two kinds of cycle: first lists itself, and second leads back to first. A walk that did
        // not remember its visits would not end.
        first.extraList.Add(first);
        first.extraList.Add(second);
        second.extraList.Add(first);
        first.targetFloatValue = 5;
        second.targetFloatValue = 6;
        first.PlayTween();
        first.SetToEnd();
        first.StopTween();
        // SetToEnd has reached both helpers in spite of the cycles, and the repeated visits were
        // logged as errors.
        Assert.Equal(5, first.Transform.LocalScale.X);
        Assert.Equal(6, second.Transform.LocalScale.Y);
        Assert.Contains(ToolkitScene.Messages(LogLevel.Error), m => m.Contains("already on the chain", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TweenTarget.GraphicAlpha)]
    [InlineData(TweenTarget.Color)]
    [InlineData(TweenTarget.CanvasGroupAlpha)]
    public void A_target_without_its_graphic_or_group_is_logged_and_skipped_while_the_chain_runs(TweenTarget target)
    {
        // Lacks both image and canvas group, so none of the three targets has anything to read or
        // write.
        var bare = Element(target, "Bare", graphic: false, group: false);
        bare.duration = 1;
        var chained = Element(TweenTarget.LocalScaleXYZ, "Chained");
        chained.targetFloatValue = 3;
        bare.extraList.Add(chained);
        // None of the three calls may throw. The last one also carries the chained helper to its
        // end value, which shows that the chain goes on past the skipped element.
        bare.RewindAndPlay();
        bare.RecordCurrent();
        bare.SetToEnd();
        Assert.Null(bare.RunningTween);
        Assert.Equal(new Vector3(3), chained.Transform.LocalScale);
        // The log has to name the object, so that the faulty element can be found in the content.
        Assert.Contains(ToolkitScene.Messages(LogLevel.Error), m => m.Contains("Bare", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TweenFunc.Punch)]
    [InlineData(TweenFunc.Shake)]
    public void Punch_and_shake_return_the_property_to_where_it_started(TweenFunc func)
    {
        var helper = Element(TweenTarget.LocalScaleXYZ);
        helper.tweenFunc = func;
        // For these functions the vector is the strength of the motion and not a value to arrive
        // at.
        helper.targetVectorValue = new Vector3(0.5f);
        helper.duration = 0.5f;
        helper.loops = 1;
        helper.PlayTween();
        // Early in the 0.5 seconds the scale must be off its start; after 0.7 in total it must be
        // back.
        scene.Host.StepSeconds(0.1);
        Assert.NotEqual(Baseline.Scale, helper.Transform.LocalScale);
        scene.Host.StepSeconds(0.6);
        Assert.True(Vector3.Distance(Baseline.Scale, helper.Transform.LocalScale) < 1e-3f);
    }

    /// <summary>
    /// A number counts if it is a defined member, not if it lies in a range: 10 is refused although
    /// 14 is accepted. Names are checked in the same way.
    /// </summary>
    [Theory]
    [InlineData("10", false)]
    [InlineData("15", false)]
    [InlineData("\"Sideways\"", false)]
    [InlineData("14", true)]
    [InlineData("\"MoveAsideByParent\"", true)]
    public void The_content_build_takes_only_defined_targets(string tweenTarget, bool accepted)
    {
        using var folder = new TempFolder();
        // A local JSON text that hides the field of the same name. The value goes in as written,
        // so a row for a name brings its own quotes.
        var scene = "{ \"$template\": 1, \"name\": \"Glow\", \"children\": [ { \"name\": \"Canvas\", \"rect\": {}, "
            + "\"components\": [ { \"$type\": \"GlideHelper\", \"tweenTarget\": " + tweenTarget + ", \"duration\": 1 } ] } ] }";
        Directory.CreateDirectory(folder.File("Scenes"));
        File.WriteAllText(folder.File("Scenes/Glow.json"), scene);
        var errors = ContentValidator.Validate(folder.Path, [typeof(GlideHelper).Assembly]);
        // Accepted means no errors at all, so the rest of this small scene must itself be valid.
        Assert.Equal(accepted, errors.Count == 0);
    }
}
