using Loom.UI;

namespace MV.Avg;

/// <summary>Localises a plain text label: the current plain font and the assembled text, formatted as a whole by <see cref="LocalizeBehaviour{TObject}.formatStr"/>.</summary>
public sealed class Localizer_Text : LocalizeBehaviour<Label>
{
    public bool autoFont = true;

    public bool autoRefreshResult = true;

    public override void Refresh()
    {
        if (target == null)
            return;
        if (autoFont && LocalizationMgr.curDefaultFont != null)
            target.Font = LocalizationMgr.curDefaultFont;
        if (!autoRefreshResult)
            return;
        if (args == null || args.Count == 0)
        {
            target.Text = "";
            return;
        }
        var result = LocalizationMgr.ParseLocalArgs(args);
        if (!string.IsNullOrWhiteSpace(formatStr))
            result = LocalizationMgr.SafeFormat(formatStr, result);
        target.Text = TextUnescape.Apply(result);
    }
}
