using System.Numerics;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as a flat picture, with the point it is placed by.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect? rect = null, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>The part of the texture, in pixels.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised point of the rectangle that sits on the object's position.</summary>
    public Vector2 Pivot { get; }
}
