using System.Numerics;
using Loom;
using Loom.Headless;
using Loom.UI;
using Vesk.Stroke;

namespace MistyHarbour.Tests.Framework.Stroke;

/// <summary>
/// A stroke board on a 1920x1080 canvas, played through the event system: the pointer presses on the brush and
/// moves frame by frame, as a player's would. Records the states the board passes through.
/// </summary>
internal sealed class BoardWorld : IDisposable
{
    public BoardWorld()
    {
        Host = HeadlessHost.Create();
        Driver = new TestDriver(Host);
        Log.EchoToConsole = false;
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.SizeDelta = new Vector2(1920, 1080);
        Board = StrokeStencil.Create(canvas);
        Board.onStepCompleted = () => StepsCompleted++;
        Board.onFinished = () => Finished++;
    }

    public HeadlessHost Host { get; }

    public TestDriver Driver { get; }

    public StrokeStencil Board { get; }

    public int StepsCompleted { get; private set; }

    public int Finished { get; private set; }

    /// <summary>The board's states in the order it entered them.</summary>
    public List<string> States { get; } = new();

    public void Load(params Vector2[][] strokes) =>
        Board.LoadFromJsonString(StencilFixture.Json(strokes), null, null, null, StencilFixture.Stamp(64), null, null);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            var now = Board.activeStateName;
            if (now != null && (States.Count == 0 || States[^1] != now))
                States.Add(now);
        }
    }

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition())
                return;
            Step();
        }
        throw new TimeoutException("still waiting for " + what);
    }

    /// <summary>Steps until the board waits in play with its brush popped in.</summary>
    public void UntilPlaying()
    {
        StepUntil(() => Board.activeStateName == "play", "the board to wait for the brush");
        Step(HeadlessHost.FramesFor(0.35));
    }

    public Vector2 Screen(Vector2 boardPoint) => Board.RectTransform.LocalToScreenPoint(boardPoint);

    /// <summary>Presses at the first point, moves through the others about 6 units a frame, releases unless told not to.</summary>
    public void Trace(IReadOnlyList<Vector2> points, bool release = true)
    {
        Input.SetPointer(Screen(points[0]));
        Step();
        Input.SetPointerButton(PointerButton.Left, true);
        Step();
        MoveThrough(points);
        if (release)
            Release();
    }

    public void MoveThrough(IReadOnlyList<Vector2> points)
    {
        for (var s = 1; s < points.Count; s++)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(points[s - 1], points[s]) / 6));
            for (var i = 1; i <= steps; i++)
            {
                Input.SetPointer(Screen(Vector2.Lerp(points[s - 1], points[s], i / (float)steps)));
                Step();
            }
        }
    }

    /// <summary>Moves the held pointer straight to a point in one frame.</summary>
    public void JumpTo(Vector2 point)
    {
        Input.SetPointer(Screen(point));
        Step();
    }

    public void Release()
    {
        Input.SetPointerButton(PointerButton.Left, false);
        Step();
    }

    public void Dispose()
    {
        Input.SetPointerButton(PointerButton.Left, false);
        Host.Dispose();
        Log.EchoToConsole = true;
    }
}
