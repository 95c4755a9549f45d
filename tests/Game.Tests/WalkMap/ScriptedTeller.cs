using System.Collections;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// A teller without a screen: each line takes <see cref="FramesPerLine"/> frames, is recorded and applies its
/// results as the story screen does; it reports the end of a segment. A choice takes <see cref="OptionIndex"/> at
/// once, or, while <see cref="HoldsQuestions"/>, waits as its buttons would for <see cref="Answer"/>.
/// </summary>
internal sealed class ScriptedTeller : StoryTeller
{
    public readonly List<string> Lines = new();

    /// <summary>Each played line with the name its plate shows (null: no plate), in the order played.</summary>
    public readonly List<(string Text, string? Speaker)> Spoken = new();
    public int FramesPerLine = 10;

    /// <summary>The option a choice takes (the first when out of range).</summary>
    public int OptionIndex;

    /// <summary>Whether a choice stays asked until <see cref="Answer"/> is called, as a player who has not chosen yet.</summary>
    public bool HoldsQuestions;

    private string? answer;

    /// <summary>The choice being asked and not yet answered; none when nothing is asked.</summary>
    public StoryNodeData? Asked { get; private set; }

    /// <summary>Answers the asked choice with the option of that text.</summary>
    public void Answer(string optionText)
    {
        if (Asked == null)
            throw new InvalidOperationException("no choice is being asked");
        if (!Asked.optionViewData.optionDataList.Exists(o => o.text == optionText))
            throw new ArgumentException("the choice has no option " + optionText, nameof(optionText));
        answer = optionText;
    }

    public override IEnumerator CorPlayDialogue(DialogueData dialogue)
    {
        Lines.Add(dialogue.text ?? "");
        Spoken.Add((dialogue.text ?? "", MistyHarbour.Story.Roles.RoleManager.GetDisplayRoleName(dialogue.role)));
        for (var i = 0; i < FramesPerLine; i++)
            yield return null;
        playerData?.ApplyResult(dialogue.resultData);
    }

    public override IEnumerator CorWaitForOptionSelection(StoryNodeData node, NodeControlData control)
    {
        var options = node.optionViewData.optionDataList;
        Lines.Add(node.optionViewData.question ?? "");
        if (HoldsQuestions && options.Count > 0)
        {
            answer = null;
            Asked = node;
            while (answer == null)
                yield return null;
            Asked = null;
            control.optionData = options.Find(o => o.text == answer);
            yield break;
        }
        control.optionData = options.Count == 0 ? null : options[OptionIndex >= 0 && OptionIndex < options.Count ? OptionIndex : 0];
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
