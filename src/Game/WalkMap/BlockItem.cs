using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap;

/// <summary>An invisible stretch of a room that walkers cannot step into while its condition holds.</summary>
public sealed class BlockItem : Component
{
    /// <summary>A condition over the player state; blank means always.</summary>
    public string enableJudge = "";

    private MapVisual? visual;

    public bool IsEnable { get; private set; }

    public MapVisual Visual => visual ??= new MapVisual(RectTransform);

    public void RefreshEnable(PlayerData playerData)
    {
        if (string.IsNullOrWhiteSpace(enableJudge))
        {
            IsEnable = true;
            return;
        }
        if (playerData.TryEval(enableJudge, out var result))
        {
            IsEnable = result;
            return;
        }
        IsEnable = false;
        MGLogger.LogError("Block " + Name + " Parse IsEnable failed: " + enableJudge);
    }

    /// <summary>
    /// Whether a walker with the extent (lo, hi) stepping by delta is refused by a block with the extent (a, b):
    /// it may never step further into the block, and one already inside may always step out. A walker inside
    /// the block, covering it or touching an edge exactly is let through and reported as stacked.
    /// </summary>
    public static bool MoveCollisionTest(float lo, float hi, float a, float b, float delta, out bool stacked)
    {
        stacked = false;
        if (hi < a)
            return a < hi + delta;
        if (lo > b)
            return lo + delta < b;
        if (lo < a && hi < b && hi > a)
            return delta > 0;
        if (hi > b && lo < b && lo > a)
            return delta < 0;
        stacked = true;
        return false;
    }
}
