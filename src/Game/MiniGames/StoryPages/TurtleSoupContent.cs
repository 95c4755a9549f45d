using System.Collections;
using MistyHarbour.Pages;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// The keyword question game as a story-page scene: the container page shows it, and the scene is over once the
/// player has finished asking (or nothing is left to offer).
/// </summary>
public sealed class TurtleSoupContent : PageContent
{
    public TurtleSoupStoryTeller? teller;

    public override IEnumerator CorShow()
    {
        if (teller == null)
        {
            Loom.Log.Error("关键词问答场景缺少问答组件：" + Name);
            yield break;
        }
        while (!teller.IsOver)
            yield return null;
    }
}
