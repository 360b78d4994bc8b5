using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Looks;

namespace Beamstride.Game.Content.Characters;

/// <summary>
/// Big cartoon eyes: a white ball, a dark pupil and a spark of light. They are separate objects on
/// the head rather than part of the body mesh, so they keep their colours when the body is tinted
/// or flashed, and so a blink can squash them on their own.
/// </summary>
internal static class Eyes
{
    /// <summary>Builds one eye object named <paramref name="name"/>; its "Eyeball" child is what a blink squashes.</summary>
    public static GameObject Build(ContentKit kit, Transform head, string name, Vector3 position, float size, float lookDown = 0f, float browTilt = 0f)
    {
        var eye = Parts.Child(head, name, position);
        var ball = Parts.Child(eye, "Eyeball", Vector3.Zero, Rotation.Euler(lookDown, 0f, 0f), new Vector3(size, size * 1.18f, size * 0.62f));
        Parts.Draw(ball, kit.UnitSphere, kit.Toon(Palette.EyeWhite, new Color(0.82f, 0.86f, 0.98f), Palette.PaintedOutline), 0.02f);
        Parts.Mesh(ball, "Pupil", kit.UnitSphere, kit.Toon(Palette.Pupil, Palette.Pupil, Palette.Pupil), new Vector3(0f, -0.02f, 0.36f), new Vector3(0.56f, 0.6f, 0.4f), outline: 0f);
        Parts.Mesh(ball, "Shine", kit.LowSphere, kit.Glow(Color.White), new Vector3(0.12f, 0.18f, 0.52f), new Vector3(0.2f, 0.2f, 0.12f), outline: 0f);
        if (browTilt != 0f)
        {
            // A slanted brow over the eye gives an enemy its scowl.
            Parts.Mesh(eye, "Brow", kit.UnitCube, kit.Toon(Palette.Pupil), new Vector3(0f, size * 0.72f, size * 0.2f), new Vector3(size * 1.05f, size * 0.2f, size * 0.2f), Rotation.Euler(0f, 0f, browTilt), 0f);
        }

        return eye;
    }
}
