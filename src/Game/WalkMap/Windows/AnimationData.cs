namespace MistyHarbour.WalkMap.Windows;

/// <summary>One animation a skeletal effect queues on a track.</summary>
public sealed class AnimationData
{
    public int trackIndex;
    public string animationName = "";
    public bool loop;
    public float delay;
}
