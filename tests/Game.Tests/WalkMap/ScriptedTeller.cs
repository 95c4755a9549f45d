using System.Collections;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// A teller without a screen: each line takes <see cref="FramesPerLine"/> frames, is recorded and applies its
/// results as the story screen does; it reports the end of a segment.
/// </summary>
internal sealed class ScriptedTeller : StoryTeller
{
    public readonly List<string> Lines = new();
    public int FramesPerLine = 10;

    /// <summary>The option a choice takes (the first when out of range).</summary>
    public int OptionIndex;

    public override IEnumerator CorPlayDialogue(DialogueData dialogue)
    {
        Lines.Add(dialogue.text ?? "");
        for (var i = 0; i < FramesPerLine; i++)
            yield return null;
        playerData?.ApplyResult(dialogue.resultData);
    }

    public override IEnumerator CorWaitForOptionSelection(StoryNodeData node, NodeControlData control)
    {
        var options = node.optionViewData.optionDataList;
        Lines.Add(node.optionViewData.question ?? "");
        control.optionData = options.Count == 0 ? null : options[OptionIndex >= 0 && OptionIndex < options.Count ? OptionIndex : 0];
        yield break;
    }

    public override IEnumerator CorEndGame()
    {
        onPlayToEnd?.Invoke();
        yield break;
    }

    public override IEnumerator CorPlayCustomDialogue(StoryData story, StoryNodeData node, PlayerData store)
    {
        Lines.Add(node.dialogueData?.text ?? "");
        for (var i = 0; i < FramesPerLine; i++)
            yield return null;
    }
}
