using Loom;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Roles;
using MV.Avg;

namespace MistyHarbour.Story.Player;

/// <summary>
/// Starts decoding, on a worker, the pictures the next few nodes of the story will show (backgrounds, foregrounds
/// and still portraits), along the list and along every branch of a choice or a jump, so that a line's picture is
/// ready when the line comes instead of being decoded in the frame that shows it. The animated portraits among
/// them (templates with their figures) are read ahead by <see cref="StoryFiguresAhead"/>. The pictures' bundles
/// are held open (opened when closed) until the story reads ahead from another node or the segment ends, so that a
/// bundle closed meanwhile neither refuses the read-ahead nor loses what it decoded (a page between two stories).
/// </summary>
public static class StoryPicturesAhead
{
    /// <summary>How many nodes ahead are looked at.</summary>
    public const int Nodes = 6;

    private static List<string> held = new();

    static StoryPicturesAhead() => EngineState.Register(typeof(StoryPicturesAhead), Reset);

    /// <summary>The pictures whose bundles are held open now, for tests.</summary>
    public static IReadOnlyList<string> Held => held;

    /// <summary>From this node on (itself included), through the story's nodes by id.</summary>
    public static void From(StoryData story, StoryNodeData? node, IReadOnlyDictionary<string, StoryNodeData> byId)
    {
        ArgumentNullException.ThrowIfNull(story);
        ArgumentNullException.ThrowIfNull(byId);
        if (node == null)
            return;
        var seen = new HashSet<StoryNodeData>(ReferenceEqualityComparer.Instance);
        var next = new Queue<StoryNodeData>();
        var figures = new List<string>();
        var pictures = new List<string>();
        next.Enqueue(node);
        while (next.Count > 0 && seen.Count < Nodes)
        {
            var at = next.Dequeue();
            if (!seen.Add(at))
                continue;
            Pictures(at, figures, pictures);
            foreach (var after in StoryBranches.Following(story, at, byId))
                next.Enqueue(after);
        }
        HoldAndDecode(pictures);
        StoryFiguresAhead.Read(figures);
    }

    /// <summary>Gives back the bundles held open (the segment or the run ended: its pictures are shown or no longer coming).</summary>
    public static void Release()
    {
        var manager = LoadManager.CurrentAssetManager;
        foreach (var address in held)
            manager?.UnloadAsset(address);
        Reset();
    }

    /// <summary>The new pictures' bundles are held before the old set gives back its own, so what both name stays open.</summary>
    private static void HoldAndDecode(List<string> pictures)
    {
        var manager = LoadManager.CurrentAssetManager;
        var now = new List<string>();
        foreach (var address in pictures)
        {
            if (!now.Contains(address) && manager != null && manager.Hold(address))
                now.Add(address);
            LoadManager.Prefetch(address);
        }
        Release();
        held = now;
    }

    /// <summary>A new world: its catalogue is gone with the old one, so nothing is given back to it.</summary>
    private static void Reset() => held = new();

    private static void Add(List<string> pictures, string? address)
    {
        if (address != null)
            pictures.Add(address);
    }

    private static void Pictures(StoryNodeData node, List<string> figures, List<string> pictures)
    {
        if (node.type != StoryNodeType.Dialogue || node.dialogueData is not { } line)
            return;
        Add(pictures, AssetUtil.BackgroundAheadAddress(line.backgroundData?.path));
        Add(pictures, AssetUtil.BackgroundAheadAddress(line.foregroundData?.path));
        foreach (var portrait in new[] { line.leftPortraitData, line.rightPortraitData, line.centerPortraitData })
        {
            if (portrait == null)
                continue;
            // The slot shows what its load path names: the current role's portrait for the player's slot.
            var shown = new PortraitData { path = RoleManager.GetLoadPath(portrait) };
            if (!shown.IsDynamic())
            {
                Add(pictures, AssetUtil.PortraitAheadAddress(shown.path));
                continue;
            }
            shown.GetDynamicPortraitData(out var templatePath, out _);
            if (AssetUtil.DynamicPortraitAddress(templatePath) is { } address && !figures.Contains(address))
                figures.Add(address);
        }
    }
}
