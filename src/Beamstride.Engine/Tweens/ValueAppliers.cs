/*
 * Reads and writes the values that tweens animate: tints, material properties, fills, sliders,
 * volumes, counters and plain values behind delegates. When a ValueTweenRun resolves, it calls
 * Read for the start value unless one was given or the applier is not Readable; after that its
 * Show calls Evaluate with the eased progress. Numbers travel in the X of a Vector4, and vectors
 * and colours are packed into the same type. The static instances are shared by all tweens of a
 * kind, so whatever differs between tweens (start, property, delegates, last shown number) must
 * live on the run and not here.
 */
using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tweens;

/// <summary>The tint colour of an image, text or sprite.</summary>
internal sealed class ColorApplier : TweenApplier
{
    internal static readonly ColorApplier Instance = new();

    internal override ValueShape Shape => ValueShape.Colour;

    internal override Vector4 Read(ValueTweenRun t) => Pack(Target<IHasColor>(t).Color);

    internal override void Write(ValueTweenRun t, Vector4 value) => Target<IHasColor>(t).Color = AsColor(value);

    /// <summary>
    /// Sets the blended colour directly instead of going through Write, so a change to how Write
    /// stores the colour has to be made here too. The increments argument is the loop index for
    /// incremental loops and 0 for other loop types.
    /// </summary>
    internal override void Evaluate(ValueTweenRun t, float eased, int increments) =>
        Target<IHasColor>(t).Color = AsColor(Blend(t, eased, increments));
}

/// <summary>Only the alpha of a tint colour, so a colour tween and a fade can run side by side.</summary>
internal sealed class AlphaApplier : TweenApplier
{
    internal static readonly AlphaApplier Instance = new();

    internal override Vector4 Read(ValueTweenRun t) => Pack(Target<IHasColor>(t).Color.A);

    internal override void Write(ValueTweenRun t, Vector4 value)
    {
        // The present tint is fetched on each write and only its alpha replaced, so red, green and
        // blue set by something else since the last frame are kept.
        var target = Target<IHasColor>(t);
        target.Color = target.Color.WithAlpha(value.X);
    }
}

/// <summary>A named colour of a material ("_BaseColor" unless another is named).</summary>
internal sealed class MaterialColorApplier : TweenApplier
{
    internal static readonly MaterialColorApplier Instance = new();

    internal override ValueShape Shape => ValueShape.Colour;

    internal override Vector4 Read(ValueTweenRun t) => Pack(Target<Material>(t).GetColor(t.property ?? Material.BaseColor));

    internal override void Write(ValueTweenRun t, Vector4 value) => Target<Material>(t).SetColor(t.property ?? Material.BaseColor, AsColor(value));
}

/// <summary>The alpha of a named material colour.</summary>
internal sealed class MaterialAlphaApplier : TweenApplier
{
    internal static readonly MaterialAlphaApplier Instance = new();

    internal override Vector4 Read(ValueTweenRun t) => Pack(Target<Material>(t).GetColor(t.property ?? Material.BaseColor).A);

    internal override void Write(ValueTweenRun t, Vector4 value)
    {
        var material = Target<Material>(t);
        // Must fall back to the same name as Read, or the start would come from one colour and the
        // result go to another.
        var name = t.property ?? Material.BaseColor;
        material.SetColor(name, material.GetColor(name).WithAlpha(value.X));
    }
}

/// <summary>
/// Animates one float property of a material. Unlike the colour appliers it has no default name, so
/// the run's property must be set before the tween resolves, because Read already uses it.
/// </summary>
internal sealed class MaterialFloatApplier : TweenApplier
{
    internal static readonly MaterialFloatApplier Instance = new();

    internal override Vector4 Read(ValueTweenRun t) => Pack(Target<Material>(t).GetFloat(t.property!));

    internal override void Write(ValueTweenRun t, Vector4 value) => Target<Material>(t).SetFloat(t.property!, value.X);

    internal override void Evaluate(ValueTweenRun t, float eased, int increments) =>
        Target<Material>(t).SetFloat(t.property!, BlendX(t, eased, increments));
}

internal sealed class FillApplier : TweenApplier
{
    internal static readonly FillApplier Instance = new();

    internal override Vector4 Read(ValueTweenRun t) => Pack(Target<IHasFill>(t).FillAmount);

    internal override void Write(ValueTweenRun t, Vector4 value) => Target<IHasFill>(t).FillAmount = value.X;

    /// <summary>
    /// Only X carries a fill, so BlendX yields the single number and the Vector4 round trip through
    /// Write is skipped.
    /// </summary>
    internal override void Evaluate(ValueTweenRun t, float eased, int increments) =>
        Target<IHasFill>(t).FillAmount = BlendX(t, eased, increments);
}

internal sealed class SliderValueApplier : TweenApplier
{
    internal static readonly SliderValueApplier Instance = new();

    internal override Vector4 Read(ValueTweenRun t) => Pack(Target<IHasValue>(t).Value);

    internal override void Write(ValueTweenRun t, Vector4 value) => Target<IHasValue>(t).Value = value.X;

    internal override void Evaluate(ValueTweenRun t, float eased, int increments) =>
        Target<IHasValue>(t).Value = BlendX(t, eased, increments);
}

internal sealed class VolumeApplier : TweenApplier
{
    internal static readonly VolumeApplier Instance = new();

    internal override Vector4 Read(ValueTweenRun t) => Pack(Target<AudioSource>(t).Volume);

    /// <summary>
    /// Takes X alone; Evaluate is left to the base class here, unlike the fill and slider appliers.
    /// </summary>
    internal override void Write(ValueTweenRun t, Vector4 value) => Target<AudioSource>(t).Volume = value.X;
}

/// <summary>
/// A whole number counted on a text label. The label is written only when the shown number changes,
/// and plain numbers come from <see cref="CounterText"/>'s cache, so counting does not allocate.
/// </summary>
internal sealed class CounterApplier : TweenApplier
{
    internal static readonly CounterApplier Instance = new();

    /// <summary>
    /// Accepts signs and invariant thousands commas, so a grouped label can be counted on from:
    /// "1,234" gives 1234. Text that is not a whole number, such as "12 pts", or is missing gives
    /// 0.
    /// </summary>
    internal override Vector4 Read(ValueTweenRun t) =>
        Pack(int.TryParse(Target<IHasText>(t).Text, NumberStyles.Integer | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var n) ? n : 0);

    internal override void Write(ValueTweenRun t, Vector4 value)
    {
        // Halves round away from zero, so 2.5 shows 3 and -2.5 shows -3; the default rounding
        // would give 2 and -2.
        var number = (int)Math.Clamp(MathF.Round(value.X, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);
        // Compares with the last number this run wrote, not with the label's text. Frames at 1.2
        // and 1.4 both round to 1, so the second returns here, and 1.6 writes 2. Reset puts
        // int.MinValue in shown, which lets the first ordinary number of a reused run through.
        if (number == t.shown)
        {
            return;
        }

        t.shown = number;
        Target<IHasText>(t).Text = CounterText.Format(number, t.flag);
    }
}

/// <summary>Plain values read and written through a getter and a setter.</summary>
internal sealed class AccessorApplier : TweenApplier
{
    internal static readonly AccessorApplier Float = new(0);
    internal static readonly AccessorApplier Vector = new(1);
    internal static readonly AccessorApplier Colour = new(2);

    /// <summary>
    /// Picks the delegate type as well as the shape: 0 is float, 1 is Vector3, 2 is Color. The
    /// private constructor limits it to the three instances above.
    /// </summary>
    private readonly int _kind;

    private AccessorApplier(int kind) => _kind = kind;

    /// <summary>
    /// A direct cast, so these numbers must stay in step with the values of ValueShape.
    /// </summary>
    internal override ValueShape Shape => (ValueShape)_kind;

    /// <summary>
    /// The getter is stored as a bare Delegate and must be exactly the Func type of this kind;
    /// another type makes the cast throw InvalidCastException.
    /// </summary>
    internal override Vector4 Read(ValueTweenRun t) => _kind switch
    {
        0 => Pack(((Func<float>)t.getter!)()),
        1 => Pack(((Func<Vector3>)t.getter!)()),
        _ => Pack(((Func<Color>)t.getter!)()),
    };

    internal override void Write(ValueTweenRun t, Vector4 value)
    {
        switch (_kind)
        {
            case 0:
                ((Action<float>)t.setter!)(value.X);
                break;
            case 1:
                ((Action<Vector3>)t.setter!)(AsVector3(value));
                break;
            default:
                ((Action<Color>)t.setter!)(AsColor(value));
                break;
        }
    }
}

/// <summary>Plain values handed to a callback; the start is always given, there is nothing to read.</summary>
internal sealed class CallbackApplier : TweenApplier
{
    internal static readonly CallbackApplier Float = new(0);
    internal static readonly CallbackApplier Vector = new(1);
    internal static readonly CallbackApplier Colour = new(2);

    private readonly int _kind;

    private CallbackApplier(int kind) => _kind = kind;

    /// <summary>
    /// Stops the run from calling Read when it resolves or is reversed, so it works from its own
    /// start value.
    /// </summary>
    internal override bool Readable => false;

    internal override ValueShape Shape => (ValueShape)_kind;

    internal override Vector4 Read(ValueTweenRun t) => t.start;

    /// <summary>
    /// Hands the value to the callback held in the run's setter, whose Action type must match the
    /// kind.
    /// </summary>
    internal override void Write(ValueTweenRun t, Vector4 value)
    {
        switch (_kind)
        {
            case 0:
                ((Action<float>)t.setter!)(value.X);
                break;
            case 1:
                ((Action<Vector3>)t.setter!)(AsVector3(value));
                break;
            default:
                ((Action<Color>)t.setter!)(AsColor(value));
                break;
        }
    }
}

/// <summary>Nothing to animate: delayed calls are tweens of this kind with only a completion callback.</summary>
internal sealed class NothingApplier : TweenApplier
{
    internal static readonly NothingApplier Instance = new();

    internal override bool Readable => false;

    /// <summary>
    /// Makes ApplyFrom throw NotSupportedException, since there are no two values to swap.
    /// </summary>
    internal override bool SupportsFrom => false;

    internal override Vector4 Read(ValueTweenRun t) => Vector4.Zero;

    internal override void Write(ValueTweenRun t, Vector4 value)
    {
    }

    /// <summary>
    /// Empty so that the run can keep time and raise its callbacks without touching a target.
    /// </summary>
    internal override void Evaluate(ValueTweenRun t, float eased, int increments)
    {
    }
}
