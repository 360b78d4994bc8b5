namespace Beamstride.Engine.Tweens;

/// <summary>
/// A timeline of tweens, nested sequences and callbacks, each placed at a start time. The sequence's
/// own position (after its loops and ease) is handed to every child as "your time", so children
/// play, loop and complete exactly as they would alone, and can be wound back.
/// </summary>
/// <remarks>
/// Children are kept sorted by start time once the sequence starts. Moving forward visits them in
/// that order, moving back in reverse, so that several children animating the same value hand it
/// on correctly in both directions (the later child takes its start from where the earlier left it).
/// </remarks>
internal sealed class SequenceRun : TweenRun
{
    internal struct Entry
    {
        public TweenRun? Run;
        public Action? Callback;
        public float Start;
        public float End;
    }

    internal readonly List<Entry> entries = new();

    /// <summary>Where the last Append (or interval) started: Join puts its item there too.</summary>
    internal float lastAppendStart;

    /// <summary>The position within the loop shown now; -1 before the start, so a callback at 0 fires.</summary>
    private double _local = -1d;
    private int _loop;

    internal override void Reset(TweenManager owner)
    {
        base.Reset(owner);
        entries.Clear();
        lastAppendStart = 0f;
        _local = -1d;
        _loop = 0;
    }

    internal override void Clear()
    {
        base.Clear();
        entries.Clear();
    }

    internal bool Locked => started || resolved;

    internal void Add(TweenRun? run, Action? callback, float at)
    {
        var length = 0f;
        if (run is not null)
        {
            length = (float)run.FullDuration;
            run.parent = this;
            run.playing = true;
        }

        entries.Add(new Entry { Run = run, Callback = callback, Start = at, End = at + length });
        if (at + length > duration)
        {
            duration = at + length;
        }
    }

    /// <summary>Moves everything already placed later by <paramref name="seconds"/>.</summary>
    internal void ShiftAll(float seconds)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (var i = 0; i < span.Length; i++)
        {
            span[i].Start += seconds;
            span[i].End += seconds;
        }

        duration += seconds;
        lastAppendStart += seconds;
    }

    internal bool Contains(TweenRun run)
    {
        for (var p = this; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, run))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Resolve()
    {
        // Stable insertion sort by start: children added with Insert may come out of order, and
        // equal starts keep the order they were added in.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (var i = 1; i < span.Length; i++)
        {
            var item = span[i];
            var j = i - 1;
            while (j >= 0 && span[j].Start > item.Start)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = item;
        }
    }

    protected override void SeekLoop(int loop, float position, CallbackMode mode)
    {
        var stamp = Stamp;
        var progress = duration > 0f ? position / duration : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            progress = 1f - progress;
        }

        var target = Math.Clamp(EaseAt(progress), 0f, 1f) * (double)duration;
        if (loop != _loop)
        {
            if (loopType != LoopType.Yoyo)
            {
                // A restarting loop winds every child back first; going back a loop shows the end of the previous one.
                Move(_local, -1d, CallbackMode.Silent);
                _local = -1d;
                if (loop < _loop)
                {
                    Move(-1d, duration, CallbackMode.Silent);
                    _local = duration;
                }

                if (stamp != Stamp)
                {
                    return;
                }
            }

            _loop = loop;
        }

        Move(_local, target, mode);
        if (stamp == Stamp)
        {
            _local = target;
        }
    }

    protected override void ShowStart()
    {
        Move(_local, -1d, CallbackMode.Silent);
        _local = -1d;
        _loop = 0;
    }

    private void Move(double from, double to, CallbackMode mode)
    {
        var stamp = Stamp;
        var count = entries.Count;
        if (to >= from)
        {
            for (var i = 0; i < count; i++)
            {
                var e = entries[i];
                if (e.Start > to)
                {
                    break;
                }

                if (e.Callback is not null)
                {
                    if (mode == CallbackMode.Play && e.Start > from && !Raise(e.Callback, "sequence callback", stamp))
                    {
                        return;
                    }

                    continue;
                }

                var child = e.Run!;
                if (child.gone || (child.completed && from >= e.End))
                {
                    continue;
                }

                if (child.LinkGone)
                {
                    child.gone = true;
                    continue;
                }

                child.Goto(to - e.Start, mode);
                if (stamp != Stamp)
                {
                    return;
                }
            }
        }
        else
        {
            for (var i = count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Start > from)
                {
                    continue;
                }

                if (e.Callback is not null)
                {
                    if (mode == CallbackMode.Play && e.Start > to && !Raise(e.Callback, "sequence callback", stamp))
                    {
                        return;
                    }

                    continue;
                }

                var child = e.Run!;
                if (child.gone || to > e.End)
                {
                    continue;
                }

                if (child.LinkGone)
                {
                    child.gone = true;
                    continue;
                }

                child.Goto(to - e.Start, mode);
                if (stamp != Stamp)
                {
                    return;
                }
            }
        }
    }

    protected override void OnDied(bool raiseOnKill)
    {
        foreach (var e in entries)
        {
            e.Run?.Die(raiseOnKill);
        }
    }
}
