namespace MistyHarbour.MiniGames.Timing;

/// <summary>
/// The fishing meter's rules for one attempt: the hook falls and is pulled up on the frame time, turning the frame
/// the pull is taken or let go (no climb carries on past a release, no fall past a press), the progress
/// grows while the hook stays in the fish bar's catch zone and drains outside it, and the attempt is lost once
/// the hook has stayed out too long. Positions are fractions of the meter's width (hook 0 at the bottom).
/// </summary>
public sealed class FishMeter
{
    /// <summary>How much narrower than the fish bar the catch zone is on each side, in meter units.</summary>
    public const float ZoneInset = 40f;

    public float HookPos { get; private set; }

    public float HookSpeed { get; private set; }

    public float Progress { get; private set; }

    public float FailTime { get; private set; }

    /// <summary>Set once the attempt is decided: true won, false lost; none while it runs.</summary>
    public bool? Outcome { get; private set; }

    public void Reset()
    {
        HookPos = 0f;
        HookSpeed = 0f;
        Progress = 0f;
        FailTime = 0f;
        Outcome = null;
    }

    /// <summary>Where the fish bar's centre may stand: its half width in from each end of the meter.</summary>
    public static float ClampFish(float fishPos, float barWidth, float meterWidth)
    {
        var half = meterWidth > 0f ? barWidth / meterWidth * 0.5f : 0f;
        return half >= 0.5f ? 0.5f : Math.Clamp(fishPos, half, 1f - half);
    }

    /// <summary>Whether the hook is in the zone around the bar's centre; both edges count as inside.</summary>
    public static bool InZone(float hookPos, float fishPos, float barWidth, float meterWidth)
    {
        var half = meterWidth > 0f ? (barWidth - 2f * ZoneInset) / meterWidth * 0.5f : 0f;
        return fishPos - half <= hookPos && hookPos <= fishPos + half;
    }

    /// <summary>One frame of the attempt, the zone already known; nothing once it is decided.</summary>
    public void Step(float deltaTime, bool held, float pullForce, float gravity, bool inZone, float progressIncrease,
        float progressDecrease, float maxFailTime)
    {
        Move(deltaTime, held, pullForce, gravity);
        Judge(deltaTime, inZone, progressIncrease, progressDecrease, maxFailTime);
    }

    /// <summary>
    /// The hook's move of one frame; nothing once the attempt is decided. A speed against this frame's push is
    /// dropped first, so the hook goes the way the button says from the first frame it is pressed or let go.
    /// </summary>
    public void Move(float deltaTime, bool held, float pullForce, float gravity)
    {
        if (Outcome != null)
            return;
        var push = (held ? pullForce : 0f) - gravity;
        if (HookSpeed * push < 0f)
            HookSpeed = 0f;
        HookSpeed += push * deltaTime;
        HookPos += HookSpeed * deltaTime;
        if (HookPos < 0f)
        {
            HookPos = 0f;
            HookSpeed = 0f;
        }
        else if (HookPos > 1f)
        {
            // The speed stops at the top but the hook is not pulled back: held, it creeps on upwards.
            HookSpeed = 0f;
        }
    }

    /// <summary>The progress of one frame, judged on where the hook stands after its move; nothing once decided.</summary>
    public void Judge(float deltaTime, bool inZone, float progressIncrease, float progressDecrease, float maxFailTime)
    {
        if (Outcome != null)
            return;
        if (inZone)
        {
            FailTime = 0f;
            Progress += progressIncrease * deltaTime;
        }
        else
        {
            Progress -= progressDecrease * deltaTime;
            FailTime += deltaTime;
        }
        if (Progress < 0f)
        {
            Progress = 0f;
            FailTime += deltaTime;
            if (FailTime > maxFailTime)
                Outcome = false;
        }
        else if (Progress >= 1f)
        {
            Progress = 1f;
            Outcome = true;
        }
    }
}
