/*
 * Checks BeamStrands, which lays a glow and a core line along an eye's beam and makes their widths
 * flicker over time. Eye builds the object to test, with or without the two child lines, and
 * BeamStrands.On returns the handle that the tests drive through Show and Lay. Show switches the
 * lines on and off; Lay sets their ends and, from the given time, their widths.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Laser;

public sealed class BeamStrandsTests
{
    private static GameObject Eye(GameTestScene test, bool strands)
    {
        var eye = new GameObject("Eye", test.Scene);
        var beam = eye.AddComponent<LineRenderer>();
        beam.StartWidth = 0.15f;
        beam.EndWidth = 0.09f;
        if (strands)
        {
            foreach (var (name, width) in new[] { (BeamStrands.GlowName, 0.34f), (BeamStrands.CoreName, 0.05f) })
            {
                var child = new GameObject(name, test.Scene);
                child.Transform.SetParent(eye.Transform, false);
                var line = child.AddComponent<LineRenderer>();
                line.StartWidth = width;
                line.EndWidth = width * 0.6f;
                // Built switched off, so the lines can be on later only because Show turned them
                // on.
                line.Enabled = false;
            }
        }

        return eye;
    }

    [Fact]
    public void The_glow_and_the_core_lie_along_the_beam_and_show_with_it()
    {
        var test = new GameTestScene();
        var strands = BeamStrands.On(Eye(test, strands: true), 0f)!;
        var from = new Vector3(0f, 1.5f, 0.3f);
        var to = new Vector3(2f, 0.65f, 8f);

        strands.Show(true);
        strands.Lay(from, to, 1.25);

        foreach (var line in new[] { strands.Glow!, strands.Core! })
        {
            Assert.True(line.Enabled);
            Assert.Equal(from, line.GetPosition(0));
            Assert.Equal(to, line.GetPosition(1));
            Assert.True(line.StartWidth > line.EndWidth, "thicker at the eye");
        }

        strands.Show(false);
        Assert.False(strands.Glow!.Enabled);
        Assert.False(strands.Core!.Enabled);
    }

    [Fact]
    public void The_flicker_stays_within_its_bounds_never_drifts_and_sets_the_eyes_apart()
    {
        var test = new GameTestScene();
        var left = BeamStrands.On(Eye(test, strands: true), 0f)!;
        // The second argument shifts the flicker: laid at the same times, 0 and 5.7 must give
        // different widths.
        var right = BeamStrands.On(Eye(test, strands: true), 5.7f)!;
        var widths = new HashSet<float>();
        var apart = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            var time = frame / 60.0;
            left.Lay(Vector3.Zero, Vector3.UnitZ, time);
            right.Lay(Vector3.Zero, Vector3.UnitZ, time);
            var w = left.Core!.StartWidth;
            // The core is built 0.05 wide, so its width must stay within that value times 1 ±
            // WidthFlicker; the 1e-4 covers rounding.
            Assert.InRange(w, 0.05f * (1f - BeamStrands.WidthFlicker) - 1e-4f, 0.05f * (1f + BeamStrands.WidthFlicker) + 1e-4f);
            // Rounding keeps float noise from counting as a new width.
            widths.Add(MathF.Round(w, 4));
            apart += MathF.Abs(w - right.Core!.StartWidth) > 1e-4f ? 1 : 0;
        }

        Assert.True(widths.Count > 20, "the beam flickers");
        // Up to 99 of the 600 frames may show equal widths, because two flickers can cross now and
        // then.
        Assert.True(apart > 500, "the two eyes flicker on their own");

        // Laid again at the same moment, the same widths: the flicker scales the built widths, never its own last ones.
        left.Lay(Vector3.Zero, Vector3.UnitZ, 0.0);
        var first = left.Core!.StartWidth;
        left.Lay(Vector3.Zero, Vector3.UnitZ, 0.0);
        Assert.Equal(first, left.Core.StartWidth);
    }

    [Fact]
    public void An_eye_without_strands_keeps_its_plain_beam_and_one_without_a_beam_has_none()
    {
        var test = new GameTestScene();
        // A beam without the child lines still gives a BeamStrands, and Show and Lay must cope
        // with both lines missing.
        var plain = BeamStrands.On(Eye(test, strands: false), 0f)!;
        plain.Show(true);
        plain.Lay(Vector3.Zero, Vector3.UnitZ, 0.5);
        Assert.Null(plain.Glow);
        Assert.Null(plain.Core);

        Assert.Null(BeamStrands.On(new GameObject("Blind", test.Scene), 0f));
    }
}
