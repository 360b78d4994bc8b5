using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// Colour and fade shortcuts for anything tinted (images, texts, sprites: <see cref="IHasColor"/>)
/// and for materials. A fade changes only the alpha, so it can run beside a colour tween.
/// </summary>
public static class ColorTweens
{
    public static TweenHandle TweenColor(this IHasColor graphic, Color to, float duration) =>
        Create(graphic, ColorApplier.Instance, TweenApplier.Pack(to), duration);

    public static TweenHandle TweenFade(this IHasColor graphic, float alpha, float duration) =>
        Create(graphic, AlphaApplier.Instance, TweenApplier.Pack(alpha), duration);

    /// <summary>Tweens the material's main colour ("_BaseColor").</summary>
    public static TweenHandle TweenColor(this Material material, Color to, float duration) =>
        Material(material, null, MaterialColorApplier.Instance, TweenApplier.Pack(to), duration);

    /// <summary>Tweens a named colour of the material, such as "_OutlineColor".</summary>
    public static TweenHandle TweenColor(this Material material, string property, Color to, float duration) =>
        Material(material, property ?? throw new ArgumentNullException(nameof(property)), MaterialColorApplier.Instance, TweenApplier.Pack(to), duration);

    /// <summary>Tweens the alpha of the material's main colour.</summary>
    public static TweenHandle TweenFade(this Material material, float alpha, float duration) =>
        Material(material, null, MaterialAlphaApplier.Instance, TweenApplier.Pack(alpha), duration);

    /// <summary>Tweens a named float of the material, such as "_Health".</summary>
    public static TweenHandle TweenFloat(this Material material, string property, float to, float duration) =>
        Material(material, property ?? throw new ArgumentNullException(nameof(property)), MaterialFloatApplier.Instance, TweenApplier.Pack(to), duration);

    private static TweenHandle Create(object target, TweenApplier applier, System.Numerics.Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.For(target).Create(applier, target, end, duration);
    }

    // Materials are not scene objects: they play in the current scene, and a renderer that owns one
    // can end them with SetLink(renderer).
    private static TweenHandle Material(Material material, string? property, TweenApplier applier, System.Numerics.Vector4 end, float duration)
    {
        var handle = Create(material, applier, end, duration);
        handle.Live!.property = property;
        return handle;
    }
}
