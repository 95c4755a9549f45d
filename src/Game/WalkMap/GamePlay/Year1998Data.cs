using Loom;
using Loom.Audio;
using Loom.Content;
using Loom.UI;
using MistyHarbour.WalkMap.Figures;
using MV.Avg;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>An old-house room in 1998: the figure and television of room 3, the telephone's ring and the monster of the chase.</summary>
public sealed class Year1998Data
{
    /// <summary>The figure of room 3.</summary>
    public Player? player_HaoRan;

    /// <summary>Room 3's television pictures; only the first is shown.</summary>
    public List<SceneObject?> ad1List = new();

    /// <summary>Seconds each picture of <see cref="ad2List"/> is shown.</summary>
    public float duration;

    /// <summary>Seconds of pause after the last picture.</summary>
    public float interval;

    /// <summary>Room 3's first story node.</summary>
    public string storyId = "";

    /// <summary>Map-event commands queued after the first story.</summary>
    public string content = "";

    /// <summary>The television pictures cycled during the second story.</summary>
    public List<SceneObject?> ad2List = new();

    /// <summary>Room 3's second story node; in room 1 the story that starts the chase.</summary>
    public string storyId2 = "";

    /// <summary>The ringing telephone; none: no ring in this room.</summary>
    public AudioClip? phoneRing;

    /// <summary>The telephone's place in house coordinates.</summary>
    public float phonePosX;

    /// <summary>Distance at which the ring falls silent.</summary>
    public float maxDistance;

    [NotSerialized]
    public SoundData? phoneRingSoundData;

    public AudioClip? monsterSound;

    [NotSerialized]
    public SoundData? monsterSoundData;

    /// <summary>The flicker overlay.</summary>
    public SceneObject? goSplash;

    public Player? monster;

    public RectTransform? monsterStartPos;

    /// <summary>Where the monster walks.</summary>
    public RectTransform? monsterTargetPos;

    public float frontSearchRange = 200f;

    public float backSearchRange = 200f;

    /// <summary>
    /// Room 1: the story node told on the first walk into the quiet house, saying what the player is there for and
    /// which way to go; empty: the house says nothing as it is entered.
    /// </summary>
    public string arriveStoryId = "";

    /// <summary>
    /// The story node told when a try again after an ending opens the walk in this room while the telephone rings,
    /// saying where the ringing is and what to do, as the ring's start said it the first time; empty: the room
    /// rings without a word.
    /// </summary>
    public string ringingStoryId = "";

    /// <summary>The story node told as the monster comes in, naming the way away from it; empty: it comes in unannounced.</summary>
    public string pursuerInStoryId = "";

    /// <summary>Where the chase's line sends the player: the walk to it is what the monster's lead gives time for.</summary>
    public RectTransform? safePlace;

    /// <summary>Seconds the monster, come in at its start, takes to have a player standing where they are in sight.</summary>
    public float StrikeSeconds(Player? player) =>
        monsterStartPos == null ? 0f
            : DangerClock.StrikeSeconds(monster, new MapVisual(monsterStartPos).PosX, player, MathF.Max(frontSearchRange, backSearchRange));
}
