/*
 * Setup builds the page, steps the host and draws once into the recorder, then harvests the
 * strings and image rectangles from the recorded calls. The baseline therefore works on what the
 * page really drew rather than on a separate list that could drift from it. The measured frame
 * reuses the same host and recorder, and nothing changes the page between frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FontStashSharp;
using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.Text;
using Loom.UI;

namespace Lantern.Benchmarks;

/// <summary>
/// One steady frame of a static page of 1,000 labels and 1,000 images: the engine's step plus the draw pass
/// into a recorder, beside the least any frame of that page must do (measuring the same strings with the font
/// system and transforming the same image corners).
/// </summary>
[MemoryDiagnoser]
[SmallOperationJob]
public class FrameBenchmarks : IDisposable
{
    private const int Rows = 40;
    private const int Columns = 25;
    private const float FontSize = 14;

    private readonly List<string> texts = new();
    /// <summary>
    /// Matrices and rectangles are taken once in Setup; the baseline would not notice a later move
    /// of an image.
    /// </summary>
    private readonly List<(Matrix4x4 World, Rect Rect)> corners = new();
    private HeadlessHost host = null!;
    private DrawRecorder recorder = null!;
    private SpriteFontBase measuringFont = null!;
    private FontSystem fontSystem = null!;

    [GlobalSetup]
    public void Setup()
    {
        var fontBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        host = HeadlessHost.Create();
        // Clearing first leaves the font registered next as the registry's one entry.
        FontRegistry.Clear();
        FontRegistry.Register(new FontAsset("DejaVuSans", fontBytes));
        BuildPage();
        recorder = new DrawRecorder();
        // Steps run before the draw so that the recorded calls, and the matrices read from them,
        // come from a page that has already been through the engine.
        host.Step(3);
        UIDrawPass.Draw(recorder);

        foreach (var call in recorder.Calls)
        {
            if (call.Source is Label label)
                texts.Add(label.Text);
            else if (call.Source is Image image)
                corners.Add((image.RectTransform.LocalToWorld, image.RectTransform.Rect));
        }
        // Each cell must yield one label and one image, 40 * 25 = 1,000 of each; a missing one
        // would make the two benchmarks do unequal work.
        if (texts.Count != Rows * Columns || corners.Count != Rows * Columns)
            throw new InvalidOperationException("the page drew " + texts.Count + " labels and " + corners.Count + " images");
        // A font system of its own, loaded from the same bytes, lets the baseline measure without
        // going through the engine's text code.
        fontSystem = new FontSystem();
        fontSystem.AddFont(fontBytes);
        measuringFont = fontSystem.GetFont(FontSize);
        // One untimed pass gets first-use glyph work over before measuring starts.
        Baseline();
    }

    public void Dispose()
    {
        Cleanup();
        GC.SuppressFinalize(this);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        fontSystem.Dispose();
        host.Dispose();
    }

    private static void BuildPage()
    {
        var canvas = SceneObject.CreateUI("Page");
        canvas.AddComponent<Canvas>();
        // The grid divides the canvas's reference size evenly, so all cells fit on the page
        // whatever that size is.
        var cell = new Vector2(Canvas.ReferenceSize.X / Columns, Canvas.ReferenceSize.Y / Rows);
        for (var row = 0; row < Rows; row++)
        {
            var line = Place(SceneObject.CreateUI("Row" + row, canvas), new Vector2(0, row * cell.Y),
                new Vector2(Canvas.ReferenceSize.X, cell.Y));
            for (var column = 0; column < Columns; column++)
            {
                // Taking one unit off each side leaves a gap between neighbouring cells.
                var box = Place(SceneObject.CreateUI("Cell" + column, line), new Vector2(column * cell.X, 0), cell - Vector2.One);
                var image = box.AddComponent<Image>();
                image.Color = new Color(0.2f, 0.3f, 0.4f + 0.01f * column, 1f);
                var text = SceneObject.CreateUI("Text", box);
                text.RectTransform!.StretchToParent();
                var label = text.AddComponent<Label>();
                label.FontSize = FontSize;
                label.RaycastTarget = false;
                // Numbers run on across rows, so all strings differ: row 2, column 3 gives "Clue
                // 53".
                label.Text = "Clue " + (row * Columns + column).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// With both anchors on one point, SizeDelta is the size itself, and with the pivot at zero
    /// too, the position places the same corner of the child relative to that corner of its parent.
    /// Returns the object so that calls can be nested.
    /// </summary>
    private static SceneObject Place(SceneObject o, Vector2 position, Vector2 size)
    {
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    [Benchmark(Baseline = true, Description = "measure the strings, transform the corners")]
    public float Baseline()
    {
        var sum = 0f;
        foreach (var text in texts)
            sum += measuringFont.MeasureString(text).X;
        // The four corners lie at z = 0 in the image's own space; adding up X gives the transforms
        // a result that is used.
        foreach (var (world, rect) in corners)
        {
            sum += Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0), world).X;
            sum += Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0), world).X;
            sum += Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), world).X;
            sum += Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0), world).X;
        }
        return sum;
    }

    [Benchmark(Description = "Engine.Step + UIDrawPass")]
    public int StepAndDraw()
    {
        host.Step();
        UIDrawPass.Draw(recorder);
        // Returning the count keeps the result of the draw in use.
        return recorder.Calls.Count;
    }
}
