using System.Numerics;
using Loom;
using Loom.Media.Figures;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// What the figure fitters share: a holder scaled uniformly into a rect, a figure's rect sized to its last drawn
/// mesh, and the holder given the figure's size with the figure centred in it by its pivot.
/// </summary>
public static class FigureMeshFit
{
    private static readonly Vector2 EmptyMeshSize = new(50, 50);

    /// <summary>Scales <paramref name="holder"/> by the smaller of the two size ratios to fit inside <paramref name="own"/>.</summary>
    public static void ScaleInto(RectTransform own, RectTransform holder)
    {
        var s = FitMath.UniformFitScale(own.Size, holder.Size, holder.LocalScale.X);
        holder.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// Sizes the figure's rect to the bounds of its last drawn mesh, with the pivot on the bounds' centre. A figure
    /// that has drawn nothing yet is left as it is (and said so); an empty mesh gives 50 x 50 about the centre,
    /// said with <paramref name="emptyMeshNote"/> when there is one.
    /// </summary>
    public static void MatchMeshBounds(UIFigure figure, string? emptyMeshNote)
    {
        var player = figure.Figure.Player;
        if (player == null || player.LastMeshQuadCount < 0)
        {
            Log.Info("Mesh was not previously generated.");
            return;
        }
        Vector2 size;
        Vector2 pivot;
        if (player.BuildMesh().Count == 0)
        {
            if (emptyMeshNote != null)
                Log.Info(emptyMeshNote);
            size = EmptyMeshSize;
            pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            var bounds = player.LastMeshBounds;
            size = bounds.Size;
            pivot = FitMath.PivotForBounds(bounds.Center, size);
        }
        figure.RectTransform.SizeDelta = size;
        figure.RectTransform.Pivot = pivot;
    }

    /// <summary>Gives the holder the figure's size and centres the figure in it by its pivot.</summary>
    public static void CentreIn(RectTransform holder, UIFigure figure)
    {
        var figureRect = figure.RectTransform;
        holder.SizeDelta = figureRect.SizeDelta;
        var size = holder.SizeDelta;
        figureRect.AnchoredPosition = new Vector2((figureRect.Pivot.X - 0.5f) * size.X, (figureRect.Pivot.Y - 0.5f) * size.Y);
    }
}
