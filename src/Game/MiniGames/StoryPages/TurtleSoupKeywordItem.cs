using Loom;
using Loom.UI;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>One keyword chip: it answers to its keyword (a text key), and its label shows the keyword in the current language, following a change of language.</summary>
public sealed class TurtleSoupKeywordItem : Component, IButtonHolder
{
    public Label? text;
    public Button? button;
    public string keyword = "";

    public Button Button => button ?? throw new InvalidOperationException("keyword chip " + Name + " has no button");

    public void SetData(string textStr)
    {
        keyword = textStr;
        TurtleSoupStoryTeller.Bind(text, textStr);
    }
}
