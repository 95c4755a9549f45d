using Loom.Graphics;

namespace MistyHarbour.Toolkit.Animation;

/// <summary>
/// One frame of a frame clip: shown while the folded clock is at most <see cref="endTime"/> and above the end
/// of the frame before. The texture, event name and weight are authored with the frame and not read by the
/// animators.
/// </summary>
public sealed class FrameAsset
{
    public Sprite? sprite;
    public Texture2D? texture2D;
    public float endTime;
    public string eventName = "";
    public float weight = 1f;
}
