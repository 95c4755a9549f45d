using Loom.Content;
using Loom.UI;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>The remembered scene of an old-house room in 1993: who is there, what they say and where one walks out.</summary>
public sealed class Year1993Data
{
    /// <summary>The story node played on the first entry.</summary>
    public string enterStoryId = "";

    /// <summary>Room 2 only: the story node played once the first figure has walked out.</summary>
    public string playerStoryId = "";

    /// <summary>The figure that walks out.</summary>
    public Player? player_ChengYin;

    /// <summary>Room 2's second figure, who stays.</summary>
    public Player? player_Father;

    /// <summary>Where the first figure walks out.</summary>
    public RectTransform? outPoint;

    /// <summary>Seconds for that walk.</summary>
    public float outTime;

    /// <summary>The first figure's present walk target; none: it stands.</summary>
    [NotSerialized]
    public RectTransform? moveTarget;
}
