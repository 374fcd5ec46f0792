/*
 * Turns a tween's linear progress into the factor its value is interpolated by. Tween.Advance
 * clamps progress to 0..1, then Tween.Eased calls Evaluate unless a custom curve is set, and the
 * result goes to Apply. Evaluate picks a formula by enum member, using small helpers for the power
 * and bounce curves. It keeps no state, and a new Ease member needs its own arm or Evaluate
 * throws.
 */
namespace Pinwheel.Tweening;

/// <summary>How a tween's progress maps to its value's progress (the classic easing curves).</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    /// <summary>
    /// At the flat end the power term is still 2^-10, about 0.001, so Evaluate pins that end to
    /// exactly 0 or 1.
    /// </summary>
    InExpo, OutExpo, InOutExpo,
    /// <summary>
    /// Progress outside 0..1 can make the square root's argument negative and yield NaN.
    /// </summary>
    InCirc, OutCirc, InOutCirc,
    /// <summary>Overshoots: starts by moving back.</summary>
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public static class Eases
{
    /// <summary>
    /// Makes InBack dip to about -0.1 near t = 0.42.
    /// </summary>
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Larger because InOutBack halves its result; the dip stays about 0.1.
    /// </summary>
    const float InOutBackOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Scales the sine's angle: with 10 * t, one swing takes 0.3 of progress.
    /// </summary>
    const float ElasticPeriod = 2 * MathF.PI / 3;
    /// <summary>
    /// With 20 * t, one swing takes 0.225 of progress.
    /// </summary>
    const float InOutElasticPeriod = 2 * MathF.PI / 4.5f;

    /// <summary>The eased value of progress <paramref name="t"/> (0 to 1); 0 maps to 0 and 1 to 1 for every ease.</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.InQuad => In(t, 2),
        Ease.OutQuad => Out(t, 2),
        Ease.InOutQuad => InOut(t, 2),
        Ease.InCubic => In(t, 3),
        Ease.OutCubic => Out(t, 3),
        Ease.InOutCubic => InOut(t, 3),
        Ease.InQuart => In(t, 4),
        Ease.OutQuart => Out(t, 4),
        Ease.InOutQuart => InOut(t, 4),
        Ease.InQuint => In(t, 5),
        Ease.OutQuint => Out(t, 5),
        Ease.InOutQuint => InOut(t, 5),
        Ease.InExpo => t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10),
        Ease.OutExpo => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
        Ease.InOutExpo => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
        Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
        Ease.OutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
        Ease.InOutCirc => t < 0.5f
            ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
            : (MathF.Sqrt(1 - (-2 * t + 2) * (-2 * t + 2)) + 1) / 2,
        Ease.InBack => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t,
        Ease.OutBack => 1 + (BackOvershoot + 1) * MathF.Pow(t - 1, 3) + BackOvershoot * MathF.Pow(t - 1, 2),
        Ease.InOutBack => t < 0.5f
            ? 2 * t * 2 * t * ((InOutBackOvershoot + 1) * 2 * t - InOutBackOvershoot) / 2
            : (MathF.Pow(2 * t - 2, 2) * ((InOutBackOvershoot + 1) * (2 * t - 2) + InOutBackOvershoot) + 2) / 2,
        Ease.InElastic => t <= 0 ? 0 : t >= 1 ? 1 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((10 * t - 10.75f) * ElasticPeriod),
        Ease.OutElastic => t <= 0 ? 0 : t >= 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((10 * t - 0.75f) * ElasticPeriod) + 1,
        Ease.InOutElastic => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f
            ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * InOutElasticPeriod)) / 2
            : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * InOutElasticPeriod) / 2 + 1,
        Ease.InBounce => 1 - OutBounce(1 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
    };

    static float In(float t, int power) => MathF.Pow(t, power);

    static float Out(float t, int power) => 1 - MathF.Pow(1 - t, power);

    /// <summary>
    /// The halves meet at 0.5: with power 2, t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2, power - 1) * MathF.Pow(t, power) : 1 - MathF.Pow(-2 * t + 2, power) / 2;

    static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        // The assignment recentres t before the last factor reads it, so the product is a square;
        // this arc dips to 0.75 and returns to 1 at 2 / d.
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
