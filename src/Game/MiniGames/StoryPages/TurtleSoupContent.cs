using System.Collections;
using MistyHarbour.Pages;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// The keyword question game as a story-page scene: the container page shows it, and the scene is over once the
/// player has finished asking (or nothing is left to offer) and has had the time to read the riddle's end. Escape
/// finishes asking, as its button does.
/// </summary>
public sealed class TurtleSoupContent : PageContent, IEscapeClosable
{
    public TurtleSoupStoryTeller? teller;

    /// <summary>How long the solved words and the riddle's end stand before the story goes on.</summary>
    public const float ConclusionReadingSeconds = 5f;

    public bool IsOpenForEscape => teller is { IsOver: false } && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool CloseByEscape() => LeaveButton.Press(teller?.finishAskBtn);

    public override IEnumerator CorShow()
    {
        if (teller == null)
        {
            Loom.Log.Error("关键词问答场景缺少问答组件：" + Name);
            yield break;
        }
        EscapeClosers.Opened(this);
        try
        {
            while (!teller.IsOver)
                yield return null;
        }
        finally
        {
            EscapeClosers.Closed(this);
        }
        if (teller.IsConcluded)
            yield return TimedWaits.WaitForSeconds(ConclusionReadingSeconds);
    }
}
