/*
 * Checks the camera kick in two ways: the envelope as a plain function of age, and the movement it
 * gives a main camera in a running scene. The scene tests add kicks through the instance that
 * CameraKick.Of returns for the scene, step it, then read the camera position or LastOffset.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core.Cameras;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Core;

public sealed class CameraKickTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(CameraKick.RiseSeconds, 1f)]
    [InlineData(CameraKick.Seconds, 0f)]
    [InlineData(CameraKick.Seconds + 1f, 0f)]
    public void A_kick_snaps_out_and_is_home_when_its_time_is_up(float age, float share)
    {
        Assert.Equal(share, CameraKick.Envelope(age), 4);
    }

    [Fact]
    public void A_kick_only_eases_home_after_its_peak()
    {
        // Starts from the full share at the peak, so each sample only has to be no greater than
        // the one before it, within rounding.
        var previous = 1f;
        for (var age = CameraKick.RiseSeconds; age < CameraKick.Seconds; age += 0.01f)
        {
            var share = CameraKick.Envelope(age);
            Assert.True(share <= previous + 1e-5f, $"the kick grows again at {age}");
            previous = share;
        }
    }

    [Fact]
    public void A_kick_moves_the_camera_along_its_own_axes_and_leaves_it_where_it_was()
    {
        var test = new GameTestScene();
        test.Start();
        var camera = new GameObject("Camera", test.Scene) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var start = new Vector3(1f, 12f, -8f);
        camera.Transform.SetPositionAndRotation(start, Rotation.Euler(50f, 0f, 0f));
        test.Step();
        var forward = camera.Transform.Forward;

        CameraKick.Of(test.Scene).Add(Vector3.UnitZ, 0.2f);
        test.Step(2);
        var moved = camera.Transform.Position - start;
        Assert.True(moved.Length() > 0.05f && moved.Length() <= 0.2f + 1e-4f, $"moved {moved}");
        // The camera is pitched 50 degrees, so a kick along world z would give a dot product of
        // only about 0.64 (cos 50) and fail.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), forward) > 0.99f);

        // No rig places this camera, so the kick must take itself back: nothing may pile up.
        test.Step(30);
        Assert.True(Vector3.Distance(start, camera.Transform.Position) < 1e-4f);
        Assert.Equal(Vector3.Zero, CameraKick.Of(test.Scene).LastOffset);
    }

    [Fact]
    public void A_pile_of_kicks_never_moves_the_camera_further_than_its_limit()
    {
        var test = new GameTestScene();
        test.Start();
        var camera = new GameObject("Camera", test.Scene) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var kick = CameraKick.Of(test.Scene);
        for (var i = 0; i < 20; i++)
        {
            kick.Add(Vector3.UnitZ, 0.5f);
        }

        test.Step(2);

        Assert.True(kick.LastOffset.Length() <= CameraKick.MaxOffset + 1e-4f);
        // The kicks ask for 10 units in total. The lower bound makes sure the limit caps the pile
        // rather than cancelling it.
        Assert.True(kick.LastOffset.Length() > CameraKick.MaxOffset * 0.5f);
    }
}
