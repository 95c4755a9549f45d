using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.MiniGames.PinLock;

/// <summary>
/// One pin of the lock with its spring: a kick pushes the spring short; after a short stay it grows back at a
/// rate set by the release time, and the pin counts as set while the spring is shorter than the unlock height.
/// </summary>
public sealed class LockSlot : Component
{
    public RectTransform? rectTransform;
    public RectTransform? spring;
    public float springHeight;
    public float sprintMinHeight = 24f;
    public float sprintUnlockHeight = 85f;
    public RectTransform? upPart;
    public float upPartHeight;
    public RectTransform? downPart;
    public float downPartHeight;

    private float releaseTime = 2f;
    private float kickStayTime = 0.5f;
    private float kickStayTimer;

    /// <summary>The spring's length now.</summary>
    public float SpringLength => spring?.SizeDelta.Y ?? springHeight;

    /// <summary>The stay after a kick is over and the spring is still short enough.</summary>
    public bool IsUnlock => kickStayTimer <= 0f && SpringLength < sprintUnlockHeight;

    /// <summary>
    /// How long a kicked pin stays set: from the end of its stay until its spring grows from the kicked length
    /// back past the unlock height. None when the spring never grows.
    /// </summary>
    public static float SetWindow(float minHeight, float unlockHeight, float restHeight, float release) =>
        restHeight > unlockHeight && release > 0f ? (unlockHeight - minHeight) * release / (restHeight - unlockHeight) : float.PositiveInfinity;

    public void Init(float stayTime, float release)
    {
        kickStayTime = stayTime;
        releaseTime = release;
        Place(springHeight, springHeight);
    }

    public void Kick()
    {
        Place(sprintMinHeight, sprintMinHeight);
        kickStayTimer = kickStayTime;
    }

    public void UpdateLogic()
    {
        if (kickStayTimer > 0f)
        {
            kickStayTimer -= Time.DeltaTime;
            return;
        }
        var length = SpringLength;
        if (length < springHeight)
        {
            var rate = releaseTime > 0f ? (springHeight - sprintUnlockHeight) / releaseTime : float.PositiveInfinity;
            length = Math.Min(springHeight, length + rate * Time.DeltaTime * Time.TimeScale);
        }
        Place(length, springHeight);
    }

    /// <summary>The spring at a length, the upper pin under it and the lower pin under the spring's other length.</summary>
    private void Place(float length, float lowerSpring)
    {
        if (spring != null)
            spring.SizeDelta = new Vector2(spring.SizeDelta.X, length);
        if (upPart != null)
        {
            upPart.AnchoredPosition = new Vector2(0f, -length);
            upPart.SizeDelta = new Vector2(upPart.SizeDelta.X, upPartHeight);
        }
        if (downPart != null)
        {
            downPart.AnchoredPosition = new Vector2(0f, -lowerSpring - upPartHeight);
            downPart.SizeDelta = new Vector2(downPart.SizeDelta.X, downPartHeight);
        }
    }
}
