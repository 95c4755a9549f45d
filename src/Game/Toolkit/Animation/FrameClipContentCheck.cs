using Loom.Content;

namespace MistyHarbour.Toolkit.Animation;

/// <summary>
/// The content build's check of frame clips: a clip has a length above 0 and at least one frame, every frame a
/// picture, and the end times rise from frame to frame.
/// </summary>
public sealed class FrameClipContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var clip in ContentAssets.OfType<FrameAnimatorClip>(content, faults))
        {
            void Fault(string text) => faults.Add(clip.Address + ": " + text);
            if (!(clip.duration > 0f))
                Fault("the duration must be above 0");
            if (clip.frameList.Count == 0)
                Fault("the clip has no frames");
            var previous = float.NegativeInfinity;
            for (var i = 0; i < clip.frameList.Count; i++)
            {
                var frame = clip.frameList[i];
                if (frame?.sprite == null)
                    Fault("frameList[" + i + "] has no picture");
                if (frame != null && !(frame.endTime > previous))
                    Fault("frameList[" + i + "] ends no later than the frame before");
                previous = frame?.endTime ?? previous;
            }
        }
        return faults;
    }
}
