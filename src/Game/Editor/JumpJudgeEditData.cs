using MistyHarbour.Story.Model;

namespace MistyHarbour.Editor;

/// <summary>One judge row's data: the judge shown and the window's delete handler.</summary>
public sealed class JumpJudgeEditData
{
    public JumpJudgeData? data;
    public Action<JumpJudgeEditData>? onClickDelete;
}
