using System.Numerics;
using Beamstride.Engine.Input;

namespace Beamstride.Engine.Hosting;

/// <summary>
/// Scripted pointer input for the headless host: what a finger does, frame by frame, at screen
/// points in engine pixels (origin bottom left, y up). Steps run one after another; each takes
/// a number of frames.
/// </summary>
public sealed class PointerScript
{
    private readonly List<Step> _steps = new();
    private int _index;
    private int _frameInStep;

    public bool IsFinished => _index >= _steps.Count;

    /// <summary>Puts the finger down at <paramref name="at"/> (one frame).</summary>
    public PointerScript Press(Vector2 at) => Add(new Step(StepKind.Press, at, at, 1));

    /// <summary>Keeps the finger where it is for a number of frames.</summary>
    public PointerScript Hold(int frames) => Add(new Step(StepKind.Hold, default, default, Math.Max(1, frames)));

    /// <summary>Moves the held finger in a straight line over a number of frames.</summary>
    public PointerScript Drag(Vector2 from, Vector2 to, int frames) => Add(new Step(StepKind.Drag, from, to, Math.Max(1, frames)));

    /// <summary>Lifts the finger at <paramref name="at"/> (one frame).</summary>
    public PointerScript Release(Vector2 at) => Add(new Step(StepKind.Release, at, at, 1));

    /// <summary>Press and release inside the same frame: a quick tap.</summary>
    public PointerScript Tap(Vector2 at) => Add(new Step(StepKind.Tap, at, at, 1));

    /// <summary>Does nothing for a number of frames.</summary>
    public PointerScript Wait(int frames) => Add(new Step(StepKind.Wait, default, default, Math.Max(1, frames)));

    private PointerScript Add(Step step)
    {
        _steps.Add(step);
        return this;
    }

    /// <summary>Queues this frame's events; the host calls it once before each frame.</summary>
    public void Feed(InputState input)
    {
        if (IsFinished)
        {
            return;
        }

        var step = _steps[_index];
        switch (step.Kind)
        {
            case StepKind.Press:
                input.QueuePointerPress(step.From);
                break;
            case StepKind.Release:
                input.QueuePointerRelease(step.From);
                break;
            case StepKind.Tap:
                input.QueuePointerPress(step.From);
                input.QueuePointerRelease(step.From);
                break;
            case StepKind.Drag:
                var t = (_frameInStep + 1) / (float)step.Frames;
                input.QueuePointerMove(Vector2.Lerp(step.From, step.To, t));
                break;
        }

        if (++_frameInStep >= step.Frames)
        {
            _index++;
            _frameInStep = 0;
        }
    }

    private enum StepKind
    {
        Press,
        Hold,
        Drag,
        Release,
        Tap,
        Wait,
    }

    private readonly record struct Step(StepKind Kind, Vector2 From, Vector2 To, int Frames);
}
