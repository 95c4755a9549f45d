using System.Collections;
using System.Globalization;
using Loom;
using MistyHarbour.Toolkit;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Player;

/// <summary>
/// The story player the rest of the game talks to: it holds the story and the store of a play, starts and
/// restarts its teller's segment routine, tells which node is playing, and carries the global play flags.
/// </summary>
public sealed class AvgPlayer : Component
{
    static AvgPlayer() => EngineState.Register(typeof(AvgPlayer), ResetFlags);

    /// <summary>True in the game, false in the story editor: only then is the backlog recorded.</summary>
    public static bool IsPlayerMode;

    /// <summary>Developer fast-forward: every line completes at once.</summary>
    public static bool SkipAvgContent;

    /// <summary>The player's skip mode for lines already read.</summary>
    public static bool SkipReadedAvgContent;

    /// <summary>The player's auto mode: a shown line advances by itself.</summary>
    public static bool AutoPlay;

    /// <summary>Told true when the backlog covers the story and false when it closes.</summary>
    public static Action<bool>? OnPageCovered;

    /// <summary>
    /// A room is what the player sees under a line said on its own: its box stands at the top of the screen and
    /// no portrait is drawn, so the floor the player walks stays in view. The walk page answers while it is up.
    /// </summary>
    public static Func<bool>? RoomUnderLines;

    public static bool LinesOverRoom => RoomUnderLines?.Invoke() == true;

    /// <summary>
    /// Where the room's hero is drawn on the screen now (his figure and what its pictures draw past it), which a
    /// line's box and a notice keep clear of; none when no room shows him. The walk page answers while it is up.
    /// </summary>
    public static Func<Loom.Rect?>? RoomHero;

    /// <summary>The room's hero as drawn now; none when no room shows him.</summary>
    public static Loom.Rect? RoomHeroArea => RoomHero?.Invoke();

    /// <summary>
    /// Where the buttons over the room's top right (save and menu) stand on the screen, together, which a line's box
    /// keeps clear of; none when no room is shown. The walk page answers while it is up.
    /// </summary>
    public static Func<Loom.Rect?>? RoomButtons;

    /// <summary>Where the room's buttons stand; none when no room is shown.</summary>
    public static Loom.Rect? RoomButtonsArea => RoomButtons?.Invoke();

    /// <summary>
    /// The room's hero is hidden in something of the room (a wardrobe): a line he says then shows no portrait,
    /// which would stand over his hiding place. The walk page answers while it is up.
    /// </summary>
    public static Func<bool>? RoomHeroHides;

    public static bool RoomHeroHidden => RoomHeroHides?.Invoke() == true;

    /// <summary>The teller this player drives; in the game the story screen.</summary>
    public StoryTeller? storyTeller;

    private Routine? tellStoryCor;
    private PlayerData? playerData;
    private StoryData? storyData;
    private SortingGroupNode? sortingGroupNodeCache;

    private static void ResetFlags()
    {
        IsPlayerMode = false;
        SkipAvgContent = false;
        SkipReadedAvgContent = false;
        AutoPlay = false;
        OnPageCovered = null;
        RoomUnderLines = null;
        RoomHero = null;
        RoomButtons = null;
        RoomHeroHides = null;
    }

    private StoryTeller Teller => storyTeller ?? throw new InvalidOperationException(Name + " has no story teller");

    /// <summary>Whether the story screen shows a picture, not a black ground (before its first picture, or a line without one).</summary>
    public bool ShowsPicture => storyTeller?.ShowsPicture == true;

    public int CurrentNodeIndex => storyTeller?.CurrentNodeIndex ?? -1;

    public StoryNodeData? CurrentNode => storyTeller?.CurrentNode;

    /// <summary>True while a segment routine runs.</summary>
    public bool IsTelling => tellStoryCor is { IsDone: false };

    /// <summary>
    /// The routine of the segment started last (running or ended); every start makes a new one, so callers
    /// keep it to tell whether the player still tells their segment and how it ended.
    /// </summary>
    public Routine? TellingRoutine => tellStoryCor;

    /// <summary>The player's own sorting node, added on first use when the object has none.</summary>
    public SortingGroupNode sortingGroupNode =>
        sortingGroupNodeCache ??= SceneObject.GetComponent<SortingGroupNode>() ?? SceneObject.AddComponent<SortingGroupNode>();

    public Action? onPlayToEnd
    {
        get => Teller.onPlayToEnd;
        set => Teller.onPlayToEnd = value;
    }

    public Action? onNodePlayFinish
    {
        get => Teller.onNodePlayFinish;
        set => Teller.onNodePlayFinish = value;
    }

    public Action<int, int, string, string>? onOptionSelect
    {
        get => Teller.onOptionSelect;
        set => Teller.onOptionSelect = value;
    }

    /// <summary>Plays from the first node with that id; an unknown id is logged and play starts at the top.</summary>
    public void PlayStory(StoryData story, string? storyNodeId, PlayerData store)
    {
        Log.Info("PlayStory:storyNodeId=" + storyNodeId);
        storyData = story;
        playerData = store;
        var index = FindIndex(storyNodeId);
        if (index < 0)
        {
            MGLogger.LogError("未找到storyNodeId=" + storyNodeId + ", 从开头播放");
            index = 0;
        }
        PlayStory(story, index, store);
    }

    /// <summary>Plays from the node at a list position.</summary>
    public void PlayStory(StoryData story, int index, PlayerData store)
    {
        Log.Info("PlayStory:index=" + index.ToString(CultureInfo.InvariantCulture));
        storyData = story;
        story.SetChildIndex();
        playerData = store;
        StartStory(index, store);
    }

    /// <summary>Restarts the teller on the kept story; a segment in progress is abandoned without its end step.</summary>
    public void StartStory(int index, PlayerData store)
    {
        if (tellStoryCor != null)
            StopRoutine(tellStoryCor);
        Teller.StopAll();
        var story = storyData ?? throw new InvalidOperationException("no story to play");
        tellStoryCor = StartRoutine(Teller.CorTellStory(story, index, store));
    }

    /// <summary>Stops the teller's own routines; the segment routine, owned by this player, goes on.</summary>
    public void StopPlay() => Teller.StopAll();

    /// <summary>List position of the first node with that id (exact text); -1 when there is none.</summary>
    public int FindIndex(string? storyNodeId)
    {
        var nodes = storyData?.storyNodeDataList;
        if (nodes == null)
            return -1;
        for (var i = 0; i < nodes.Count; i++)
        {
            if (string.Equals(nodes[i].id, storyNodeId, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>Plays one code-made node on the teller, then calls <paramref name="onFinish"/>.</summary>
    public IEnumerator CorPlayCustomDialogue(StoryData story, StoryNodeData node, PlayerData store, Action? onFinish)
    {
        storyData = story;
        story.SetChildIndex();
        playerData = store;
        yield return Teller.CorPlayCustomDialogue(story, node, store);
        onFinish?.Invoke();
    }
}
