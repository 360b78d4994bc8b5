using System.Globalization;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

/// <summary>
/// The game's one timer service: runs an action once after a delay on game time
/// (<see cref="CallAfter"/>, stands still while the time scale is 0) or real time
/// (<see cref="CallAfterNonScaled"/>). A call may carry an int tag so that a later call replaces
/// it, <see cref="StopCall"/> cancels it and <see cref="IsCallActive"/> asks about it.
/// </summary>
/// <remarks>
/// Pending calls are pooled records in one list that <see cref="Update"/> checks against the
/// clocks, rather than one timed routine each: health bars re-arm a timer on every hit, and that
/// must not cost an allocation per hit or per frame. A record goes back to the pool once its call
/// has run or been cancelled; handles carry the record's generation, so a handle kept from an
/// earlier use of a record can never cancel or be mistaken for the call that uses it now.
/// </remarks>
public class AnimationManager : Behaviour
{
    /// <summary>The one line written when a delayed action fails; {0} is the error's message.</summary>
    internal const string SafeModeFormat = "<color=#EED202><b>AnimManager Safe Mode: </b></color> {0}";

    // The engine's own waits allow the same slack, so a delay that is a whole number of frames
    // ends in that frame even though frame times are sums of floats.
    private const double DueTolerance = 1e-9;

    private readonly Dictionary<int, CallHandle> _activeCalls = new();
    private readonly List<PendingCall> _pending = new();
    private readonly Stack<PendingCall> _pool = new();

    protected override void Awake()
    {
        RootManager.Of(this).animManager = this;
    }

    /// <summary>Runs <paramref name="callThis"/> once after <paramref name="delayTime"/> seconds of game time; at once when the delay is 0 or less.</summary>
    public void CallAfter(Action? callThis, float delayTime, int? tag = null) =>
        Schedule(callThis, delayTime, tag, realTime: false);

    /// <summary>Like <see cref="CallAfter"/>, on real time: it runs while the game is paused.</summary>
    public void CallAfterNonScaled(Action? callThis, float delayTime, int? tag = null) =>
        Schedule(callThis, delayTime, tag, realTime: true);

    /// <summary>Cancels the pending call with this tag, if there is one; its action never runs.</summary>
    public void StopCall(int callTag)
    {
        if (_activeCalls.Remove(callTag, out var handle))
        {
            handle.Cancel();
        }
    }

    /// <summary>Whether a call with this tag is pending: scheduled, and not yet run, stopped or replaced.</summary>
    public bool IsCallActive(int callTag) => _activeCalls.ContainsKey(callTag);

    /// <summary>Calls waiting for their time, cancelled ones not yet swept included.</summary>
    internal int PendingRecordCount => _pending.Count;

    private void Schedule(Action? action, float delay, int? tag, bool realTime)
    {
        if (tag is { } replaced)
        {
            StopCall(replaced);
        }

        var call = Rent();
        call.Action = action;
        call.HasTag = tag.HasValue;
        call.Tag = tag.GetValueOrDefault();
        call.RealTime = realTime;
        if (tag is { } t)
        {
            _activeCalls[t] = new CallHandle(call, call.Generation);
        }

        // "Not greater than 0" rather than "at most 0", so that a NaN delay runs at once too
        // instead of waiting forever.
        if (!(delay > 0f))
        {
            Run(call);
            Return(call);
            return;
        }

        var clock = Time;
        call.DueAt = (realTime ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble) + delay;
        call.ScheduledFrame = clock.FrameCount;
        _pending.Add(call);
    }

    protected override void Update()
    {
        var count = _pending.Count;
        if (count == 0)
        {
            return;
        }

        var clock = Time;
        var gameNow = clock.TimeAsDouble + DueTolerance;
        var realNow = clock.UnscaledTimeAsDouble + DueTolerance;
        var frame = clock.FrameCount;
        var anyEnded = false;

        // Calls scheduled by the actions below land past `count` and wait for a later frame.
        for (var i = 0; i < count; i++)
        {
            var call = _pending[i];
            if (!call.Live)
            {
                anyEnded = true;
                continue;
            }

            // A wait never ends in the frame it was made in, however short it is.
            if (call.ScheduledFrame >= frame || (call.RealTime ? realNow : gameNow) < call.DueAt)
            {
                continue;
            }

            Run(call);
            anyEnded = true;
        }

        if (anyEnded)
        {
            SweepEnded();
        }
    }

    protected override void OnDestroy()
    {
        // The calls end with the manager's object.
        _activeCalls.Clear();
        foreach (var call in _pending)
        {
            Return(call);
        }

        _pending.Clear();
    }

    private void Run(PendingCall call)
    {
        var generation = call.Generation;
        var action = call.Action;
        call.Action = null;
        call.Live = false;
        if (action is not null)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // One failing action must not take the game down; this line is all that is left of it.
                var log = Scene?.Log;
                log?.Info(string.Format(CultureInfo.InvariantCulture, SafeModeFormat, e.Message));
            }
        }

        // The action may have scheduled a new call under its own tag; that one keeps its entry.
        if (call.HasTag
            && _activeCalls.TryGetValue(call.Tag, out var current)
            && current.Refers(call, generation))
        {
            _activeCalls.Remove(call.Tag);
        }
    }

    private void SweepEnded()
    {
        // Keeps the scheduling order of the calls still waiting, so calls due in the same frame
        // run in the order they were made.
        var write = 0;
        for (var read = 0; read < _pending.Count; read++)
        {
            var call = _pending[read];
            if (call.Live)
            {
                _pending[write++] = call;
            }
            else
            {
                Return(call);
            }
        }

        _pending.RemoveRange(write, _pending.Count - write);
    }

    private PendingCall Rent()
    {
        var call = _pool.Count > 0 ? _pool.Pop() : new PendingCall();
        call.Generation++;
        call.Live = true;
        return call;
    }

    private void Return(PendingCall call)
    {
        call.Action = null;
        call.Live = false;
        call.Generation++;
        _pool.Push(call);
    }

    private sealed class PendingCall
    {
        public Action? Action;
        public double DueAt;
        public int ScheduledFrame;
        public int Tag;
        public bool HasTag;
        public bool RealTime;

        /// <summary>Waiting to run; false once it has run or was cancelled.</summary>
        public bool Live;

        /// <summary>Grows every time the record is taken from or given back to the pool.</summary>
        public int Generation;
    }

    private readonly struct CallHandle(PendingCall call, int generation)
    {
        public bool Refers(PendingCall other, int otherGeneration) =>
            ReferenceEquals(call, other) && generation == otherGeneration;

        public void Cancel()
        {
            if (call.Generation == generation && call.Live)
            {
                call.Live = false;
                call.Action = null;
            }
        }
    }
}
