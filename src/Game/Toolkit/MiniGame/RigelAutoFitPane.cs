using System.Numerics;
using Loom;
using Loom.Media.Figures;
using Loom.UI;
using Vesk.UI;

namespace MV.MiniGame;

/// <summary>
/// The mini-game screens' figure fitter: sizes the figure's rect to its mesh and scales the target uniformly into
/// this component's rect. Unlike the framework's fitter it never searches its children (both are scene data),
/// says nothing of an empty mesh, measures the mesh itself before resetting, and takes the figure's name.
/// </summary>
public sealed class RigelAutoFitPane : Component
{
    private static readonly Vector2 EmptyMeshSize = new(50, 50);

    private RectTransform? cachedRect;

    public RectTransform? scaleTarget;
    public UIFigure? rigelGraphic;

    public RectTransform rectTransform => cachedRect ??= RectTransform;

    protected override void OnEnable() => UpdateRect();

    protected override void OnParentChanged() => UpdateRect();

    protected override void OnRectSizeChanged() => UpdateRect();

    /// <summary>Scales the target to fit inside this rect; a target of no width or height keeps its scale.</summary>
    public void UpdateRect()
    {
        if (scaleTarget == null)
            return;
        var target = scaleTarget.Rect.Size;
        if (target.X == 0 || target.Y == 0)
            return;
        var s = FitMath.UniformFitScale(rectTransform.Rect.Size, target, scaleTarget.LocalScale.X);
        scaleTarget.LocalScale = new Vector3(s, s, 1);
    }

    public void MatchRectTransformWithMeshBounds()
    {
        if (rigelGraphic == null)
            return;
        var player = rigelGraphic.Figure.Player;
        if (player == null || player.LastMeshQuadCount < 0)
        {
            Log.Info("Mesh was not previously generated.");
            return;
        }
        Vector2 size;
        Vector2 pivot;
        if (player.BuildMesh().Count == 0)
        {
            size = EmptyMeshSize;
            pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            var bounds = player.LastMeshBounds;
            size = bounds.Size;
            pivot = FitMath.PivotForBounds(bounds.Center, size);
        }
        rigelGraphic.RectTransform.SizeDelta = size;
        rigelGraphic.RectTransform.Pivot = pivot;
    }

    /// <summary>Measures the mesh, gives the target the figure's size, centres the figure by its pivot and takes its name.</summary>
    public void ResetByRigelGraphic()
    {
        MatchRectTransformWithMeshBounds();
        if (scaleTarget == null || rigelGraphic == null)
            return;
        var figureRect = rigelGraphic.RectTransform;
        scaleTarget.SizeDelta = figureRect.SizeDelta;
        var size = scaleTarget.SizeDelta;
        figureRect.AnchoredPosition = new Vector2((figureRect.Pivot.X - 0.5f) * size.X, (figureRect.Pivot.Y - 0.5f) * size.Y);
        if (rigelGraphic.Data is { } data)
            SceneObject.Name = data.Name;
    }
}
