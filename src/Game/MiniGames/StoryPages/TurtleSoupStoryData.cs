using Loom.Content;
using MV.Avg;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// One story of the keyword question game: its texts, the keyword entries the teller offers, and multiple-choice
/// questions carried for other uses.
/// </summary>
public sealed class TurtleSoupStoryData : DataAsset
{
    [TextKey]
    public string storyName = "";
    [TextKey]
    public string storyInfo = "";
    [TextKey]
    public string storyEnd = "";
    public List<TurtleSoupKeywordData> keywordDataList = new();
    public List<TurtleSoupQuestionData> questionDataList = new();
}

/// <summary>One question that a keyword sequence asks, with the keywords that must be unlocked before it is offered.</summary>
public sealed class TurtleSoupKeywordData
{
    [TextKey]
    public List<string> keywordList = new();
    public List<string> unlockConditionList = new();
    public List<string> unlockList = new();
    [TextKey]
    public string question = "";
    [TextKey]
    public string answer = "";

    /// <summary>
    /// What of the riddle's end stays unknown until this question is asked; a question the end does not need has
    /// none. The riddle is solved only once every question with one has been asked.
    /// </summary>
    [TextKey]
    public string stillUnknown = "";
}

/// <summary>A multiple-choice question of a story.</summary>
public sealed class TurtleSoupQuestionData
{
    public string question = "";
    public List<string> answerList = new();
    public int correctAnswerIndex;
}
