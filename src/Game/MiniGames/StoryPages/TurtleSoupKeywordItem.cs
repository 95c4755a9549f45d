using Loom;
using Loom.UI;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// One keyword chip: it answers to its keyword (a text key), and its label shows the keyword in the current language,
/// following a change of language. A chip of the chosen row is marked as chosen: gold on its ground, dark words, and
/// no longer a button to press.
/// </summary>
public sealed class TurtleSoupKeywordItem : Component, IButtonHolder
{
    /// <summary>The ground and the words of a chosen keyword.</summary>
    public static readonly Color ChosenGround = new(0.91f, 0.78f, 0.48f);
    public static readonly Color ChosenWords = new(0.08f, 0.1f, 0.14f);

    public Label? text;
    public Button? button;
    public string keyword = "";

    /// <summary>The chip's ground, drawn gold once its keyword is chosen.</summary>
    public Image? ground;

    public Button Button => button ?? throw new InvalidOperationException("keyword chip " + Name + " has no button");

    /// <summary>Whether the chip stands in the chosen row.</summary>
    public bool IsChosen { get; private set; }

    public void SetData(string textStr)
    {
        keyword = textStr;
        TurtleSoupStoryTeller.Bind(text, textStr);
    }

    /// <summary>Marks the chip as one of the chosen keywords: drawn gold, taking neither the pointer nor the keys.</summary>
    public void ShowChosen()
    {
        IsChosen = true;
        if (ground != null)
        {
            ground.Color = ChosenGround;
            ground.RaycastTarget = false;
        }
        if (text != null)
            text.Color = ChosenWords;
        if (button != null)
            button.KeyboardFocusable = false;
    }
}
