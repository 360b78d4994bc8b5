using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// A flat picture in the world (health bars, progress circles, markers). Its material's floats
/// "_Health" (horizontal fill, 0..1 from the left) and "_Arc2" (radial fill, an angle in degrees
/// clockwise from the top: 360 is the whole circle) cut the picture; both are full when the
/// material does not set them.
/// </summary>
public sealed class SpriteRenderer : Renderer, IHasColor
{
    [field: SerializeField]
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite (and the material colour); its alpha is the opacity.</summary>
    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    [field: SerializeField]
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turns to face the camera; otherwise it lies in the object's local x–y plane facing −z.</summary>
    [field: SerializeField]
    public bool Billboard { get; set; }

    [field: SerializeField]
    public bool FlipX { get; set; }

    /// <summary>Among sprites and world texts, higher is drawn later (on top).</summary>
    [field: SerializeField]
    public int SortingOrder { get; set; }

    /// <summary>Horizontal fill from the material, 1 when unset.</summary>
    public float HealthFill => SharedMaterial is { } m && m.HasFloat(Material.Health) ? MathEx.Clamp01(m.GetFloat(Material.Health)) : 1f;

    /// <summary>Radial fill from the material, 1 when unset.</summary>
    public float RadialFill => SharedMaterial is { } m && m.HasFloat(Material.Arc2) ? MathEx.Clamp01(m.GetFloat(Material.Arc2) / 360f) : 1f;
}
