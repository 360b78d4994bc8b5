using System.Numerics;
using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Player;

/// <summary>
/// The look of one eye's beam: the eye's own line (the beam the game knows) with a wide soft glow
/// and a thin white-hot core laid along it, all three thicker at the eye than at the far end and
/// flickering a little, so the beam reads as energy rather than as a painted stroke.
/// </summary>
/// <remarks>
/// The glow and the core are lines on children of the eye named <see cref="GlowName"/> and
/// <see cref="CoreName"/>; an eye without them shows its plain beam. The flicker follows game time
/// through smooth noise, so it stands still with the game and repeats exactly in a replay.
/// </remarks>
public sealed class BeamStrands
{
    public const string GlowName = "BeamGlow";
    public const string CoreName = "BeamCore";

    /// <summary>How much the widths breathe, as a share of their own.</summary>
    public const float WidthFlicker = 0.16f;

    /// <summary>How far the core's brightness dips at most.</summary>
    public const float CoreFlicker = 0.25f;

    // Two rates of noise: a slow swell and a fast crackle, so the flicker never looks periodic.
    private const float SlowRate = 7f;
    private const float FastRate = 31f;

    private readonly Strand _beam;
    private readonly Strand _glow;
    private readonly Strand _core;
    private readonly float _phase;

    private BeamStrands(LineRenderer beam, LineRenderer? glow, LineRenderer? core, float phase)
    {
        _beam = new Strand(beam);
        _glow = new Strand(glow);
        _core = new Strand(core);
        _phase = phase;
    }

    /// <summary>The strands of the beam on <paramref name="eye"/>; none when the eye has no beam.</summary>
    /// <param name="phase">Where on the noise this eye's flicker runs, so two eyes never flicker together.</param>
    public static BeamStrands? On(GameObject? eye, float phase)
    {
        if (!eye.Exists() || eye.GetComponent<LineRenderer>() is not { } beam)
        {
            return null;
        }

        return new BeamStrands(beam, Line(eye, GlowName), Line(eye, CoreName), phase);
    }

    /// <summary>The glow line, if the eye has one.</summary>
    public LineRenderer? Glow => _glow.Line;

    /// <summary>The core line, if the eye has one.</summary>
    public LineRenderer? Core => _core.Line;

    /// <summary>Shows or hides the glow and the core with the beam (the beam itself is the caller's).</summary>
    public void Show(bool on)
    {
        _glow.Show(on);
        _core.Show(on);
    }

    /// <summary>Lays the glow and the core from <paramref name="from"/> to <paramref name="to"/> and flickers all three at <paramref name="time"/>.</summary>
    public void Lay(Vector3 from, Vector3 to, double time)
    {
        var t = time + _phase;
        var swell = GradientNoise.Sample(t * SlowRate);
        var crackle = GradientNoise.Sample((t * FastRate) + 17.3);
        var width = 1f + (WidthFlicker * ((0.6f * swell) + (0.4f * crackle)));
        var bright = 1f - (CoreFlicker * 0.5f * (1f + crackle));

        _beam.Set(from, to, width, 1f);
        _glow.Set(from, to, 2f - width, 1f);
        _core.Set(from, to, width, bright);
    }

    private static LineRenderer? Line(GameObject eye, string name) =>
        eye.Transform.Find(name)?.GameObject.GetComponent<LineRenderer>();

    /// <summary>One line and the widths and colours it was built with, which the flicker scales.</summary>
    private readonly struct Strand
    {
        private readonly float _startWidth;
        private readonly float _endWidth;
        private readonly Color _startColor;
        private readonly Color _endColor;

        public Strand(LineRenderer? line)
        {
            Line = line;
            if (line is null)
            {
                return;
            }

            _startWidth = line.StartWidth;
            _endWidth = line.EndWidth;
            _startColor = line.StartColor;
            _endColor = line.EndColor;
            if (line.PositionCount < 2)
            {
                line.PositionCount = 2;
            }
        }

        public LineRenderer? Line { get; }

        public void Show(bool on)
        {
            if (Line.Exists() && Line.Enabled != on)
            {
                Line.Enabled = on;
            }
        }

        public void Set(Vector3 from, Vector3 to, float width, float alpha)
        {
            var line = Line;
            if (!line.Exists())
            {
                return;
            }

            line.SetPosition(0, from);
            line.SetPosition(1, to);
            line.StartWidth = _startWidth * width;
            line.EndWidth = _endWidth * width;
            line.StartColor = _startColor.WithAlpha(_startColor.A * alpha);
            line.EndColor = _endColor.WithAlpha(_endColor.A * alpha);
        }
    }
}
