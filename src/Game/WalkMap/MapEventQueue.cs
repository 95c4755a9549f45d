using System.Collections;
using System.Globalization;
using MistyHarbour.Core;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The walk's map events: ";"-separated commands appended at the end and worked through one at a time, first in
/// first out, a waiting command holding the queue until it ends; after each the story's queued events are applied
/// and the walk's end is read. Once the page has ended it takes no more.
/// </summary>
public sealed class MapEventQueue
{
    private readonly WalkGame walk;
    private readonly List<string> events = new();

    public MapEventQueue(WalkGame walk) => this.walk = walk ?? throw new ArgumentNullException(nameof(walk));

    /// <summary>The commands waiting, first to run first.</summary>
    public IReadOnlyList<string> Events => events;

    /// <summary>A command is being worked through.</summary>
    public bool IsHandling { get; private set; }

    /// <summary>The page has ended: nothing more is taken or run.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Appends the ";"-separated pieces, empty ones included, to the end of the queue.</summary>
    public void Add(string? mapEvent)
    {
        if (IsClosed)
        {
            MGLogger.LogError("走图页面已结束，不再接收事件：" + mapEvent);
            return;
        }
        MGLogger.Log("OnMapEvent: " + mapEvent);
        events.AddRange((mapEvent ?? "").Split(';'));
    }

    public void Clear() => events.Clear();

    /// <summary>The page ends: the queue takes nothing more.</summary>
    public void Close() => IsClosed = true;

    /// <summary>Works through the queue one command at a time; a waiting command holds the queue until it ends.</summary>
    public IEnumerator CorHandle()
    {
        IsHandling = true;
        try
        {
            while (events.Count > 0 && !IsClosed)
                yield return CorHandleFirst();
        }
        finally
        {
            IsHandling = false;
        }
    }

    /// <summary>After a story command: the commands its results left in "WalkMapEvent" join the end of the queue.</summary>
    public void TakeStoryEvents()
    {
        if (walk.Store is not { } store)
            return;
        var pending = store.GetString(WalkGame.WalkMapEventKey);
        MGLogger.Log("walkMapEventData=" + pending);
        if (!string.IsNullOrEmpty(pending))
            Add(pending);
        store.SetString(WalkGame.WalkMapEventKey, "");
        walk.CheckWalkGameFinish();
    }

    private IEnumerator CorHandleFirst()
    {
        MGLogger.Log("CorHandleMapEventList:\r\n" + string.Join("\r\n", events));
        var command = events[0];
        events.RemoveAt(0);
        if (string.IsNullOrWhiteSpace(command))
            yield break;
        MGLogger.Log("handle map event:" + command);
        var (row, call) = MapEventTable.Match(command);
        yield return row.Run(walk, call);
        if (walk.Store is { } store)
            AvgEventManager.ApplyAvgEvent(store);
        walk.CheckWalkGameFinish();
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "Finish map event [{0}]", events.Count) + command);
    }
}
