using Loom.UI;

namespace MV.Avg;

/// <summary>Binds plain text labels to localised content through their <see cref="Localizer_Text"/>.</summary>
public static class Localizer_Text_Extension
{
    /// <summary>
    /// Shows one keyed text; a blank key changes nothing and gives none. A literal the label showed before (its
    /// whole format) goes, so a box that said one thing as written says the next by its key.
    /// </summary>
    public static Localizer_Text? Localize(this Label target, string? key, params string?[]? parmas)
    {
        if (string.IsNullOrWhiteSpace(key))
            return null;
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Text, Label>(target);
        var list = localizer.EnsureArgs();
        list.Clear();
        localizer.formatStr = null;
        list.Add(LocalizationMgr.GetLocalArgs(key, parmas));
        localizer.Refresh();
        return localizer;
    }

    /// <summary>Appends a key without parameters, without clearing or refreshing.</summary>
    public static Localizer_Text LocalizeWithoutRefresh(this Label target, string? key)
    {
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Text, Label>(target);
        localizer.EnsureArgs().Add(LocalizationMgr.GetLocalArgs(key, null));
        return localizer;
    }

    public static Localizer_Text AddLocalArgs(this Localizer_Text target, string? key, params string?[]? parmas)
    {
        target.EnsureArgs().Add(LocalizationMgr.GetLocalArgs(key, parmas));
        return target;
    }

    public static Localizer_Text SetFormatStr(this Localizer_Text target, string? formatStr)
    {
        target.formatStr = formatStr;
        return target;
    }

    public static Localizer_Text SetAutoFont(this Localizer_Text target, bool autoFont)
    {
        target.autoFont = autoFont;
        return target;
    }

    /// <summary>
    /// Shows a text as it is written, in the current language's font, and keeps it so: a label that was bound to a
    /// key before is bound to the literal, so neither a change of language nor its being shown again empties it.
    /// </summary>
    public static Localizer_Text LocalizeLiteral(this Label target, string text)
    {
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Text, Label>(target);
        var list = localizer.EnsureArgs();
        list.Clear();
        // A list of one keyless argument assembles to nothing; the outer format, braces escaped, is the text itself.
        list.Add(LocalizationMgr.GetLocalArgs(null, null));
        localizer.formatStr = text.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);
        localizer.Refresh();
        return localizer;
    }

    /// <summary>Empties the list (its records are dropped) and the label.</summary>
    public static void ClearLocalize(this Label target)
    {
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Text, Label>(target);
        localizer.EnsureArgs().Clear();
        localizer.Refresh();
    }
}

/// <summary>
/// Binds rich-text labels through their <see cref="Localizer_Lum_Text"/>. The label operations are called on the
/// class (the plain-label ones own the extension form on <see cref="Label"/>).
/// </summary>
public static class Localizer_Lum_Text_Extension
{
    public static Localizer_Lum_Text? Localize(Label target, string? key, params string?[]? parmas)
    {
        if (string.IsNullOrWhiteSpace(key))
            return null;
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Lum_Text, Label>(target);
        var list = localizer.EnsureArgs();
        list.Clear();
        list.Add(LocalizationMgr.GetLocalArgs(key, parmas));
        localizer.Refresh();
        return localizer;
    }

    public static Localizer_Lum_Text LocalizeWithoutRefresh(Label target, string? key)
    {
        var localizer = LocalizeWithoutRefresh(target);
        localizer.EnsureArgs().Add(LocalizationMgr.GetLocalArgs(key, null));
        return localizer;
    }

    /// <summary>Only finds or adds the localiser and makes sure of its list.</summary>
    public static Localizer_Lum_Text LocalizeWithoutRefresh(Label target)
    {
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Lum_Text, Label>(target);
        localizer.EnsureArgs();
        return localizer;
    }

    public static Localizer_Lum_Text AddLocalArgs(this Localizer_Lum_Text target, string? key, params string?[]? parmas)
    {
        target.EnsureArgs().Add(LocalizationMgr.GetLocalArgs(key, parmas));
        return target;
    }

    /// <summary>Sets the format, to be filled with each argument's own text.</summary>
    public static Localizer_Lum_Text SetFormatStr(this Localizer_Lum_Text target, string? formatStr)
    {
        target.formatStr = formatStr;
        target.useExtraFormat = true;
        return target;
    }

    public static Localizer_Lum_Text SetAutoFont(this Localizer_Lum_Text target, bool autoFont)
    {
        target.autoFont = autoFont;
        return target;
    }

    public static void ClearLocalize(Label target)
    {
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Lum_Text, Label>(target);
        localizer.EnsureArgs().Clear();
        localizer.Refresh();
    }
}

/// <summary>Binds images to per-language pictures through their <see cref="Localizer_Image"/>.</summary>
public static class Localizer_Image_Extension
{
    public static Localizer_Image? Localize(this Image target, string? key, params string?[]? parmas)
    {
        if (string.IsNullOrWhiteSpace(key))
            return null;
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Image, Image>(target);
        var list = localizer.EnsureArgs();
        list.Clear();
        list.Add(LocalizationMgr.GetLocalArgs(key, parmas));
        localizer.Refresh();
        return localizer;
    }

    public static Localizer_Image AddLocalArgs(this Localizer_Image target, string? key, params string?[]? parmas)
    {
        target.EnsureArgs().Add(LocalizationMgr.GetLocalArgs(key, parmas));
        return target;
    }

    public static void ClearLocalize(this Image target)
    {
        var localizer = LocalizationMgr.GetLocalizer<Localizer_Image, Image>(target);
        localizer.EnsureArgs().Clear();
        localizer.Refresh();
    }
}
