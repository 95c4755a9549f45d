using Loom;
using Loom.Media.Figures;
using Loom.Rendering;
using Loom.Rendering.Effects;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// Switches every graphic under a UI object to its grey look and back. Ordinary graphics take the grey
/// material (and none to return to their own look); UI figures switch between their grey and default effects.
/// </summary>
public static class GrayUtil
{
    /// <summary>The look names asked of the renderer.</summary>
    public const string UI_GRAY_EFFECT = "grey";
    public const string FIGURE_DEFAULT_EFFECT = "default";
    public const string FIGURE_GRAY_EFFECT = "grey";

    private static Material? _uiGrayMat;
    private static Effect? _uiRigelDefaultMat;
    private static Effect? _uiRigelGrayMat;

    /// <summary>The grey material of ordinary graphics; null when the renderer has no such look.</summary>
    public static Material? UIGrayMat => _uiGrayMat ??= EffectNames.TryParse(UI_GRAY_EFFECT, out _) ? new Material(UI_GRAY_EFFECT) : null;

    public static Effect? uiRigelDefaultMat => _uiRigelDefaultMat ??= FindEffect(FIGURE_DEFAULT_EFFECT);

    public static Effect? uiRigelGrayMat => _uiRigelGrayMat ??= FindEffect(FIGURE_GRAY_EFFECT);

    private static Effect? FindEffect(string name) => EffectNames.TryParse(name, out var kind) ? new Effect(kind) : null;

    /// <summary>
    /// Greys (or restores) every active graphic on <paramref name="uiObj"/> and below, in hierarchy order, except
    /// those on objects named in <paramref name="ignoreChildNames"/>. Inactive objects are not visited.
    /// </summary>
    public static void SetUIGray(SceneObject? uiObj, bool isGray, IReadOnlyCollection<string>? ignoreChildNames)
    {
        if (uiObj == null || !uiObj.ActiveInHierarchy)
            return;
        foreach (var component in uiObj.GetComponentsInChildren<Component>())
        {
            if (component is not (Graphic or UIFigure))
                continue;
            if (ignoreChildNames != null && ignoreChildNames.Contains(component.SceneObject.Name))
                continue;
            switch (component)
            {
                case UIFigure figure:
                    figure.Effect = isGray ? uiRigelGrayMat : uiRigelDefaultMat;
                    break;
                case Graphic graphic:
                    graphic.Material = isGray ? UIGrayMat : null;
                    break;
            }
        }
    }
}
