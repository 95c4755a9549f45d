using Loom;
using Loom.Media.Figures;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// Sizes a holder to the mesh of a UI figure and scales that holder uniformly to fit this component's rect.
/// </summary>
public sealed class RigelAutoFitPane : Component
{
    public const string PIVOT_CHILD = "Pivot";

    private RectTransform? rectTransformValue;

    /// <summary>The holder scaled into this rect.</summary>
    public RectTransform? scaleTarget;

    /// <summary>The figure whose mesh gives the holder its size.</summary>
    public UIFigure? rigelGraphic;

    public RectTransform rectTransform => rectTransformValue ??= RectTransform;

    protected override void OnEnable() => UpdateRect();

    protected override void OnParentChanged() => UpdateRect();

    protected override void OnRectSizeChanged() => UpdateRect();

    /// <summary>Scales the holder by the smaller of the two size ratios; a holder of size 0 keeps its scale.</summary>
    public void UpdateRect()
    {
        if (scaleTarget != null)
            FigureMeshFit.ScaleInto(rectTransform, scaleTarget);
    }

    /// <summary>Fills in the holder (the child "Pivot") and the figure (the first active one below it) when unset.</summary>
    public void GetChild()
    {
        if (scaleTarget == null)
            scaleTarget = SceneObject.FindChild(PIVOT_CHILD)?.RectTransform;
        if (rigelGraphic == null && scaleTarget != null)
            rigelGraphic = scaleTarget.SceneObject.GetComponentInChildren<UIFigure>();
    }

    /// <summary>Gives the holder the figure's size and centres the figure in it by its pivot.</summary>
    public void ResetByRigelGraphic()
    {
        if (scaleTarget != null && rigelGraphic != null)
            FigureMeshFit.CentreIn(scaleTarget, rigelGraphic);
    }

    /// <summary>Sizes the figure's rect to the bounds of its last drawn mesh, with the pivot on the bounds' centre.</summary>
    public void MatchRectTransformWithMeshBounds()
    {
        if (rigelGraphic != null)
            FigureMeshFit.MatchMeshBounds(rigelGraphic, "mesh.vertexCount == 0");
    }
}
