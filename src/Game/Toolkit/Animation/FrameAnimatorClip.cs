using Loom.Content;

namespace MistyHarbour.Toolkit.Animation;

/// <summary>
/// A data asset listing pictures with the clock time at which each ends. The lookup goes by those end times;
/// <see cref="fps"/> is only the rate the clip was drawn at.
/// <code>{ "$type": "FrameAnimatorClip", "loopType": 1, "duration": 1, "frameList": [ { "sprite": { "$asset": "Pictures/a.png" }, "endTime": 0.5 } ] }</code>
/// </summary>
public sealed class FrameAnimatorClip : DataAsset
{
    public AnimatorLoopType loopType;
    public float duration;
    public float fps = 24f;
    public List<FrameAsset> frameList = new();

    /// <summary>Past the last frame's end: true shows the first frame again, false holds the last.</summary>
    public bool rewindWhenFinish;

    /// <summary>
    /// The frame to show at a clock reading, after folding it by the loop type: the first frame whose end time
    /// is at or after the folded clock; past the last end, the first or the last by <see cref="rewindWhenFinish"/>.
    /// None when the clip has no frames.
    /// </summary>
    public FrameAsset? GetFrameByTime(float time)
    {
        if (frameList.Count == 0)
            return null;
        var t = Fold(time);
        foreach (var frame in frameList)
        {
            if (frame != null && frame.endTime >= t)
                return frame;
        }
        return rewindWhenFinish ? frameList[0] : frameList[^1];
    }

    /// <summary>
    /// The clock folded into the clip: a clip without length folds every clock to 0 (a remainder by 0 would be
    /// no number at all).
    /// </summary>
    public float Fold(float time)
    {
        if (loopType == AnimatorLoopType.Once)
            return time;
        if (!(duration > 0f))
            return 0f;
        if (loopType == AnimatorLoopType.Loop)
            return time % duration;
        var t = time % (2f * duration);
        return t >= duration ? 2f * duration - t : t;
    }
}
