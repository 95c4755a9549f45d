using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loom;
using Loom.Headless;
using Loom.Text;
using Loom.UI;

namespace Lantern.Benchmarks;

/// <summary>
/// Frames of a backlog-sized recycling list (1,000 items, rows of a label on a plate, a viewport of about 20 rows):
/// a frame in which the list stands still beside a frame in which the wheel moved it by a row and a half, so
/// rows are parked and bound again. Both run the whole engine step.
/// </summary>
[MemoryDiagnoser]
[SmallOperationJob]
public class ListScrollBenchmarks
{
    private const int Items = 1000;
    private const float RowHeight = 48;

    private HeadlessHost host = null!;
    private ScrollRect scroll = null!;
    private RecyclingListView list = null!;
    private float direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create();
        FontRegistry.Clear();
        FontRegistry.Register(new FontAsset("DejaVuSans",
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"))));
        var canvas = SceneObject.CreateUI("Page");
        canvas.AddComponent<Canvas>();
        var view = SceneObject.CreateUI("List", canvas);
        view.RectTransform!.SizeDelta = new Vector2(1200, 20 * RowHeight);
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        var content = SceneObject.CreateUI("Content", view).RectTransform!;
        scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var template = SceneObject.CreateUI("Line", content.SceneObject);
        template.RectTransform!.SizeDelta = new Vector2(0, RowHeight);
        template.AddComponent<Image>();
        var text = SceneObject.CreateUI("Text", template);
        text.RectTransform!.StretchToParent();
        text.AddComponent<Label>().FontSize = 24;
        list = view.AddComponent<RecyclingListView>();
        list.RowTemplates.Add(template);
        list.SetRowBinder("Line", (row, index) =>
            row.SceneObject.GetChild(0).GetComponent<Label>()!.Text = "Line " + index + ": the lamp went out again");
        list.SetItemCount(Items);
        list.ScrollToItem(Items / 2);
        host.Step(3);
        if (list.ShownRows.Count < 20)
            throw new InvalidOperationException("the list shows " + list.ShownRows.Count + " rows");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "list standing still")]
    public void Still() => host.Step();

    [Benchmark(Description = "list moved 1.5 rows")]
    public void Moved()
    {
        // Back and forth around the middle, so the list never reaches an end.
        var first = list.ShownRows[0].Index;
        if (first > Items / 2 + 200)
            direction = -1;
        else if (first < Items / 2 - 200)
            direction = 1;
        scroll.MoveContent(new Vector2(0, direction * RowHeight * 1.5f));
        host.Step();
    }
}
