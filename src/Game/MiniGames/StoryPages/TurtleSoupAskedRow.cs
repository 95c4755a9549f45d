using Loom;
using Loom.UI;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// One question the player has asked, with its answer below it, both following a change of language. Each text is
/// as tall as its lines wrapped at the row's width, so a long answer takes more lines and never a narrower column.
/// </summary>
public sealed class TurtleSoupAskedRow : Component
{
    public Label? questionText;
    public Label? answerText;

    /// <summary>The room between the question's last line and the answer's first.</summary>
    public float answerGap = 2f;

    /// <summary>The key of the question the row shows.</summary>
    public string Question { get; private set; } = "";

    public void SetData(TurtleSoupKeywordData entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Question = entry.question;
        TurtleSoupStoryTeller.Bind(questionText, entry.question);
        TurtleSoupStoryTeller.Bind(answerText, entry.answer);
    }

    /// <summary>
    /// Makes the question and the answer as tall as their wrapped words, the answer under the question, and the row
    /// as tall as both; returns that height.
    /// </summary>
    public float FitToText()
    {
        var questionHeight = Height(questionText);
        var answerHeight = Height(answerText);
        var height = questionHeight + answerGap + answerHeight;
        if (SceneObject.RectTransform is { } row)
            row.SizeDelta = row.SizeDelta with { Y = height };
        Place(questionText, questionHeight, height / 2f);
        Place(answerText, answerHeight, height / 2f - questionHeight - answerGap);
        return height;
    }

    private static float Height(Label? label) => label == null ? 0f : MathF.Ceiling(label.PreferredHeight);

    /// <summary>Sets a label's height and puts its top at <paramref name="top"/> above the row's middle.</summary>
    private static void Place(Label? label, float height, float top)
    {
        if (label == null)
            return;
        var place = label.RectTransform;
        place.SizeDelta = place.SizeDelta with { Y = height };
        place.AnchoredPosition = place.AnchoredPosition with { Y = top - height / 2f };
    }
}
