using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tweens;

/// <summary>Shortcuts for fills, slider values, text counters and audio volume.</summary>
public static class ValueTargetTweens
{
    public static TweenHandle TweenFill(this IHasFill image, float to, float duration) =>
        Create(image, FillApplier.Instance, to, duration);

    public static TweenHandle TweenValue(this IHasValue slider, float to, float duration) =>
        Create(slider, SliderValueApplier.Instance, to, duration);

    public static TweenHandle TweenVolume(this AudioSource source, float to, float duration) =>
        Create(source, VolumeApplier.Instance, to, duration);

    /// <summary>
    /// Counts the label from <paramref name="from"/> to <paramref name="to"/> as a whole number (rounded
    /// to the nearest), in plain digits unless <paramref name="groupSeparators"/> asks for "1,234".
    /// </summary>
    public static TweenHandle TweenCounter(this IHasText label, int from, int to, float duration, bool groupSeparators = false)
    {
        var handle = Create(label, CounterApplier.Instance, to, duration);
        var run = handle.Live!;
        run.start = TweenApplier.Pack(from);
        run.startGiven = true;
        run.flag = groupSeparators;
        return handle;
    }

    /// <summary>Counts from the number the label shows when the tween starts (0 if it shows none).</summary>
    public static TweenHandle TweenCounter(this IHasText label, int to, float duration, bool groupSeparators = false)
    {
        var handle = Create(label, CounterApplier.Instance, to, duration);
        handle.Live!.flag = groupSeparators;
        return handle;
    }

    private static TweenHandle Create(object target, TweenApplier applier, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.For(target).Create(applier, target, TweenApplier.Pack(to), duration);
    }
}
