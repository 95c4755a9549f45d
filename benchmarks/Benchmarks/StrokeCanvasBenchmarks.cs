using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loom;
using Loom.Graphics;
using Loom.Headless;
using Vesk.Stroke;

namespace Lantern.Benchmarks;

/// <summary>
/// The stroke canvas's CPU painting on a 256x256 stencil: a stroke finished in tracing (the layers laid out
/// again), one frame of tracing (a 128-unit polyline step) and of colouring (a 64-unit line), and composing the
/// shown picture after a change.
/// </summary>
[MemoryDiagnoser]
[SmallOperationJob]
public class StrokeCanvasBenchmarks
{
    private HeadlessHost host = null!;
    private StrokeCanvas canvas = null!;
    private Texture2D picture = null!;
    private readonly List<Vector2> tracingStep = [new(0, 0), new(6, 3)];

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        canvas = StrokeCanvas.Create(SceneObject.CreateUI("Board"));
        var stamp = new Texture2D(64, 64);
        stamp.Fill(new Color(0.5f, 0.5f, 0.5f, 0.5f));
        canvas.Init(stamp, 256, 256);
        picture = new Texture2D(256, 256);
        new Random(1218).NextBytes(picture.Pixels);
        canvas.SetBlendMode(picture, null, picture);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StrokeFinished() => canvas.SetBlendMode(picture, picture, picture);

    [Benchmark]
    public void TracingFrame() => canvas.DrawPoints(tracingStep, 128);

    [Benchmark]
    public void ColouringFrame() => canvas.DrawLine(Vector2.Zero, new Vector2(5, 4), 64, Color.Red);

    [Benchmark]
    public bool Compose()
    {
        canvas.canvasTexture!.Apply();
        return canvas.ComposeIfChanged();
    }
}
