using System.Numerics;
using Loom.Animation;
using Loom.Content;
using Loom.Graphics;

namespace Loom.Tests.Content;

public enum LampMood
{
    Calm,
    Flicker,
    Dark = 7,
}

[Flags]
public enum LampSides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

/// <summary>A nested record of a component or data asset.</summary>
public sealed class Wick
{
    public float length;
    public string colourName = "";
    public List<int> knots = new();
}

public struct Glow
{
    public float radius;
    public Color tint;
}

public abstract class Clue
{
    public string id = "";
}

public sealed class LetterClue : Clue
{
    public string sender = "";
}

public sealed class KeyClue : Clue
{
    public int teeth;
}

/// <summary>Records what it saw when it woke, so tests can tell whether fields were bound before Awake.</summary>
public sealed class CabinetLock : Component
{
    public static readonly List<string> Woken = new();

    public int code;
    public SceneObject? door;
    public KnobSpin? knob;
    public SceneObject? self;
    public Loom.UI.RectTransform? doorRect;
    public Transform? knobTransform;
    public List<SceneObject> drawers = new();
    public Wick? wick;

    [Serialized]
    private string secret = "";

    public string Secret => secret;

    public string AwakeSaw { get; private set; } = "";

    protected override void Awake()
    {
        AwakeSaw = $"code={code} door={door?.Name} knob={knob?.Name} secret={secret}";
        Woken.Add(SceneObject.Name);
    }
}

public sealed class KnobSpin : Component
{
    public int turns;
    public int TurnsAtAwake { get; private set; } = -1;
    public bool Awoken { get; private set; }

    /// <summary>A property with a setter binds like a field.</summary>
    public float Speed { get; set; }

    [NotSerialized]
    public int hidden;

    protected override void Awake()
    {
        TurnsAtAwake = turns;
        Awoken = true;
    }
}

/// <summary>A data asset with a field of every kind content can write.</summary>
public sealed class LampRecord : DataAsset
{
    public int count;
    public long big;
    public byte small;
    public float brightness;
    public double precise;
    public bool lit;
    public string title = "";
    public LampMood mood;
    public LampSides sides;
    public Color colour;
    public Vector2 offset;
    public Vector3 position;
    public Vector4 weights;
    public Rect area;
    public List<int> steps = new();
    public string[] tags = [];
    public Wick wick = new();
    public List<Wick> spares = new();
    public Glow glow;
    public Dictionary<string, float> levels = new();
    public int? maybe = 5;
    public Clue? clue;
    public List<Clue> clues = new();
    public Sprite? icon;
    public LampRecord? next;
    public DateTime when;
    public AnimationCurve? fade;

    [Serialized]
    private string note = "";

    public string Note => note;

    public string Label { get; set; } = "";
}

/// <summary>Two data assets that point at each other (a chapter lists its scenes, a scene names its chapter).</summary>
public sealed class ChapterRecord : DataAsset
{
    public string title = "";
    public List<SceneRecord> scenes = new();
}

public sealed class SceneRecord : DataAsset
{
    public ChapterRecord? chapter;
    public int order;
}

/// <summary>A component that refers to assets by address.</summary>
public sealed class Lantern : Component
{
    public Sprite? icon;
    public Template? spark;
    public LampRecord? record;
    public float speed;
    public LampMood mood;
    public Lantern? twin;
    public AnimationCurve? flicker;
}

/// <summary>Folders of the repository the tests run from.</summary>
internal static class RepositoryFolders
{
    /// <summary>The game's content folder: "content" beside the solution file above the test binaries.</summary>
    public static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lantern.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
