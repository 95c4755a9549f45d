using MistyHarbour.Story.Model;

namespace MistyHarbour.Editor;

/// <summary>One option row's data: the option shown and the window's delete handler.</summary>
public sealed class OptionEditData
{
    public OptionData? data;
    public Action<OptionEditData>? onClickDelete;
}
