using Loom.Text;
using Loom.UI;

namespace MV.Avg;

/// <summary>
/// Localises a rich-text label: the current rich-text font and material preset on it and on every label its
/// overflow runs on into, and the assembled text (with <see cref="LocalizeBehaviour{TObject}.useExtraFormat"/>,
/// the format is filled with each argument's own text).
/// </summary>
public sealed class Localizer_Lum_Text : LocalizeBehaviour<Label>
{
    public bool autoFont = true;

    public bool autoRefreshResult = true;

    public MaterialPreset materialPreset = MaterialPreset.Default;

    public override void Refresh()
    {
        if (target == null)
            return;
        if (autoFont)
            ApplyFontAlongOverflow(target);
        if (!autoRefreshResult)
            return;
        if (args == null || args.Count == 0)
        {
            target.Text = "";
            return;
        }
        string result;
        if (string.IsNullOrWhiteSpace(formatStr))
            result = LocalizationMgr.ParseLocalArgs(args);
        else if (useExtraFormat)
            result = LocalizationMgr.SafeFormat(formatStr, args.Select(a => (object?)LocalizationMgr.ParseArg(a)).ToArray());
        else
            result = LocalizationMgr.SafeFormat(formatStr, LocalizationMgr.ParseLocalArgs(args));
        target.Text = TextUnescape.Apply(result);
    }

    /// <summary>The font and material go on the label and along its chain of linked overflow labels, each label once.</summary>
    private void ApplyFontAlongOverflow(Label first)
    {
        var material = LocalizationMgr.GetCurrentMaterial(materialPreset);
        var visited = new HashSet<Label>(ReferenceEqualityComparer.Instance);
        for (var label = first; label != null && visited.Add(label);
             label = label.Overflow == TextOverflow.Linked ? label.LinkedLabel : null)
        {
            if (LocalizationMgr.curDefaultTMPFont != null)
                label.Font = LocalizationMgr.curDefaultTMPFont;
            label.Material = material;
        }
    }
}
