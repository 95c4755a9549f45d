using Loom;
using Loom.Media.Figures;
using Loom.Rendering;
using Loom.Rendering.Effects;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// Switches every graphic under a UI object to its grey look and back. Ordinary graphics take the grey
/// material (and none to return to their own look); UI figures switch between their grey and default materials.
/// </summary>
public static class GrayUtil
{
    /// <summary>The look names asked of the renderer.</summary>
    public const string UI_GRAY_EFFECT = "grey";
    public const string FIGURE_DEFAULT_EFFECT = "default";
    public const string FIGURE_GRAY_EFFECT = "grey";

    private static Material? uiGrayMat;
    private static Material? uiRigelDefaultMatValue;
    private static Material? uiRigelGrayMatValue;

    /// <summary>The grey material of ordinary graphics; null when the renderer has no such look.</summary>
    public static Material? UIGrayMat => uiGrayMat ??= Find(UI_GRAY_EFFECT);

    /// <summary>The default material of UI figures.</summary>
    public static Material? uiRigelDefaultMat => uiRigelDefaultMatValue ??= Find(FIGURE_DEFAULT_EFFECT);

    /// <summary>The grey material of UI figures.</summary>
    public static Material? uiRigelGrayMat => uiRigelGrayMatValue ??= Find(FIGURE_GRAY_EFFECT);

    /// <summary>A material of a look the renderer knows; null (asked again next time) for an unknown one.</summary>
    private static Material? Find(string effect) => EffectNames.TryParse(effect, out _) ? new Material(effect) : null;

    /// <summary>
    /// Greys (or restores) every active graphic on <paramref name="uiObj"/> and below, in hierarchy order, except
    /// those on objects named in <paramref name="ignoreChildNames"/>. Inactive objects are not visited.
    /// </summary>
    public static void SetUIGray(SceneObject? uiObj, bool isGray, IReadOnlyCollection<string>? ignoreChildNames)
    {
        if (uiObj == null || !uiObj.ActiveInHierarchy)
            return;
        foreach (var graphic in uiObj.GetComponentsInChildren<Graphic>())
        {
            if (ignoreChildNames != null && ignoreChildNames.Contains(graphic.SceneObject.Name))
                continue;
            if (graphic is UIFigure)
                graphic.Material = isGray ? uiRigelGrayMat : uiRigelDefaultMat;
            else
                graphic.Material = isGray ? UIGrayMat : null;
        }
    }
}
