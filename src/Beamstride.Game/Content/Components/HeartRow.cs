using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Components;

/// <summary>
/// The heart display over a character: lays its children (one heart per hit point) out in a
/// centred row and keeps the row square to the camera, so it reads the same however the character
/// under it turns. Hearts are added and removed by the character; the row follows within the frame.
/// </summary>
public sealed class HeartRow : Behaviour
{
    /// <summary>Distance between the centres of two hearts.</summary>
    public float spacing = 0.42f;

    [NonSerialized]
    private int _laidOut = -1;

    /// <summary>
    /// The top edge of the hearts on the screen, in pixels up from the bottom, as
    /// <paramref name="camera"/> sees them: what a message over the character must clear. The
    /// row's own point when it is empty.
    /// </summary>
    public float ScreenTop(Camera camera)
    {
        var t = Transform;
        var up = camera.Transform.Up;
        var top = camera.WorldToScreenPoint(t.Position).Y;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var heart = t.GetChild(i);
            var half = heart.GameObject.GetComponent<SpriteRenderer>() is { } sprite ? sprite.Size.Y * 0.5f * MathF.Abs(heart.LossyScale.Y) : 0f;
            top = MathF.Max(top, camera.WorldToScreenPoint(heart.Position + (up * half)).Y);
        }

        return top;
    }

    protected override void LateUpdate()
    {
        var t = Transform;
        var count = t.ChildCount;
        if (count != _laidOut)
        {
            _laidOut = count;
            var start = -(count - 1) * 0.5f * spacing;
            for (var i = 0; i < count; i++)
            {
                t.GetChild(i).LocalPosition = new Vector3(start + (i * spacing), 0f, 0f);
            }
        }

        if (Scene is { } scene && Camera.Main(scene) is { } camera)
        {
            t.Rotation = camera.Transform.Rotation;
        }
    }
}
