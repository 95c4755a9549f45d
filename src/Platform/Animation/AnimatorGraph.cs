using System.Text.Json;
using System.Text.Json.Serialization;
using Loom.Content;

namespace Loom.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>Where a state's clip comes from.</summary>
public enum AnimatorClipKind
{
    /// <summary>No motion: the state only keeps time over its length.</summary>
    None,

    /// <summary>A tween sequence made by a factory registered under the clip's name.</summary>
    Tween,

    /// <summary>Named pictures shown one after another on the object's frame target.</summary>
    Frames,

    /// <summary>A named animation of the object's skeletal figure.</summary>
    Skeletal,
}

/// <summary>
/// The state graph of an animator, as content: parameters and layers of states with clips and transitions.
/// Read by the data-asset loader ("$type": "AnimatorGraph") or with <see cref="FromJson"/>.
/// <code>
/// { "parameters": [ { "name": "Face", "type": "Int" } ],
///   "layers": [ { "name": "Base", "defaultState": "idle", "states": [
///     { "name": "idle", "clip": { "kind": "Frames", "frames": ["a", "b"], "frameRate": 8, "loop": true },
///       "transitions": [ { "to": "smile", "conditions": [ { "parameter": "Face", "mode": "Equals", "threshold": 2 } ] } ] },
///     { "name": "smile" } ] } ] }
/// </code>
/// </summary>
public sealed class AnimatorGraph : DataAsset
{
    public List<AnimatorParameterDef> Parameters = new();
    public List<AnimatorLayerDef> Layers = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a graph from JSON; null after an error line when the text is not a graph.</summary>
    public static AnimatorGraph? FromJson(string json, string name = "")
    {
        try
        {
            using var document = Loom.Storage.StoredText.ParseJson(json, DocumentOptions);
            var graph = document.RootElement.Deserialize<AnimatorGraph>(Options);
            if (graph == null)
            {
                Log.Error("animator graph " + name + " is empty");
                return null;
            }
            graph.Name = name;
            graph.Parameters ??= new();
            graph.Layers ??= new();
            return graph;
        }
        catch (Exception e) when (Loom.Storage.StoredText.IsBad(e))
        {
            Log.Error("animator graph " + name + " cannot be read: " + e.Message);
            return null;
        }
    }
}

public sealed class AnimatorParameterDef
{
    public string Name = "";
    public AnimatorParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;
}

public sealed class AnimatorLayerDef
{
    public string Name = "";

    /// <summary>0..1; the first layer always counts fully.</summary>
    public float Weight = 1f;

    /// <summary>The state entered first; the first state when empty.</summary>
    public string DefaultState = "";

    public List<AnimatorStateDef> States = new();

    /// <summary>Transitions taken from whatever state the layer is in, checked before the state's own.</summary>
    public List<AnimatorTransitionDef> AnyStateTransitions = new();
}

public sealed class AnimatorStateDef
{
    public string Name = "";

    /// <summary>Playback speed of the state.</summary>
    public float Speed = 1f;

    /// <summary>A float parameter that multiplies the speed; none when empty.</summary>
    public string SpeedParameter = "";

    public AnimatorClipDef? Clip;

    public List<AnimatorTransitionDef> Transitions = new();

    /// <summary>Behaviour classes (deriving from <see cref="AnimatorStateBehaviour"/>) attached to the state.</summary>
    public List<string> Behaviours = new();
}

public sealed class AnimatorClipDef
{
    public AnimatorClipKind Kind;

    /// <summary>The tween factory's or skeletal animation's name.</summary>
    public string Name = "";

    /// <summary>Seconds; 0 takes the length from the clip itself (a tween sequence or a skeletal animation).</summary>
    public float Length;

    public bool Loop;

    /// <summary>Picture names of a frame animation.</summary>
    public List<string> Frames = new();

    public float FrameRate = 12f;
}

public sealed class AnimatorTransitionDef
{
    public string To = "";

    /// <summary>Wait until the state's normalised time reaches <see cref="ExitTime"/> (in every pass of a looping state when below 1).</summary>
    public bool HasExitTime;

    public float ExitTime = 1f;

    /// <summary>Where the next state starts, as normalised time.</summary>
    public float Offset;

    public List<AnimatorConditionDef> Conditions = new();
}

public sealed class AnimatorConditionDef
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;
}
