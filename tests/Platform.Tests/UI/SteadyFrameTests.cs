using System.Numerics;
using Loom.Rendering;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

/// <summary>A page that does not change costs no allocation per frame, through the loop and the draw pass.</summary>
[Collection(WorldCollection.Name)]
public sealed class SteadyFrameTests : UIWorld
{
    private const int Rows = 10;
    private const int Columns = 10;

    /// <summary>Labels over images in a grid; one row faded by a group, one clipped by a mask, a button under the pointer.</summary>
    private static void BuildPage()
    {
        var canvas = Canvas("Page");
        var cell = new Vector2(1920f / Columns, 1080f / Rows);
        for (var row = 0; row < Rows; row++)
        {
            var line = Rect("Row" + row, canvas.SceneObject, new Vector2(0, row * cell.Y), new Vector2(1920, cell.Y));
            if (row == 1)
                line.AddComponent<CanvasGroup>().Alpha = 0.5f;
            if (row == 2)
                line.AddComponent<Mask>();
            for (var column = 0; column < Columns; column++)
            {
                var box = Panel("Cell" + column, line, new Vector2(column * cell.X, 0), cell - Vector2.One).SceneObject;
                var label = Label("Text", box, "Clue <b>" + (row * Columns + column) + "</b> 港", 20);
                label.RectTransform.StretchToParent();
                label.RaycastTarget = false;
            }
        }
        Button("Go", canvas.SceneObject, new Vector2(900, 500), new Vector2(120, 60), "Go");
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        BuildPage();
        Input.SetPointer(new Vector2(960, 530));
        var recorder = new DrawRecorder();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            UIDrawPass.Draw(recorder);
        }
        var drawn = recorder.Calls.Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) // two seconds of play
        {
            host.Step();
            UIDrawPass.Draw(recorder);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(drawn, recorder.Calls.Count);
        Assert.True(drawn >= 2 * Rows * Columns, "the page drew " + drawn + " calls");
        Assert.Equal("Go", EventSystem.Current.Pointer.CurrentRaycast.SceneObject?.Name);
        // The page's first control holds the keyboard's focus, framed, all along.
        Assert.Equal("Go", (KeyboardFocus.Current.Focused as Component)?.SceneObject.Name);
    }
}
