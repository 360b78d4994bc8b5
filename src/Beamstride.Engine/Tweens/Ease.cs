namespace Beamstride.Engine.Tweens;

/// <summary>The shape of a tween's progress over time: Robert Penner's set plus linear.</summary>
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

    /// <summary>A function given with <c>SetEase(Func&lt;float, float&gt;)</c>.</summary>
    Custom,
}

/// <summary>How a tween with more than one loop plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop plays backwards, so the value swings between start and end.</summary>
    Yoyo,

    /// <summary>Every loop carries on from where the last one ended, moving by the same change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween gets from its start to its end.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest arc between the two orientations (never more than half a turn).</summary>
    Shortest,

    /// <summary>
    /// Interpolates the three Euler angles as plain numbers, so an end of (0, 720, 0) spins twice.
    /// The start angles are read in [0, 360).
    /// </summary>
    Euler,
}

/// <summary>The ease formulas, usable outside tweens too.</summary>
public static class Easing
{
    /// <summary>The standard overshoot of the back eases (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float BounceN = 7.5625f;
    private const float BounceD = 2.75f;

    /// <summary>The eased progress at <paramref name="t"/> (0 to 1) with the standard parameters.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, 0f);

    /// <summary>
    /// The eased progress at <paramref name="t"/> (0 to 1). <paramref name="overshootOrAmplitude"/> is
    /// the overshoot of the back eases (standard <see cref="DefaultOvershoot"/>) or the amplitude of the
    /// elastic ones (standard 1; values below 1 count as 1); NaN picks the standard one.
    /// <paramref name="period"/> is the elastic period, 0 for the standard one (0.3, or 0.45 in-out).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (Square((-2f * t) + 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube((-2f * t) + 2f) / 2f);
            case Ease.InQuart:
                return Square(t * t);
            case Ease.OutQuart:
                return 1f - Square(Square(1f - t));
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Square(t * t) : 1f - (Square(Square((-2f * t) + 2f)) / 2f);
            case Ease.InQuint:
                return Square(t * t) * t;
            case Ease.OutQuint:
                return 1f - (Square(Square(1f - t)) * (1f - t));
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * Square(t * t) * t : 1f - (Quint((-2f * t) + 2f) / 2f);
            case Ease.InExpo:
                return t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case Ease.OutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - Square(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Square(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Square((-2f * t) + 2f))) + 1f) / 2f;
            case Ease.InBack:
                return InBack(t, Overshoot(overshootOrAmplitude));
            case Ease.OutBack:
                return 1f - InBack(1f - t, Overshoot(overshootOrAmplitude));
            case Ease.InOutBack:
            {
                // The in-out curve uses a larger overshoot so each half swings as far as the one-sided curves.
                var s = Overshoot(overshootOrAmplitude) * 1.525f;
                return t < 0.5f
                    ? Square(2f * t) * (((s + 1f) * 2f * t) - s) / 2f
                    : ((Square((2f * t) - 2f) * (((s + 1f) * ((t * 2f) - 2f)) + s)) + 2f) / 2f;
            }

            case Ease.InElastic:
                return 1f - OutElastic(1f - t, overshootOrAmplitude, period > 0f ? period : 0.3f);
            case Ease.OutElastic:
                return OutElastic(t, overshootOrAmplitude, period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
            {
                var p = period > 0f ? period : 0.45f;
                return t < 0.5f
                    ? (1f - OutElastic(1f - (2f * t), overshootOrAmplitude, p)) / 2f
                    : (1f + OutElastic((2f * t) - 1f, overshootOrAmplitude, p)) / 2f;
            }

            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            default:
                return t;
        }
    }

    private static float Overshoot(float given) => float.IsNaN(given) ? DefaultOvershoot : given;

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float Quint(float x) => x * x * x * x * x;

    private static float InBack(float t, float s) => t * t * (((s + 1f) * t) - s);

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        // An amplitude below 1 would not reach the end value; the curve then starts a quarter period in.
        float a, shift;
        if (float.IsNaN(amplitude) || amplitude < 1f)
        {
            a = 1f;
            shift = period / 4f;
        }
        else
        {
            a = amplitude;
            shift = period / MathF.Tau * MathF.Asin(1f / a);
        }

        return (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * MathF.Tau / period)) + 1f;
    }

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceD)
        {
            return BounceN * t * t;
        }

        if (t < 2f / BounceD)
        {
            t -= 1.5f / BounceD;
            return (BounceN * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceD)
        {
            t -= 2.25f / BounceD;
            return (BounceN * t * t) + 0.9375f;
        }

        t -= 2.625f / BounceD;
        return (BounceN * t * t) + 0.984375f;
    }
}
