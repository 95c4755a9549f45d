using System.Collections;
using System.Globalization;
using MistyHarbour.Core;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

public sealed partial class WalkGame
{
    /// <summary>Appends the ";"-separated pieces, empty ones included, to the end of the queue.</summary>
    public void AddMapEvent(string? mapEvent)
    {
        if (hasExited)
        {
            MGLogger.LogError("走图页面已结束，不再接收事件：" + mapEvent);
            return;
        }
        MGLogger.Log("OnMapEvent: " + mapEvent);
        mapEventList.AddRange((mapEvent ?? "").Split(';'));
    }

    /// <summary>Works through the queue one command at a time; a waiting command holds the queue until it ends.</summary>
    public IEnumerator CorHandleMapEventList()
    {
        isHandlingMapEvent = true;
        try
        {
            while (mapEventList.Count > 0 && !hasExited)
                yield return CorHandleFirstMapEvent();
        }
        finally
        {
            isHandlingMapEvent = false;
        }
    }

    /// <summary>A command is being worked through.</summary>
    public bool IsHandlingMapEvent => isHandlingMapEvent;

    private IEnumerator CorHandleFirstMapEvent()
    {
        MGLogger.Log("CorHandleMapEventList:\r\n" + string.Join("\r\n", mapEventList));
        var command = mapEventList[0];
        mapEventList.RemoveAt(0);
        if (string.IsNullOrWhiteSpace(command))
            yield break;
        MGLogger.Log("handle map event:" + command);
        var (row, call) = MapEventTable.Match(command);
        yield return row.Run(this, call);
        if (Store is { } store)
            AvgEventManager.ApplyAvgEvent(store);
        CheckWalkGameFinish();
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "Finish map event [{0}]", mapEventList.Count) + command);
    }

    private bool isHandlingMapEvent;

    private void CheckWalkGameFinish()
    {
        if (Store is not { } store || !store.GetBool(WalkGameFinishKey))
            return;
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "isWalkGameFinish={0}", true));
        isWalkGameFinish = true;
    }

    /// <summary>After a story command: the commands its results left in "WalkMapEvent" join the end of the queue.</summary>
    internal void CheckAvgResult()
    {
        if (Store is not { } store)
            return;
        var events = store.GetString(WalkMapEventKey);
        MGLogger.Log("walkMapEventData=" + events);
        if (!string.IsNullOrEmpty(events))
            AddMapEvent(events);
        store.SetString(WalkMapEventKey, "");
        CheckWalkGameFinish();
    }

    /// <summary>Developer hook: queues a map event; only while the developer console is in the game.</summary>
    public void TestAddMapEvent(string eventName)
    {
        if (DeveloperHooksAllowed())
            AddMapEvent(eventName);
    }

    /// <summary>Developer hook: hurts the player; only while the developer console is in the game.</summary>
    public void TestHurt(int value)
    {
        if (DeveloperHooksAllowed())
            ChangePlayerSan(-value);
    }

    private static bool DeveloperHooksAllowed() => DeveloperConsole.HooksAllowed();
}
