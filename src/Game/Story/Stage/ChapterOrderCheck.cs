using Loom.Content;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// The content build's check that the chapters follow the order the player lives them. The game-content asset lists
/// its chapter titles in play order (<see cref="DataDefine.chapterTitleList"/>, the titles the ending collection
/// shows); every stage line names the title of the chapter it plays in (<see cref="StageBase.chapterTitle"/>). On
/// every jump a line's chapter stays or moves on by one, never back and never over one; a free stage without a title
/// is the stretch between lines and is looked through; a line made only of ending scenes keeps the chapter of the
/// route it ends, and one reached through such a stretch, which lies between a chapter and the next, may also take
/// the next. A content without chapter titles is not checked. Each fault names the stages and their titles.
/// </summary>
public sealed class ChapterOrderCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var (_, asset) in content.ReadableDataAssets)
        {
            if (asset is DataDefine game)
                faults.AddRange(Check(game, name => EndingScenes.IsEndingContent(content.Resolver, name)));
        }
        return faults;
    }

    /// <summary>The chapter faults of one stage graph, given which container contents are ending screens.</summary>
    public static IReadOnlyList<string> Check(DataDefine content, Func<string, bool> isEndingContent)
    {
        var faults = new List<string>();
        var titles = content.chapterTitleList;
        if (titles.Count == 0)
            return faults;
        foreach (var duplicate in titles.GroupBy(t => t, StringComparer.Ordinal).Where(g => g.Count() > 1))
            faults.Add(Where(content) + ": the chapter title " + duplicate.Key + " is listed more than once");

        var stages = content.stageList.Where(s => s != null).ToList();
        var chapterOf = new Dictionary<StageBase, int>(ReferenceEqualityComparer.Instance);
        foreach (var stage in stages)
        {
            if (string.IsNullOrEmpty(stage.chapterTitle))
            {
                if (stage is StageLine)
                    faults.Add(Where(stage) + ": the line names no chapter title (one of " + string.Join(", ", titles) + ")");
                continue;
            }
            var index = titles.IndexOf(stage.chapterTitle);
            if (index < 0)
                faults.Add(Where(stage) + ": the chapter title " + stage.chapterTitle + " is not one of " + string.Join(", ", titles));
            else
                chapterOf[stage] = index;
        }
        if (stages.Count == 0)
            return faults;

        foreach (var first in NextChaptered(stages[0], chapterOf, includeSelf: true))
        {
            if (chapterOf[first] != 0)
                faults.Add(Where(first) + ": the new game's first chapter is " + first.chapterTitle + ", not " + titles[0]);
        }
        foreach (var (from, chapter) in chapterOf)
        {
            var direct = from.JumpTargets.Where(t => t != null).ToHashSet(ReferenceEqualityComparer.Instance);
            foreach (var to in NextChaptered(from, chapterOf, includeSelf: false))
            {
                var next = chapterOf[to];
                var betweenChapters = !direct.Contains(to) && next == chapter + 1;
                var fault = IsEndingLine(to, isEndingContent)
                    ? next != chapter && !betweenChapters ? "the ending line takes the chapter " + to.chapterTitle + ", not that of the route it ends" : null
                    : next < chapter ? "goes back to the chapter " + to.chapterTitle
                    : next > chapter + 1 ? "skips to the chapter " + to.chapterTitle + " past " + string.Join(", ", titles.Skip(chapter + 1).Take(next - chapter - 1))
                    : null;
                if (fault != null)
                    faults.Add(Where(from) + " (" + from.chapterTitle + ") → " + Where(to) + ": " + fault);
            }
        }
        return faults;
    }

    /// <summary>A line whose scenes are all ending scenes.</summary>
    public static bool IsEndingLine(StageBase stage, Func<string, bool> isEndingContent) =>
        stage is StageLine line && line.sceneList.Count > 0
        && line.sceneList.All(s => s != null && EndingScenes.IsEnding(s, isEndingContent));

    /// <summary>The stages with a chapter that a jump from <paramref name="start"/> reaches, through stages without one.</summary>
    private static List<StageBase> NextChaptered(StageBase start, Dictionary<StageBase, int> chapterOf, bool includeSelf)
    {
        var seen = new HashSet<StageBase>(ReferenceEqualityComparer.Instance) { start };
        var found = new List<StageBase>();
        var queue = new Queue<StageBase>();
        if (includeSelf && chapterOf.ContainsKey(start))
            return [start];
        foreach (var target in start.JumpTargets)
        {
            if (target != null && seen.Add(target))
                queue.Enqueue(target);
        }
        while (queue.Count > 0)
        {
            var stage = queue.Dequeue();
            if (chapterOf.ContainsKey(stage))
            {
                found.Add(stage);
                continue;
            }
            foreach (var target in stage.JumpTargets)
            {
                if (target != null && seen.Add(target))
                    queue.Enqueue(target);
            }
        }
        return found;
    }

    private static string Where(DataAsset asset) => asset.Address.Length > 0 ? asset.Address : asset.Name;
}
