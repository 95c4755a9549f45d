namespace MistyHarbour.Toolkit.Animation;

/// <summary>An event authored on a clip with the names of its callbacks; the animators raise none.</summary>
public sealed class ClipEvent
{
    public string eventName = "";
    public List<string> callbacks = new();
}
