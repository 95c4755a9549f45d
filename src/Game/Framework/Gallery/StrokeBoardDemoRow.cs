/*
 * Opens and closes a stroke-tracing board inside the gallery's showcase. The row's buttons call
 * Open and Close; Open closes the previous board, finds the stencil text, builds a board under a
 * new holder and loads it, and only then connects the callbacks and publishes it in board. The two
 * counters belong to the row, not to a board, so they carry on when a board is reopened.
 */
using Loom;
using Loom.Content;
using Loom.Media.Figures;
using Loom.UI;
using Vesk.Asset;
using Vesk.Debug;
using Vesk.Stroke;

namespace Vesk.Gallery;

/// <summary>
/// The gallery's stroke-board row: opens the lantern board in the showcase and shows how often it reported a
/// finished step and the end. A stencil the board refuses is logged and nothing is shown.
/// </summary>
public sealed class StrokeBoardDemoRow
{
    public const string GROUP = "framework:stroke";
    public const string STENCIL = "Framework/Stroke/lantern.stencil";
    public const string NODE_ICON = "Framework/Stroke/node";
    public const string END_ICON = "Framework/Stroke/end";
    public const string PAINT_BRUSH = "Framework/Stroke/paint_brush";
    public const string STAMP = "Framework/Stroke/stamp";
    public const string DECORATION = "Framework/Stroke/spark";
    public const string BRUSH_FIGURE = "Framework/Stroke/brush.figure";
    public const float BOARD_SCALE = 2.6f;

    private readonly DevGallery gallery;
    /// <summary>
    /// When null, only stencil text passed to Open can give a board, and that board is loaded with
    /// null for its textures, brush figure and decoration.
    /// </summary>
    private readonly AssetManager? assets;
    private readonly Label steps;
    private readonly Label finished;
    private int stepCount;
    private int finishCount;
    /// <summary>
    /// Parent object of the current board; Close destroys the board by destroying this, and clears
    /// both fields together.
    /// </summary>
    private SceneObject? holder;

    private StrokeBoardDemoRow(DevGallery gallery, AssetManager? assets)
    {
        this.gallery = gallery;
        this.assets = assets;
        var row = gallery.AddRow("笔画描摹板");
        // Wrapped in a lambda because Open takes an optional parameter and returns a value, so it
        // does not fit Action as Close does.
        gallery.AddButton(row, "打开描摹板", () => Open(), 170);
        gallery.AddButton(row, "关闭", Close, 100);
        steps = gallery.AddLabel(row, "", 200);
        finished = gallery.AddLabel(row, "", 200);
        ShowCounts();
    }

    /// <summary>The board now shown, if any.</summary>
    public StrokeStencil? board { get; private set; }

    public static StrokeBoardDemoRow Add(DevGallery gallery, AssetManager? assets) => new(gallery, assets);

    private void ShowCounts()
    {
        steps.Text = "onStepCompleted：" + stepCount;
        finished.Text = "onFinished：" + finishCount;
    }

    /// <summary>Opens a fresh board over the given stencil text (the lantern when none is given).</summary>
    public StrokeStencil? Open(string? stencilText = null)
    {
        // Runs before anything can fail, so a missing or refused stencil leaves the showcase empty
        // instead of keeping the old board.
        Close();
        var group = assets?.GetGroup(GROUP);
        // Only null falls back to the shipped stencil; an empty string counts as given text and
        // goes on to the loader.
        var json = stencilText ?? group?.LoadTextAsset(STENCIL)?.Text;
        if (json == null)
        {
            LogFile.get.LogError("笔画描摹板缺少模板：" + STENCIL);
            return null;
        }
        // The board shakes its own scale back to 1; the holder enlarges it.
        holder = SceneObject.CreateUI("LanternBoard", gallery.Showcase);
        holder.Transform.LocalScale = new System.Numerics.Vector3(BOARD_SCALE, BOARD_SCALE, 1);
        var created = StrokeStencil.Create(holder);
        var rigel = group?.LoadAsset<FigureData>(BRUSH_FIGURE) is { } figure ? UIFigure.Spawn(created.SceneObject, figure, "QuillBrush") : null;
        try
        {
            created.LoadFromJsonString(json, group?.LoadTexture2D(NODE_ICON, "png"), group?.LoadTexture2D(END_ICON, "png"),
                group?.LoadTexture2D(PAINT_BRUSH, "png"), group?.LoadTexture2D(STAMP, "png"), rigel,
                group?.LoadAsset<Template>(DECORATION + ".prefab"));
        }
        catch (InvalidDataException e)
        {
            LogFile.get.LogError("笔画描摹板载入失败：" + e.Message);
            // Removes the half-built board at once; board is still null here because of the Close
            // at the top.
            SceneObject.DestroyImmediate(holder);
            holder = null;
            return null;
        }
        // Connected only after a successful load, so a refused stencil never changes the counts.
        created.onStepCompleted = () =>
        {
            stepCount++;
            ShowCounts();
        };
        created.onFinished = () =>
        {
            finishCount++;
            ShowCounts();
        };
        board = created;
        return created;
    }

    public void Close()
    {
        // The holder may already have been destroyed elsewhere, so it is checked first; the fields
        // are cleared either way, and a repeated Close does nothing more.
        if (holder != null && !holder.IsDestroyed)
            SceneObject.Destroy(holder);
        holder = null;
        board = null;
    }
}
