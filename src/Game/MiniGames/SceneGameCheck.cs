using Loom.Content;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames;

/// <summary>
/// The content build's check of the scripted scenes and the keyword game, for authored values that would leave a
/// scene without its pictures: an altar with three unlit candles, three lit ones and three code digits, a diary
/// with pages, a classroom with its mocking words and the red one, a keyword game with its story data, and
/// keyword entries whose sequences name a keyword at every position.
/// </summary>
public sealed class SceneGameCheck : ContentCheck
{
    /// <summary>The altar's candle positions.</summary>
    public const int AltarPositions = 3;

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        if (!Directory.Exists(content.Root))
            return faults;
        faults.AddRange(content.ComponentFaults(found => Faults(found.Component, found.Written)));
        foreach (var story in ContentAssets.OfType<TurtleSoupStoryData>(content, faults))
        {
            for (var i = 0; i < story.keywordDataList.Count; i++)
            {
                var keywords = story.keywordDataList[i]?.keywordList;
                if (keywords == null || keywords.Count == 0)
                    faults.Add(story.Address + ": keywordDataList[" + i + "] has no keywords, so nothing ever asks its question");
                else if (keywords.Any(string.IsNullOrWhiteSpace))
                    faults.Add(story.Address + ": keywordDataList[" + i + "] has a blank keyword, which no chip can show");
            }
        }
        return faults;
    }

    private static IEnumerable<string> Faults(object component, IReadOnlySet<string> written)
    {
        switch (component)
        {
            case GongTaiGame altar:
                if (altar.imgLazhu_off.Length != AltarPositions || altar.imgLazhu_on.Length != AltarPositions || altar.imgPwd.Length != AltarPositions)
                    yield return "the altar needs three unlit candles, three lit ones and three code digits";
                break;
            case ReadBook diary when diary.pageList.Count == 0:
                yield return "the diary has no pages";
                break;
            case ClassRoomBlackWord classroom:
                if (classroom.textList.Count == 0)
                    yield return "the classroom has no mocking words";
                if (!written.Contains(nameof(ClassRoomBlackWord.finalText)))
                    yield return "the classroom has no last, red word (finalText)";
                break;
            case TurtleSoupStoryTeller teller when !written.Contains(nameof(TurtleSoupStoryTeller.storyData)):
                yield return "the keyword game names no story data, so it has nothing to offer";
                break;
        }
    }
}
