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
        FigureMeshFit.ScaleInto(rectTransform, scaleTarget);
    }

    public void MatchRectTransformWithMeshBounds()
    {
        if (rigelGraphic != null)
            FigureMeshFit.MatchMeshBounds(rigelGraphic, null);
    }

    /// <summary>Measures the mesh, gives the target the figure's size, centres the figure by its pivot and takes its name.</summary>
    public void ResetByRigelGraphic()
    {
        MatchRectTransformWithMeshBounds();
        if (scaleTarget == null || rigelGraphic == null)
            return;
        FigureMeshFit.CentreIn(scaleTarget, rigelGraphic);
        if (rigelGraphic.Data is { } data)
            SceneObject.Name = data.Name;
    }
}
