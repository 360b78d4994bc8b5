using Beamstride.Engine.Animation;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Content.Animation;

/// <summary>
/// Shorthands for writing the characters' motion: keys, swings, and curves made from other curves
/// (a leg's swing delayed by half a stride is the other leg's). Every derived curve is built once
/// with its clip and evaluates without allocating.
/// </summary>
internal static class Moves
{
    public const float Tau = MathF.Tau;

    public static Key K(float time, float value) => Key.Smooth(time, value);

    public static Key E(float time, float value, Ease ease) => Key.Eased(time, value, ease);

    public static Key L(float time, float value) => Key.Linear(time, value);

    public static Key S(float time, float value) => Key.Step(time, value);

    /// <summary>Keys that repeat every <paramref name="period"/> seconds.</summary>
    public static KeyframeCurve Loop(float period, params Key[] keys) => Curve.LoopKeys(period, keys);

    /// <summary>Keys played once, holding their last value.</summary>
    public static KeyframeCurve Once(params Key[] keys) => Curve.Keys(keys);

    public static Curve Const(float value) => Curve.Constant(value);

    /// <summary><c>offset + amplitude · sin(2π (t / period + phase))</c>, phase in cycles.</summary>
    public static Curve Wave(float amplitude, float period, float phase = 0f, float offset = 0f) =>
        Curve.Sine(amplitude, period, phase, offset);

    public static Curve Scaled(Curve curve, float factor, float add = 0f) => new Affine(curve, factor, add);

    public static Curve Neg(Curve curve) => new Affine(curve, -1f, 0f);

    /// <summary>The same motion <paramref name="seconds"/> later (looping curves wrap round).</summary>
    public static Curve Delay(Curve curve, float seconds) => new Delayed(curve, seconds);

    public static Curve Sum(Curve a, Curve b) => new Combined(a, b, product: false);

    public static Curve Product(Curve a, Curve b) => new Combined(a, b, product: true);

    /// <summary>
    /// 1 / <paramref name="scale"/>: on a child bone it undoes a parent's scale, so a head rides a
    /// squashed body without being squashed itself. Only exact while the child is not turned.
    /// </summary>
    public static Curve Undo(Curve scale) => new Reciprocal(scale);

    /// <summary>
    /// For a squash along y, the sideways stretch that roughly keeps the volume:
    /// 1 − <paramref name="give"/> · (y − 1).
    /// </summary>
    public static Curve Bulge(Curve scaleY, float give = 0.5f) => new Affine(scaleY, -give, 1f + give);

    /// <summary>
    /// Where the hips must be for the leg that reaches lowest to stand on the ground. Legs have no
    /// knees: a straight leg swung by θ degrees, with the foot held flat under the ankle, reaches
    /// shin · cos θ + foot, times an optional length factor (a lifted foot), so a stride lowers the
    /// body. An optional bounce goes on top (pair a dip with <see cref="Squat"/> on the legs so the
    /// feet stay down).
    /// </summary>
    public static Curve Grounded(BodyProportions body, Curve legL, Curve legR, Curve? bounce = null, Curve? lengthL = null, Curve? lengthR = null) =>
        new GroundedHips(legL, legR, lengthL, lengthR, body.LegLength, body.ShinLength, bounce);

    /// <summary>
    /// Leg length factor that keeps the feet on the ground while the hips dip below their rest
    /// height by <paramref name="hipsY"/>; above rest the feet simply leave the ground (a hop).
    /// </summary>
    public static Curve Squat(Curve hipsY, float legLength) => new SquatLegs(hipsY, legLength);

    private sealed class Affine(Curve inner, float factor, float add) : Curve
    {
        public override float Evaluate(float time) => (inner.Evaluate(time) * factor) + add;
    }

    private sealed class Reciprocal(Curve inner) : Curve
    {
        public override float Evaluate(float time)
        {
            var value = inner.Evaluate(time);
            return MathF.Abs(value) < 1e-4f ? 1f : 1f / value;
        }
    }

    private sealed class Delayed(Curve inner, float delay) : Curve
    {
        public override float Evaluate(float time) => inner.Evaluate(time - delay);
    }

    private sealed class Combined(Curve a, Curve b, bool product) : Curve
    {
        public override float Evaluate(float time) => product ? a.Evaluate(time) * b.Evaluate(time) : a.Evaluate(time) + b.Evaluate(time);
    }

    private sealed class GroundedHips(Curve legL, Curve legR, Curve? lengthL, Curve? lengthR, float legLength, float shinLength, Curve? bounce) : Curve
    {
        private const float Deg = MathF.PI / 180f;
        private readonly float _foot = legLength - shinLength;

        public override float Evaluate(float time)
        {
            var reachL = ((shinLength * MathF.Cos(legL.Evaluate(time) * Deg)) + _foot) * (lengthL?.Evaluate(time) ?? 1f);
            var reachR = ((shinLength * MathF.Cos(legR.Evaluate(time) * Deg)) + _foot) * (lengthR?.Evaluate(time) ?? 1f);
            return MathF.Max(reachL, reachR) - legLength + (bounce?.Evaluate(time) ?? 0f);
        }
    }

    private sealed class SquatLegs(Curve hipsY, float legLength) : Curve
    {
        public override float Evaluate(float time) => 1f + (MathF.Min(0f, hipsY.Evaluate(time)) / legLength);
    }
}
