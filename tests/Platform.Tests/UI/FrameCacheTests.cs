/*
 * Changes a scene after it has been drawn or stepped and checks that the next drawing, pointer
 * hit, text layout or update follows the change. Drawing is read by running UIDrawPass into a
 * DrawRecorder, and pointing by a raycast at a fixed point. Many checks draw or raycast directly
 * after the change without host.Step between, so a stale cache cannot hide behind a new frame.
 * Changes within a test add up, so the order of its steps matters.
 */
using System.Numerics;
using Loom.Rendering;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

/// <summary>
/// The draw order, the pointer's targets, the update list and the text runs are kept between frames; every
/// change that matters must still reach the next frame.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FrameCacheTests : UIWorld
{
    /// <summary>
    /// Lies inside both the 400 by 400 panels at the origin and the Front panel, which covers 100
    /// to 200 on both axes, so the hit tells which of them is on top.
    /// </summary>
    private static readonly Vector2 Point = new(150, 150);

    private static List<string> DrawnSources(DrawRecorder recorder)
    {
        // The same recorder is passed in again and again; the expected lists count on each pass
        // recording only its own calls.
        UIDrawPass.Draw(recorder);
        return recorder.Calls.Select(c => c.Source.Name).ToList();
    }

    private static string? HitAt(Vector2 point) => EventSystem.Raycast(point).SceneObject?.Name;

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("disable graphic")]
    [InlineData("destroy")]
    [InlineData("turn off raycast")]
    public void Switching_a_graphic_off_takes_it_out_of_drawing_and_pointing(string how)
    {
        var canvas = Canvas("Game");
        Panel("Back", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400));
        var holder = Rect("Holder", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400));
        var front = Panel("Front", holder, new Vector2(100, 100), new Vector2(100, 100));
        var recorder = new DrawRecorder();
        host.Step();
        // Drawn and hit once before the change, so that there is a kept order that could go stale.
        // Holder does not appear because it has no graphic.
        Assert.Equal(["Back", "Front"], DrawnSources(recorder));
        Assert.Equal("Front", HitAt(Point));

        Action off, on;
        switch (how)
        {
            case "deactivate object":
                off = () => front.SceneObject.SetActive(false);
                on = () => front.SceneObject.SetActive(true);
                break;
            case "deactivate parent":
                off = () => holder.SetActive(false);
                on = () => holder.SetActive(true);
                break;
            case "disable graphic":
                off = () => front.Enabled = false;
                on = () => front.Enabled = true;
                break;
            case "destroy":
                off = () => SceneObject.DestroyImmediate(front.SceneObject);
                // A destroyed object cannot be switched back on, so a new one is made with the
                // same name and place. The checks compare names and do not notice the difference.
                on = () => Panel("Front", holder, new Vector2(100, 100), new Vector2(100, 100));
                break;
            default:
                off = () => front.RaycastTarget = false;
                on = () => front.RaycastTarget = true;
                break;
        }

        off();
        host.Step();
        // Turning off the raycast target affects only the pointer: Front is still drawn while the
        // hit falls through to Back.
        Assert.Equal(how == "turn off raycast" ? ["Back", "Front"] : ["Back"], DrawnSources(recorder));
        Assert.Equal("Back", HitAt(Point));

        on();
        host.Step();
        Assert.Equal(["Back", "Front"], DrawnSources(recorder));
        Assert.Equal("Front", HitAt(Point));
    }

    [Fact]
    public void Moving_and_reparenting_change_the_order_at_once()
    {
        var canvas = Canvas("Game");
        var a = Panel("A", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400));
        var b = Panel("B", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400));
        var recorder = new DrawRecorder();
        Assert.Equal(["A", "B"], DrawnSources(recorder));
        Assert.Equal("B", HitAt(Point));

        // The first sibling is drawn first and so lies underneath, which leaves A as the one hit.
        b.SceneObject.SetAsFirstSibling();
        Assert.Equal(["B", "A"], DrawnSources(recorder));
        Assert.Equal("A", HitAt(Point));

        // Sorting order 3 puts this canvas above Game, so B comes last again. At -1 it drops below
        // Game, and B with it.
        var over = Canvas("Over", 3);
        b.SceneObject.SetParent(over.SceneObject, keepWorld: false);
        Assert.Equal(["A", "B"], DrawnSources(recorder));
        Assert.Equal("B", HitAt(Point));

        over.SortingOrder = -1;
        Assert.Equal(["B", "A"], DrawnSources(recorder));
        Assert.Equal("A", HitAt(Point));

        var c = Panel("C", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400));
        Assert.Equal(["B", "A", "C"], DrawnSources(recorder));
        Assert.Equal("C", HitAt(Point));
        c.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        // With its own overriding canvas, C leaves the order of its siblings. At -5 it sorts
        // before Over at -1, so it is drawn first of all.
        c.SceneObject.GetComponent<Canvas>()!.SortingOrder = -5;
        Assert.Equal(["C", "B", "A"], DrawnSources(recorder));
    }

    [Fact]
    public void Moving_a_parent_moves_what_is_drawn_and_hit()
    {
        var canvas = Canvas("Game");
        var holder = Rect("Holder", canvas.SceneObject, Vector2.Zero, new Vector2(400, 400));
        var front = Panel("Front", holder, new Vector2(100, 100), new Vector2(100, 100));
        var recorder = new DrawRecorder();
        host.Step();
        UIDrawPass.Draw(recorder);
        Assert.Equal(new Vector2(100, 100), ((QuadCall)recorder.Calls[0]).Quad.BottomLeft);

        holder.RectTransform!.AnchoredPosition = new Vector2(500, 0);
        host.Step();
        UIDrawPass.Draw(recorder);
        // The holder's 500 plus the panel's own 100 gives 600; the height does not change.
        Assert.Equal(new Vector2(600, 100), ((QuadCall)recorder.Calls[0]).Quad.BottomLeft);
        Assert.Null(HitAt(Point));
        // The old point is now empty, and the same point shifted by 500 falls at x 650, inside 600
        // to 700.
        Assert.Equal("Front", HitAt(Point + new Vector2(500, 0)));

        holder.RectTransform.LocalScale = new Vector3(2, 2, 1);
        UIDrawPass.Draw(recorder);
        // The holder scales about its bottom left corner at (500, 0). The near corner is 500 + 2 ×
        // 100 = 700 and 2 × 100 = 200, the far one 500 + 2 × 200 = 900 and 2 × 200 = 400.
        Assert.Equal(new Vector2(700, 200), ((QuadCall)recorder.Calls[0]).Quad.BottomLeft);
        Assert.Equal(new Vector2(900, 400), ((QuadCall)recorder.Calls[0]).Quad.TopRight);
        Assert.Equal("Front", front.SceneObject.Name);
    }

    [Fact]
    public void Changes_to_a_label_are_laid_out_again()
    {
        var canvas = Canvas("Game");
        var holder = Rect("Holder", canvas.SceneObject, Vector2.Zero, new Vector2(1920, 1080));
        var label = Label("Text", holder, "harbour lights");
        var rt = label.RectTransform;
        // With anchors and pivot in the bottom left corner, the anchored position is the plain
        // offset from the holder's corner, which keeps the numbers below easy to follow.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(1000, 200);
        var recorder = new DrawRecorder();
        host.Step();

        // Draws again on each call and returns only the text runs. No step is taken between a
        // change and this call, so the draw pass itself has to notice the change.
        List<TextDraw> Runs()
        {
            UIDrawPass.Draw(recorder);
            return recorder.Calls.OfType<TextCall>().Select(t => t.Text).ToList();
        }

        Assert.Equal(["harbour lights"], Runs().Select(r => r.Text));
        label.Text = "misty <color=#ff0000>quay</color>";
        // The colour tag is not shown but splits the text into two runs, one for each colour.
        Assert.Equal(["misty ", "quay"], Runs().Select(r => r.Text));
        label.FontSize = 50;
        Assert.All(Runs(), r => Assert.Equal(50, r.Size));
        label.MaxVisibleCharacters = 3;
        // Three visible characters end inside the first run, so the second one vanishes
        // altogether.
        Assert.Equal(["mis"], Runs().Select(r => r.Text));
        // Written with its namespace because Label alone is also the method called above to make
        // the label.
        label.MaxVisibleCharacters = Loom.UI.Label.AllCharacters;
        rt.SizeDelta = new Vector2(170, 200); // too narrow for both words on one line
        Assert.Equal([0, 1], Runs().Select(r => r.Line));
        label.Color = new Color(0, 1, 0, 1);
        // Only the first run is checked, as the second has its colour from the tag.
        Assert.Equal(new Color(0, 1, 0, 1), Runs()[0].Color);
        rt.AnchoredPosition = new Vector2(300, 0);
        Assert.Equal(300, Runs()[0].Origin.X, 3);
        holder.RectTransform!.LocalScale = new Vector3(2, 2, 1);
        // The holder's scale doubles the text and also the offset of 300 set just before, which
        // gives 600.
        Assert.Equal((new Vector2(2, 2), 600f), (Runs()[0].Scale, Runs()[0].Origin.X));
        holder.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The group sits on the parent, so its alpha has to reach the label's runs. It is then
        // changed a second time, to cover an existing group as well as a new one.
        Assert.Equal(0.5f, Runs()[0].Color.A, 3);
        holder.GetComponent<CanvasGroup>()!.Alpha = 0.25f;
        Assert.Equal(0.25f, Runs()[0].Color.A, 3);
    }

    /// <summary>
    /// Counts its own calls, so that a missed or doubled update shows up as a wrong number.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        public int LateUpdates;

        protected override void Update() => Updates++;

        protected override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void The_update_list_follows_components_coming_and_going()
    {
        var holder = new SceneObject("Holder");
        // Frames run before the counter exists, so it has to join an update list already in use.
        host.Step(2);
        var counter = new SceneObject("Counted", holder).AddComponent<Counter>();
        host.Step(2);
        Assert.Equal((2, 2), (counter.Updates, counter.LateUpdates));

        counter.Enabled = false;
        host.Step();
        holder.SetActive(false);
        // Enabled again under an inactive parent, where it must still not run. The counts stay at
        // 2 through both steps, once for each reason.
        counter.Enabled = true;
        host.Step();
        Assert.Equal((2, 2), (counter.Updates, counter.LateUpdates));

        holder.SetActive(true);
        host.Step();
        Assert.Equal((3, 3), (counter.Updates, counter.LateUpdates));
        SceneObject.Destroy(counter.SceneObject); // goes at the end of the next frame, after its updates
        host.Step(3);
        Assert.Equal((4, 4), (counter.Updates, counter.LateUpdates));
    }
}
