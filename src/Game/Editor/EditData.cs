using MistyHarbour.Story.Model;

namespace MistyHarbour.Editor;

/// <summary>One option row's data: the option shown and the window's delete handler.</summary>
public sealed class OptionEditData
{
    public OptionData? data;
    public Action<OptionEditData>? onClickDelete;
}

/// <summary>One judge row's data: the judge shown and the window's delete handler.</summary>
public sealed class JumpJudgeEditData
{
    public JumpJudgeData? data;
    public Action<JumpJudgeEditData>? onClickDelete;
}
