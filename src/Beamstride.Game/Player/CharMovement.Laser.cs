using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Player;

/// <summary>
/// The laser half of the character: the laser point pushed round the character by the finger's
/// drag, the two beams from the eyes to where the laser ends, the eye glows, the end effect and
/// the markers that follow the end point. Each beam carries a soft glow and a white-hot core that
/// flicker with it (<see cref="BeamStrands"/>). What the laser hits is the <see cref="Slicer"/>'s job.
/// </summary>
public partial class CharMovement
{
    /// <summary>Drag is counted in hundredths of the screen width, so the aim feels the same on every screen.</summary>
    private const float DragPerScreenWidth = 100f;

    /// <summary><see cref="laserMoveSpeed"/> is given in tenths.</summary>
    private const float MoveSpeedScale = 10f;

    /// <summary>Sets the right eye's flicker apart from the left's on the noise, so they never pulse together.</summary>
    private const float RightEyeFlickerPhase = 5.7f;

    // The glow and core laid along each beam; found when the character is made, so copies find their own.
    private BeamStrands? _leftStrands;
    private BeamStrands? _rightStrands;

    /// <summary>Gives both beams their two points, the first on its eye, and hides them until the finger is down.</summary>
    partial void PrepareLaserEyes()
    {
        leftEyeRenderer = PrepareBeam(leftEye);
        rightEyeRenderer = PrepareBeam(rightEye);
        _leftStrands = BeamStrands.On(leftEye, 0f);
        _rightStrands = BeamStrands.On(rightEye, RightEyeFlickerPhase);
        _leftStrands?.Show(false);
        _rightStrands?.Show(false);
    }

    partial void UpdateLaser() => MoveLaser();

    /// <summary>
    /// This frame's laser: the point moved by the last drag and pulled back onto its circle, then
    /// the beams, glows and end markers shown or hidden and laid out to the end point.
    /// </summary>
    public void MoveLaser()
    {
        if (gameplayManager is { gamePaused: true })
        {
            return;
        }

        var touching = isTouching;
        if (leftEyeRenderer.Exists())
        {
            leftEyeRenderer.Enabled = touching;
        }

        if (rightEyeRenderer.Exists())
        {
            rightEyeRenderer.Enabled = touching;
        }

        if (endfx.Exists())
        {
            endfx.SetActive(touching);
        }

        _leftStrands?.Show(touching);
        _rightStrands?.Show(touching);

        SetEmitting(eye1, touching);
        SetEmitting(eye2, touching);

        if (touching)
        {
            DragLaserPoint();
        }

        var end = slicer.Exists() && slicer.laserHitPos is { } stopped ? stopped : GetLaserWorldPos();

        if (leftEyeRenderer.Exists() && leftEye.Exists())
        {
            leftEyeRenderer.SetPosition(0, leftEye.Transform.Position);
            leftEyeRenderer.SetPosition(1, end);
        }

        if (rightEyeRenderer.Exists() && rightEye.Exists())
        {
            rightEyeRenderer.SetPosition(0, rightEye.Transform.Position);
            rightEyeRenderer.SetPosition(1, end);
        }

        if (touching && Scene is { } scene)
        {
            var time = scene.Clock.TimeAsDouble;
            if (leftEye.Exists())
            {
                _leftStrands?.Lay(leftEye.Transform.Position, end, time);
            }

            if (rightEye.Exists())
            {
                _rightStrands?.Lay(rightEye.Transform.Position, end, time);
            }
        }

        if (bodyTarget.Exists())
        {
            bodyTarget.Position = end;
        }

        StretchLaserAnchor(end);
    }

    private static LineRenderer? PrepareBeam(GameObject? eye)
    {
        // A character without eyes or beams simply cannot fire; it is still a character.
        if (!eye.Exists() || eye.GetComponent<LineRenderer>() is not { } beam)
        {
            return null;
        }

        beam.PositionCount = 2;
        beam.SetPosition(0, eye.Transform.Position);
        beam.Enabled = false;
        return beam;
    }

    private static void SetEmitting(ParticleSystem? glow, bool on)
    {
        if (!glow.Exists())
        {
            return;
        }

        // Stopping only ends the emission: the sparks already flying fade out by themselves.
        if (on && !glow.IsPlaying)
        {
            glow.Play();
        }
        else if (!on && glow.IsPlaying)
        {
            glow.Stop();
        }
    }

    private void DragLaserPoint()
    {
        if (Scene is { } scene && AimChoice.Of(scene).Mode == AimMode.Pointer && AimAtPointer(scene))
        {
            return;
        }

        var width = Scene?.Screen.Width ?? 0;
        if (width <= 0)
        {
            return;
        }

        // Both axes are divided by the width: a drag of some length moves the point just as far
        // sideways as forwards, whatever the screen's shape.
        var drag = touchPosition - touchStartPosition;
        var gain = DragPerScreenWidth / width * laserMoveSpeed / MoveSpeedScale;
        var local = laserLocalPos;
        local.X += drag.X * gain;
        local.Z += drag.Y * gain;

        // The height takes part in the normalising, so the point settles on the circle of radius
        // √(laserLength² − laserY²) round the character. Only a zero offset at zero height cannot
        // be normalised; the point then stays where it is.
        var length = local.Length();
        if (length < 1e-6f)
        {
            return;
        }

        var n = local / length;
        laserLocalPos = new Vector3(n.X * laserLength, laserY, n.Z * laserLength);
    }

    /// <summary>
    /// Pointer aim: the beam's end goes round its circle to where the pointer points on the ground.
    /// False when there is no camera or the pointer points at the sky, and the drag then aims.
    /// </summary>
    private bool AimAtPointer(Scene scene)
    {
        if (Camera.Main(scene) is not { } camera)
        {
            return false;
        }

        if (!camera.ScreenPointToRay(touchPosition).TryHitHeight(Transform.Position.Y, out var ground))
        {
            return false;
        }

        var towards = new Vector2(ground.X - Transform.Position.X, ground.Z - Transform.Position.Z);
        if (towards.LengthSquared() < 1e-6f)
        {
            return true;
        }

        // The same circle the drag settles on: radius √(laserLength² − laserY²) at the laser's height.
        var radius = MathF.Sqrt(MathF.Max(0f, (laserLength * laserLength) - (laserY * laserY)));
        var n = Vector2.Normalize(towards);
        laserLocalPos = new Vector3(n.X * radius, laserY, n.Y * radius);
        return true;
    }

    /// <summary>Sets the laser object between the eyes, aimed at <paramref name="end"/> and stretched along its z to reach it.</summary>
    private void StretchLaserAnchor(Vector3 end)
    {
        if (!anchoredLaser.Exists() || !leftEye.Exists() || !rightEye.Exists())
        {
            return;
        }

        var anchor = anchoredLaser.Transform;
        var middle = (leftEye.Transform.Position + rightEye.Transform.Position) * 0.5f;
        anchor.Position = middle;
        var reach = Vector3.Distance(middle, end);

        // An end point on the anchor itself gives no direction to look along; keep the last one.
        if (reach > 1e-5f)
        {
            anchor.LookAt(end);
        }

        var scale = anchor.LocalScale;
        anchor.LocalScale = new Vector3(scale.X, scale.Y, reach);
    }
}
