using System.Collections;

namespace Beamstride.Engine.Core;

/// <summary>Handle of a running timed routine; also a yield instruction that waits for it to end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Behaviour owner = null!;
    internal object? waitingOn;
    internal double resumeAt;
    internal bool resumeOnRealTime;
    internal int readyFrame;

    public bool IsDone { get; internal set; }
}

/// <summary>Waits for this many seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds, checked once a frame in the routine phase.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Runs the timed routines of one scene. Routines resume once a frame, after the update step;
/// "null" waits a frame, the wait classes above wait on their clock, a nested enumerator runs to
/// its end first, and a <see cref="Coroutine"/> waits for that routine to end.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly Scene _scene;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private bool _ticking;

    internal CoroutineScheduler(Scene scene) => _scene = scene;

    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine { owner = owner };
        coroutine.stack.Push(routine);
        if (!owner.running)
        {
            // Unity-style: a routine cannot start on an inactive object; treat it as finished.
            coroutine.IsDone = true;
            return coroutine;
        }

        Advance(coroutine);
        if (!coroutine.IsDone)
        {
            (_ticking ? _added : _running).Add(coroutine);
        }

        return coroutine;
    }

    internal void Stop(Coroutine coroutine) => coroutine.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.owner, owner))
            {
                c.IsDone = true;
            }
        }

        foreach (var c in _added)
        {
            if (ReferenceEquals(c.owner, owner))
            {
                c.IsDone = true;
            }
        }
    }

    internal void Tick()
    {
        _ticking = true;
        try
        {
            var clock = _scene.Clock;
            for (var i = 0; i < _running.Count; i++)
            {
                var c = _running[i];
                if (c.IsDone)
                {
                    continue;
                }

                if (!c.owner.running || c.owner.IsDestroyed)
                {
                    c.IsDone = true;
                    continue;
                }

                if (IsWaiting(c, clock))
                {
                    continue;
                }

                Advance(c);
            }
        }
        finally
        {
            _ticking = false;
        }

        _running.RemoveAll(static c => c.IsDone);
        if (_added.Count > 0)
        {
            foreach (var c in _added)
            {
                if (!c.IsDone)
                {
                    _running.Add(c);
                }
            }

            _added.Clear();
        }
    }

    private static bool IsWaiting(Coroutine c, GameClock clock)
    {
        // Whatever it waits for, a routine never resumes in the frame in which it yielded.
        if (clock.FrameCount < c.readyFrame)
        {
            return true;
        }

        switch (c.waitingOn)
        {
            case null:
                return false;
            case Coroutine other:
                if (!other.IsDone)
                {
                    return true;
                }

                break;
            case WaitUntil until:
                if (!until.Condition())
                {
                    return true;
                }

                break;
            default:
                var now = c.resumeOnRealTime ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble;
                if (now + 1e-9 < c.resumeAt)
                {
                    return true;
                }

                break;
        }

        c.waitingOn = null;
        return false;
    }

    private void Advance(Coroutine c)
    {
        while (c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _scene.ReportException(e, $"timed routine of {c.owner}");
                c.IsDone = true;
                return;
            }

            if (c.IsDone)
            {
                return;
            }

            if (!moved)
            {
                c.stack.Pop();
                continue;
            }

            c.readyFrame = _scene.Clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    c.waitingOn = null;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    c.waitingOn = wait;
                    c.resumeOnRealTime = false;
                    c.resumeAt = _scene.Clock.TimeAsDouble + wait.Seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    c.waitingOn = wait;
                    c.resumeOnRealTime = true;
                    c.resumeAt = _scene.Clock.UnscaledTimeAsDouble + wait.Seconds;
                    return;
                default:
                    c.waitingOn = top.Current;
                    return;
            }
        }

        c.IsDone = true;
    }
}
