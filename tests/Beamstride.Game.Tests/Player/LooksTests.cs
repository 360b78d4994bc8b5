/*
 * Checks two visual behaviours by stepping frames and reading transforms: eyes that blink at
 * irregular whole-second intervals, and labels that turn towards the camera. The blink test
 * samples eye height over 40 seconds of frames and derives the start times from it, while the
 * label test compares directions after two frames.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Player;

public sealed class LooksTests
{
    [Fact]
    public void Eyes_first_blink_after_a_second_and_then_every_one_to_four_whole_seconds()
    {
        var w = new PlayerWorld();
        w.Scene.MakeCurrent();
        var head = new GameObject("Head");
        var left = new GameObject("LeftEye");
        left.Transform.SetParent(head.Transform, false);
        var right = new GameObject("RightEye");
        right.Transform.SetParent(head.Transform, false);
        var blink = head.AddComponent<EyeBlink>();
        blink.eye1 = left.Transform;
        blink.eye2 = right.Transform;

        var starts = new List<float>();
        var minimum = 1f;
        var open = true;
        const float frame = 1f / 60f;
        for (var i = 1; i <= 60 * 40; i++)
        {
            w.Step();
            var height = left.Transform.LocalScale.Y;
            Assert.Equal(height, right.Transform.LocalScale.Y);
            minimum = MathF.Min(minimum, height);
            // A blink starts at the first frame whose height drops below 0.999, and the next is
            // only looked for once the eye has reopened, so one blink is counted once.
            if (open && height < 0.999f)
            {
                starts.Add(i * frame);
                open = false;
            }
            else if (!open && height >= 0.999f)
            {
                open = true;
            }
        }

        Assert.InRange(minimum, 0.009f, 0.05f);
        Assert.InRange(starts[0], 1f, 1.1f);
        var gaps = new HashSet<int>();
        for (var i = 1; i < starts.Count; i++)
        {
            var gap = starts[i] - starts[i - 1];
            // A gap of 2.03 rounds to 2 and passes, being within 0.05, or three frames, of a whole
            // second.
            var whole = (int)MathF.Round(gap);
            Assert.InRange(gap, whole - 0.05f, whole + 0.05f);
            Assert.InRange(whole, 1, 4);
            gaps.Add(whole);
        }

        // With the longest gap of 4 seconds, starts at about 1, 5, 9 and so on up to 37 give ten
        // blinks, so nine leaves one to spare.
        Assert.True(starts.Count >= 9, $"only {starts.Count} blinks in 40 s");
        Assert.True(gaps.Count > 1, "the blinks keep an even beat");
        Assert.Equal(1f, left.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 1f, 3f)]
    [InlineData(-4f, 2f, -12f)]
    public void A_label_turns_its_front_to_the_camera(float x, float y, float z)
    {
        var w = new PlayerWorld();
        w.Scene.MakeCurrent();
        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(x, y, z);
        // Starting turned and tilted makes sure the component has to correct the rotation.
        label.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.3f, 0f);
        label.AddComponent<FaceCamera>();

        w.Step(2);

        // The label's forward axis must point away from the camera; a dot product above 0.999
        // allows under 3 degrees of error.
        var away = Vector3.Normalize(label.Transform.Position - w.World.MainCamera.Transform.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, label.Transform.Rotation);
        Assert.True(Vector3.Dot(away, forward) > 0.999f, $"{forward} vs {away}");
        var up = Vector3.Transform(Vector3.UnitY, label.Transform.Rotation);
        Assert.True(up.Y > 0f, "the label stays upright");
    }
}
