/*
 * Turns a tween's linear progress into eased progress. Callers pass an Ease and a time fraction;
 * the float overload casts to double and hands over to the double one, which settles the two ends
 * and then picks one formula by ease. Power and bounce eases go through shared helpers, the rest
 * are written inline. Nothing is stored between calls, so a curve may be sampled in any order, as
 * a sequence does when it plays backwards.
 */
namespace Loom.Tweening;

/// <summary>How a tween's progress maps time to value: the usual families, each in In, Out and InOut forms.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The ease curves. Every curve maps 0 to 0 and 1 to 1; Back and Elastic overshoot in between.</summary>
public static class Easing
{
    /// <summary>The ease a tween gets when none is chosen.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Sets how far Back curves leave the range: OutBack peaks near 1.1 at t ≈ 0.58, and InBack
    /// mirrors it with a dip to about -0.1.
    /// </summary>
    private const double BackOvershoot = 1.70158;
    /// <summary>
    /// InOutBack halves each half's height, so the larger factor keeps its overshoot at about 0.1
    /// too.
    /// </summary>
    private const double BackInOutOvershoot = BackOvershoot * 1.525;
    /// <summary>
    /// An angular factor, not a length of time: multiplied by 10t, it gives one sine cycle per 0.3
    /// of t.
    /// </summary>
    private const double ElasticPeriod = 2 * Math.PI / 3;
    /// <summary>
    /// Multiplied by 20t, this gives one cycle per 0.225 of t.
    /// </summary>
    private const double ElasticInOutPeriod = 2 * Math.PI / 4.5;

    /// <summary>The eased progress at <paramref name="t"/> (0..1; values outside are clamped).</summary>
    public static float Evaluate(Ease ease, float t) => (float)Evaluate(ease, (double)t);

    public static double Evaluate(Ease ease, double t)
    {
        // The ends are returned exactly because some formulas miss them: InExpo at 0 would give
        // 2^-10, about 0.001. Clamping also keeps the Circ square roots from going negative.
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        // InOut forms switch formula at 0.5, where both halves meet at 0.5. An undefined ease
        // value plays as linear.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
            Ease.OutSine => Math.Sin(t * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
            Ease.InQuad => PowerIn(t, 2),
            Ease.OutQuad => PowerOut(t, 2),
            Ease.InOutQuad => PowerInOut(t, 2),
            Ease.InCubic => PowerIn(t, 3),
            Ease.OutCubic => PowerOut(t, 3),
            Ease.InOutCubic => PowerInOut(t, 3),
            Ease.InQuart => PowerIn(t, 4),
            Ease.OutQuart => PowerOut(t, 4),
            Ease.InOutQuart => PowerInOut(t, 4),
            Ease.InQuint => PowerIn(t, 5),
            Ease.OutQuint => PowerOut(t, 5),
            Ease.InOutQuint => PowerInOut(t, 5),
            Ease.InExpo => Math.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - Math.Sqrt(1 - t * t),
            Ease.OutCirc => Math.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.InOutCirc => t < 0.5
                ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
                : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InBack => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1 + (BackOvershoot + 1) * Math.Pow(t - 1, 3) + BackOvershoot * Math.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5
                ? Math.Pow(2 * t, 2) * ((BackInOutOvershoot + 1) * 2 * t - BackInOutOvershoot) / 2
                : (Math.Pow(2 * t - 2, 2) * ((BackInOutOvershoot + 1) * (2 * t - 2) + BackInOutOvershoot) + 2) / 2,
            Ease.InElastic => -Math.Pow(2, 10 * t - 10) * Math.Sin((10 * t - 10.75) * ElasticPeriod),
            Ease.OutElastic => Math.Pow(2, -10 * t) * Math.Sin((10 * t - 0.75) * ElasticPeriod) + 1,
            Ease.InOutElastic => t < 0.5
                ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * ElasticInOutPeriod)) / 2
                : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * ElasticInOutPeriod) / 2 + 1,
            Ease.InBounce => 1 - BounceOut(1 - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5 ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2,
            _ => t,
        };
    }

    private static double PowerIn(double t, int power) => Math.Pow(t, power);

    /// <summary>
    /// PowerIn turned half a circle about the middle: with power 2, t = 0.25 gives 1 - 0.75² =
    /// 0.4375.
    /// </summary>
    private static double PowerOut(double t, int power) => 1 - Math.Pow(1 - t, power);

    /// <summary>
    /// The factor 2^(power-1) makes the first half reach 0.5 at t = 0.5. With power 2, 0.25 gives
    /// 0.125 and 0.75 gives 0.875.
    /// </summary>
    private static double PowerInOut(double t, int power) =>
        t < 0.5 ? Math.Pow(2, power - 1) * Math.Pow(t, power) : 1 - Math.Pow(-2 * t + 2, power) / 2;

    /// <summary>
    /// Four parabolas joined where each reaches 1. InBounce and InOutBounce are built from this by
    /// mirroring and halving.
    /// </summary>
    private static double BounceOut(double t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1/d; changing one alone
        // breaks the joins.
        const double n = 7.5625;
        const double d = 2.75;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
        {
            // Centres t on this arc's low point, where the value is 0.75: t = 0.5 becomes about
            // -0.045 and yields 0.765625.
            t -= 1.5 / d;
            return n * t * t + 0.75;
        }
        if (t < 2.5 / d)
        {
            t -= 2.25 / d;
            return n * t * t + 0.9375;
        }
        t -= 2.625 / d;
        return n * t * t + 0.984375;
    }
}
