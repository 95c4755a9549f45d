/*
 * Checks the object, sprite and movement helpers of ForgeUtility, plus FileIO.CreateSprite, inside
 * a headless host. Scene objects live in that host, which steps frames for destruction and
 * movement and lends its folder for image files. Console echo of the log is static, so the
 * constructor turns it off and Dispose turns it on again, while the entries themselves remain
 * readable for the error count.
 */
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Headless;
using Vesk.IO;
using Vesk.Utility;
using Xunit;

namespace MistyHarbour.Tests.Framework.Utility;

[Collection(WorldCollection.Name)]
public sealed class ForgeUtilityObjectTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public ForgeUtilityObjectTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void Search_compares_each_level_before_going_deeper()
    {
        // The tree is Parent > A > B > C > Deep, with a second B directly under Parent. A comes
        // first, so a depth-first search would return the B inside A, whereas a search by level
        // returns the nearer one.
        var parent = new SceneObject("Parent");
        var a = new SceneObject("A", parent);
        var grandchild = new SceneObject("B", a);
        var secondB = new SceneObject("B", parent);
        var deep = new SceneObject("Deep", new SceneObject("C", grandchild));

        Assert.Same(secondB, ForgeUtility.FindSceneObjectByNameInAllChildren(parent, "B"));
        Assert.Same(deep, ForgeUtility.FindSceneObjectByNameInAllChildren(parent, "Deep"));
        // This variant does not reach down to Deep, four levels below Parent, unlike the one for
        // all children.
        Assert.Null(ForgeUtility.FindSceneObjectByName(parent, "Deep"));
        // The starting object itself is not a candidate, and a null start yields null.
        Assert.Null(ForgeUtility.FindSceneObjectByNameInAllChildren(parent, "Parent"));
        Assert.Null(ForgeUtility.FindSceneObjectByNameInAllChildren(null, "B"));
        Assert.Same(grandchild, ForgeUtility.FindSceneObjectByNameInAllChildren(a, "B"));
        Assert.Same(deep.Transform, ForgeUtility.FindComponent<Transform>(parent, "Deep"));
        Assert.Null(ForgeUtility.FindComponent<Transform>(parent, "Missing"));
    }

    [Fact]
    public void SpriteToTexture_copies_the_sprite_region()
    {
        var atlas = new Texture2D(4, 4, "atlas");
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                atlas.SetPixel(x, y, Color.FromBytes((byte)(x * 10), (byte)(y * 10), 7));
        // The fractional corner (1.7, 2.2) is truncated to (1, 2); rounding would start the copy
        // at x = 2.
        var sprite = new Sprite(atlas, new Rect(1.7f, 2.2f, 2, 2), Vector2.Zero);

        var copy = ForgeUtility.SpriteToTexture(sprite);

        Assert.Equal((2, 2), (copy.Width, copy.Height));
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 2; x++)
                Assert.Equal(atlas.GetPixel(1 + x, 2 + y), copy.GetPixel(x, y));
    }

    [Fact]
    public void Sprites_from_encoded_images_have_their_pivot_at_the_lower_left()
    {
        var image = new Texture2D(3, 2);
        // The single red pixel sits in the top right corner, so a picture flipped either way on
        // loading would fail.
        image.SetPixel(2, 1, Color.Red);
        var path = Path.Combine(host.PersistentFolder, "clue.png");
        File.WriteAllBytes(path, image.EncodePng());

        var sprite = ForgeUtility.LoadSprite(path)!;

        Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Equal(Color.Red, sprite.Texture.GetPixel(2, 1));
        // A missing file and bytes that are no image both give null, so callers have to check the
        // result.
        Assert.Null(ForgeUtility.LoadSprite(path + ".missing"));
        Assert.Null(ForgeUtility.LoadSpriteFromBuf([1, 2, 3, 4]));
    }

    [Fact]
    public void CreateSprite_reads_raw_rows_from_the_bottom_and_logs_data_that_does_not_fit()
    {
        // A 2 x 2 picture needs 2 x 2 x 4 = 16 bytes. The array holds 19, and the size argument
        // keeps the last three out.
        byte[] raw = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 9, 9, 9, 9, 1, 2, 3];

        var sprite = FileIO.CreateSprite(2, 2, raw, 16)!;

        Assert.Equal(Color.Red, sprite.Texture.GetPixel(0, 0));
        Assert.Equal(Color.Green, sprite.Texture.GetPixel(1, 0));
        Assert.Equal(Color.Blue, sprite.Texture.GetPixel(0, 1));
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        // The three failures are a size below the 16 bytes needed, a size beyond the 19-byte
        // array, and a width of 0.
        Assert.Null(FileIO.CreateSprite(2, 2, raw, 15));
        Assert.Null(FileIO.CreateSprite(2, 2, raw, 40));
        Assert.Null(FileIO.CreateSprite(0, 2, raw, 16));
        // One error is expected per failed call; the logger's own message is left out of the
        // count.
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message != "logger 错误调用时序"));
    }

    [Fact]
    public void DestroyObjectInRuntime_takes_objects_and_components()
    {
        var lamp = new SceneObject("Lamp");
        var wickHolder = new SceneObject("Wick");
        var wick = wickHolder.AddComponent<Marker>();
        ForgeUtility.DestroyObjectInRuntime(lamp);
        ForgeUtility.DestroyObjectInRuntime(wick);
        host.Step();

        Assert.True(lamp.IsDestroyed);
        Assert.True(wick.IsDestroyed);
        // Passing a component destroys just that component and leaves the object holding it alive.
        Assert.False(wickHolder.IsDestroyed);
    }

    [Fact]
    public void Bezier_move_follows_the_sampled_curve_and_reports_its_end()
    {
        var moth = new SceneObject("Moth");
        var ended = 0;
        // The middle point is a control point that pulls the path upward without being visited:
        // halfway along a quadratic curve y is 0.5 x 100 = 50. The check asks only for more than
        // 20, which leaves room for the 8-sample approximation.
        ForgeUtility.DoBezierLocalMove(moth.Transform, Vector3.Zero, new Vector3(50, 100, 0), new Vector3(100, 0, 0), 8, 1f, () => ended++);

        host.StepSeconds(0.5);
        Assert.Equal(0, ended);
        Assert.True(moth.Transform.LocalPosition.Y > 20, "the move should arc upward on its way");
        host.StepSeconds(0.6);

        // The two waits add up to 1.1 s, past the 1 s duration, so the callback has run exactly
        // once and the object rests on the end point.
        Assert.Equal(1, ended);
        Assert.Equal(new Vector3(100, 0, 0), moth.Transform.LocalPosition);
    }

    private sealed class Marker : Component
    {
    }
}
