using Loom;
using Loom.UI;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>One question the player has asked, with its answer beside it, both following a change of language.</summary>
public sealed class TurtleSoupAskedRow : Component
{
    public Label? questionText;
    public Label? answerText;

    /// <summary>The key of the question the row shows.</summary>
    public string Question { get; private set; } = "";

    public void SetData(TurtleSoupKeywordData entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Question = entry.question;
        TurtleSoupStoryTeller.Bind(questionText, entry.question);
        TurtleSoupStoryTeller.Bind(answerText, entry.answer);
    }
}
