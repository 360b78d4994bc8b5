using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: parameters set by the
/// game pick the state, clips move the bones, cross-fades blend between states.
/// </summary>
/// <remarks>
/// <para>Bones are found once, when the animator first becomes active, by each path the controller's
/// clips use: first as a path below this object, else as the nearest descendant whose name (and
/// parents' names) end the path, so "Hips" finds "Model/Hips". The bones' local poses at that moment
/// are their rest poses; clips move bones relative to them, and channels no clip moves are never
/// written.</para>
/// <para>All animators of a scene are stepped together by the <see cref="AnimationSystem"/>, after the
/// tweens and before <c>LateUpdate</c>, on game time times <see cref="Speed"/>: at time scale 0
/// nothing moves and nothing is consumed.</para>
/// <para>Triggers stay set until a transition uses them (which switches them off) or until
/// <see cref="ResetTrigger"/>: a trigger set while no transition wants it is remembered, as in
/// common engines. Unknown parameter or state names are ignored, with one warning per name and
/// controller in the scene's log.</para>
/// <para>A clone made of a live character continues where the original was: same parameters, same
/// state and time (a cross-fade in progress is taken as finished) and the original's rest poses, so
/// it does not take a mid-stride pose for its rest. It binds its own bones; from then on it is
/// independent.</para>
/// </remarks>
public sealed class Animator : Behaviour
{
    [SerializeField]
    private AnimatorController? _controller;

    [SerializeField]
    private float _speed = 1f;

    private CompiledController? _compiled;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private Transform?[] _bones = Array.Empty<Transform?>();
    private RestPose[] _rest = Array.Empty<RestPose>();
    private RestPose[]? _inheritedRest;
    private bool _bound;

    private PoseBuffer? _output;
    private PoseBuffer? _from;
    private PoseBuffer? _to;
    private PoseBuffer? _scratch;
    private PoseBuffer? _snapshot;
    private float[] _weightsCurrent = Array.Empty<float>();
    private float[] _weightsNext = Array.Empty<float>();

    private int _current = -1;
    private float _currentTime;
    private int _next = -1;
    private float _nextTime;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fromSnapshot;
    private int _version;

    private List<IAnimationEventReceiver>? _receivers;
    private AnimationSystem? _system;

    [NonSerialized]
    internal int systemSlot = -1;

    /// <summary>The shared controller. Changing it puts the bones back to rest and starts over with the new one.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            Unbind();
            _controller = value;
            _compiled = null;
            _inheritedRest = null;
            if (IsActiveAndEnabled)
            {
                Bind();
            }
        }
    }

    /// <summary>Playback speed: 1 is normal, 2 twice as fast, 0 holds still. Negative counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f ? value : 0f;
    }

    /// <summary>Bones were looked up (the animator has been active with a controller).</summary>
    public bool IsBound => _bound;

    /// <summary>How many of the controller's bone paths were found below this object.</summary>
    public int BoundBoneCount
    {
        get
        {
            var count = 0;
            foreach (var bone in _bones)
            {
                if (bone is not null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public bool IsInTransition => _next >= 0;

    /// <summary>How far the running cross-fade is, 0 … 1; 0 when there is none.</summary>
    public float TransitionProgress => _next >= 0 && _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 0f;

    /// <summary>The state playing, or during a cross-fade the one being left.</summary>
    public AnimatorStateInfo CurrentStateInfo => EnsureParameters() ? Info(_current, _currentTime, _weightsCurrent) : default;

    /// <summary>The state a cross-fade is going to; invalid when none is running.</summary>
    public AnimatorStateInfo NextStateInfo => _next >= 0 ? Info(_next, _nextTime, _weightsNext) : default;

    /// <summary>The transform bound for one of the controller's bone paths, or null.</summary>
    public Transform? GetBone(string path)
    {
        if (_compiled is null)
        {
            return null;
        }

        var index = Array.IndexOf(_compiled.Paths, path);
        return index >= 0 && index < _bones.Length ? _bones[index] : null;
    }

    // ---- parameters -----------------------------------------------------------------------

    public void SetTrigger(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _ints[i] = 1;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _ints[i] = 0;
        }
    }

    public void SetBool(string name, bool value)
    {
        var i = Index(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _ints[i] = value ? 1 : 0;
        }
    }

    /// <summary>A bool's value, or whether a trigger is waiting to be used.</summary>
    public bool GetBool(string name)
    {
        var i = Index(name, AnimatorParameterType.Bool, alsoTrigger: true);
        return i >= 0 && _ints[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        var i = Index(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name)
    {
        var i = Index(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetFloat(string name, float value)
    {
        var i = Index(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    /// <summary>Moves a float towards <paramref name="value"/>, covering about 63 % of the way every <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var i = Index(name, AnimatorParameterType.Float);
        if (i < 0)
        {
            return;
        }

        if (dampTime <= 0f)
        {
            _floats[i] = value;
            return;
        }

        var k = 1f - MathF.Exp(-MathF.Max(deltaTime, 0f) / dampTime);
        _floats[i] += (value - _floats[i]) * k;
    }

    public float GetFloat(string name)
    {
        var i = Index(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    // ---- playback control -----------------------------------------------------------------

    /// <summary>
    /// Jumps straight to <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0 is its
    /// start, 0.5 half-way), ending any cross-fade. The controller has one layer: 0.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = StateFor(stateName, layer);
        if (state < 0)
        {
            return;
        }

        _current = state;
        _currentTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        _next = -1;
        _fromSnapshot = false;
        _version++;
    }

    /// <summary>Cross-fades to <paramref name="stateName"/> over <paramref name="duration"/> seconds, starting it at <paramref name="normalizedTime"/>.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f)
    {
        var state = StateFor(stateName, layer);
        if (state >= 0)
        {
            BeginFade(state, MathF.Max(duration, 0f), float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        }
    }

    /// <summary>Puts the bones back to rest and looks them up again (after the hierarchy under the animator changed).</summary>
    public void Rebind()
    {
        Unbind();
        _inheritedRest = null;
        if (IsActiveAndEnabled)
        {
            Bind();
        }
    }

    // ---- lifecycle ------------------------------------------------------------------------

    protected override void OnEnable()
    {
        Bind();
        var scene = Scene;
        if (scene is not null && systemSlot < 0)
        {
            _system = scene.GetOrAddSystem(static s => new AnimationSystem(s));
            _system.Add(this);
        }
    }

    protected override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var original = (Animator)source;
        if (original._compiled is null || !ReferenceEquals(original._controller, _controller))
        {
            return;
        }

        _compiled = original._compiled;
        _floats = (float[])original._floats.Clone();
        _ints = (int[])original._ints.Clone();
        _weightsCurrent = new float[_compiled.MaxBlendChildren];
        _weightsNext = new float[_compiled.MaxBlendChildren];
        if (original._next >= 0)
        {
            _current = original._next;
            _currentTime = original._nextTime;
        }
        else
        {
            _current = original._current;
            _currentTime = original._currentTime;
        }

        if (original._bound)
        {
            _inheritedRest = (RestPose[])original._rest.Clone();
        }
    }

    // ---- the frame step (called by the animation system) -----------------------------------

    internal void Tick(float gameDeltaTime)
    {
        if (!_bound)
        {
            return;
        }

        var compiled = _compiled!;
        var dt = gameDeltaTime * _speed;
        var version = _version;
        var fading = _next >= 0;
        var currentBefore = _currentTime;
        var nextBefore = _nextTime;

        if (dt > 0f)
        {
            if (!_fromSnapshot)
            {
                _currentTime += dt * compiled.States[_current].Speed / LengthOf(_current, _weightsCurrent);
            }

            if (fading)
            {
                _nextTime += dt * compiled.States[_next].Speed / LengthOf(_next, _weightsNext);
                _fadeElapsed += dt;
            }

            if (!_fromSnapshot)
            {
                FireEvents(_current, currentBefore, _currentTime, _weightsCurrent);
            }

            if (fading && _version == version)
            {
                FireEvents(_next, nextBefore, _nextTime, _weightsNext);
            }

            if (!_bound)
            {
                // A receiver took the controller away.
                return;
            }
        }

        if (_version == version)
        {
            var activeBefore = currentBefore;
            if (fading)
            {
                activeBefore = nextBefore;
                if (_fadeElapsed >= _fadeDuration)
                {
                    FinishFade();
                }
            }

            CheckTransitions(activeBefore);
        }

        Evaluate();
        Write();
    }

    // ---- internals ------------------------------------------------------------------------

    private bool EnsureParameters()
    {
        if (_compiled is not null)
        {
            return true;
        }

        if (_controller is null)
        {
            return false;
        }

        var compiled = _controller.GetCompiled();
        _compiled = compiled;
        _floats = (float[])compiled.DefaultFloats.Clone();
        _ints = (int[])compiled.DefaultInts.Clone();
        _weightsCurrent = new float[compiled.MaxBlendChildren];
        _weightsNext = new float[compiled.MaxBlendChildren];
        _current = compiled.DefaultState;
        _currentTime = 0f;
        _next = -1;
        _fromSnapshot = false;
        return true;
    }

    private void Bind()
    {
        if (_bound || !EnsureParameters())
        {
            return;
        }

        var compiled = _compiled!;
        var count = compiled.Paths.Length;
        _bones = new Transform?[count];
        _rest = new RestPose[count];
        for (var i = 0; i < count; i++)
        {
            var bone = FindBone(compiled.Paths[i]);
            _bones[i] = bone;
            if (bone is null)
            {
                continue;
            }

            _rest[i] = _inheritedRest is { } inherited && i < inherited.Length
                ? inherited[i]
                : new RestPose(bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
        }

        _inheritedRest = null;
        if (_output is null || _output.Count != count)
        {
            _output = new PoseBuffer(count);
            _from = new PoseBuffer(count);
            _to = new PoseBuffer(count);
            _scratch = new PoseBuffer(count);
            _snapshot = new PoseBuffer(count);
        }
        else
        {
            _output.SetIdentity();
        }

        _bound = true;
    }

    private void Unbind()
    {
        if (!_bound)
        {
            return;
        }

        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone is null || bone.IsDestroyed)
            {
                continue;
            }

            var rest = _rest[i];
            var mask = _compiled!.Masks[i];
            if ((mask & (CompiledController.MovesPosition | CompiledController.MovesRotation)) != 0)
            {
                bone.SetLocalPositionAndRotation(rest.Position, rest.Rotation);
            }

            if ((mask & CompiledController.MovesScale) != 0)
            {
                bone.LocalScale = rest.Scale;
            }
        }

        _bones = Array.Empty<Transform?>();
        _rest = Array.Empty<RestPose>();
        _bound = false;
    }

    private Transform? FindBone(string path)
    {
        var direct = Transform.Find(path);
        if (direct is not null)
        {
            return direct;
        }

        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return names.Length == 0 ? null : Search(Transform, names);
    }

    private Transform? Search(Transform parent, string[] names)
    {
        // Breadth first, so the bone nearest the animator wins over a same-named part deeper down.
        var queue = new Queue<Transform>();
        queue.Enqueue(parent);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            foreach (var child in t.Children)
            {
                if (child.Name == names[^1] && ParentsMatch(child, names))
                {
                    return child;
                }

                queue.Enqueue(child);
            }
        }

        return null;
    }

    private bool ParentsMatch(Transform bone, string[] names)
    {
        var t = bone;
        for (var i = names.Length - 2; i >= 0; i--)
        {
            t = t.Parent;
            if (t is null || ReferenceEquals(t, Transform) || t.Name != names[i])
            {
                return false;
            }
        }

        return true;
    }

    private int Index(string name, AnimatorParameterType type, bool alsoTrigger = false)
    {
        if (!EnsureParameters() || name is null)
        {
            return -1;
        }

        var compiled = _compiled!;
        var i = compiled.ParameterIndex(name);
        if (i >= 0)
        {
            var actual = compiled.ParameterTypes[i];
            if (actual == type || (alsoTrigger && actual == AnimatorParameterType.Trigger))
            {
                return i;
            }
        }

        if (compiled.FirstWarning(name, (int)type))
        {
            var what = i < 0 ? "has no parameter named" : $"has '{name}' as a {compiled.ParameterTypes[i]}, not a {type}:";
            Scene?.Log.Warning($"Animator on '{Name}': controller '{compiled.Source.Name}' {what} '{name}'; the call is ignored.");
        }

        return -1;
    }

    private int StateFor(string stateName, int layer)
    {
        if (!EnsureParameters() || stateName is null)
        {
            return -1;
        }

        var compiled = _compiled!;
        if (layer != 0)
        {
            if (compiled.FirstWarning(stateName, -1 - layer))
            {
                Scene?.Log.Warning($"Animator on '{Name}': controller '{compiled.Source.Name}' has one layer, not layer {layer}; '{stateName}' is not played.");
            }

            return -1;
        }

        var state = compiled.StateIndex(stateName);
        if (state < 0 && compiled.FirstWarning(stateName, -1))
        {
            Scene?.Log.Warning($"Animator on '{Name}': controller '{compiled.Source.Name}' has no state named '{stateName}'; it is not played.");
        }

        return state;
    }

    private AnimatorStateInfo Info(int state, float time, float[] weights)
    {
        if (_compiled is null || state < 0)
        {
            return default;
        }

        var node = _compiled.States[state];
        return new AnimatorStateInfo(node.Name, time, LengthOf(state, weights), node.Loop);
    }

    /// <summary>Seconds of one pass of a state now; also leaves a blend's weights in <paramref name="weights"/>.</summary>
    private float LengthOf(int state, float[] weights)
    {
        switch (_compiled!.States[state].Motion)
        {
            case ClipNode clip:
                return clip.Clip.Length;
            case BlendNode blend:
                blend.Tree.ComputeWeights(_floats[blend.ParameterX], _floats[blend.ParameterY], weights);
                var length = 0f;
                for (var i = 0; i < blend.Children.Length; i++)
                {
                    length += weights[i] * blend.Children[i].Clip.Length;
                }

                return MathF.Max(length, 1e-4f);
            default:
                return 1f;
        }
    }

    private void FireEvents(int state, float before, float after, float[] weights)
    {
        if (after <= before)
        {
            return;
        }

        var node = _compiled!.States[state];
        AnimationClip clip;
        switch (node.Motion)
        {
            case ClipNode c:
                clip = c.Clip;
                break;
            case BlendNode blend:
                var best = 0;
                for (var i = 1; i < blend.Children.Length; i++)
                {
                    if (weights[i] > weights[best])
                    {
                        best = i;
                    }
                }

                clip = blend.Children[best].Clip;
                break;
            default:
                return;
        }

        var events = clip.Events;
        if (events.Count == 0)
        {
            return;
        }

        var version = _version;
        var length = clip.Length;
        if (!node.Loop)
        {
            for (var e = 0; e < events.Count; e++)
            {
                var at = events[e].Time / length;
                if (at >= before && at < after)
                {
                    Dispatch(events[e]);
                    if (_version != version)
                    {
                        return;
                    }
                }
            }

            return;
        }

        // Every pass the frame covered, so a long frame or a high speed still raises each one.
        var lastPass = MathF.Floor(after);
        var pass = MathF.Max(MathF.Floor(before), lastPass - 16f);
        for (; pass <= lastPass; pass++)
        {
            for (var e = 0; e < events.Count; e++)
            {
                var at = pass + (events[e].Time / length);
                if (at >= before && at < after)
                {
                    Dispatch(events[e]);
                    if (_version != version)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Dispatch(AnimationEvent animationEvent)
    {
        var receivers = _receivers ??= new List<IAnimationEventReceiver>();
        receivers.Clear();
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimationEventReceiver receiver and Behaviour { IsActiveAndEnabled: true })
            {
                receivers.Add(receiver);
            }
        }

        for (var i = 0; i < receivers.Count; i++)
        {
            try
            {
                receivers[i].OnAnimationEvent(animationEvent);
            }
            catch (Exception e)
            {
                Scene?.ReportException(e, $"animation event '{animationEvent.Name}' of {receivers[i]}");
            }
        }

        receivers.Clear();
    }

    private void CheckTransitions(float activeBefore)
    {
        var compiled = _compiled!;
        var active = _next >= 0 ? _next : _current;
        var activeTime = _next >= 0 ? _nextTime : _currentTime;
        var any = compiled.AnyState;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Destination == active && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (Passes(t, active, activeBefore, activeTime))
            {
                Take(t);
                return;
            }
        }

        var own = compiled.States[active].Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            if (Passes(own[i], active, activeBefore, activeTime))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Passes(TransitionNode t, int state, float before, float now)
    {
        if (t.HasExitTime)
        {
            var exit = t.ExitTime;
            if (_compiled!.States[state].Loop && exit < 1f)
            {
                // Once per pass: the state's phase has to cross the exit point during this frame.
                var crossedPasses = MathF.Floor(now - exit);
                if (crossedPasses < 0f || crossedPasses <= MathF.Floor(before - exit))
                {
                    return false;
                }
            }
            else if (now < exit)
            {
                return false;
            }
        }

        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (!conditions[i].Holds(_floats, _ints))
            {
                return false;
            }
        }

        return true;
    }

    private void Take(TransitionNode t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Type == AnimatorParameterType.Trigger)
            {
                _ints[conditions[i].Parameter] = 0;
            }
        }

        BeginFade(t.Destination, t.Duration, t.Offset);
    }

    private void BeginFade(int destination, float duration, float offset)
    {
        _version++;
        if (duration <= 0f)
        {
            _current = destination;
            _currentTime = offset;
            _next = -1;
            _fromSnapshot = false;
            return;
        }

        if (_next >= 0)
        {
            // Interrupting a cross-fade: fade on from the pose on screen, not from either state.
            _snapshot?.CopyFrom(_output!);
            _fromSnapshot = _snapshot is not null;
            _current = _next;
            _currentTime = _nextTime;
            (_weightsCurrent, _weightsNext) = (_weightsNext, _weightsCurrent);
        }

        _next = destination;
        _nextTime = offset;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
    }

    private void FinishFade()
    {
        _current = _next;
        _currentTime = _nextTime;
        (_weightsCurrent, _weightsNext) = (_weightsNext, _weightsCurrent);
        _next = -1;
        _fromSnapshot = false;
    }

    private void Evaluate()
    {
        var output = _output!;
        if (_next < 0)
        {
            Sample(_current, _currentTime, _weightsCurrent, output);
            return;
        }

        PoseBuffer from;
        if (_fromSnapshot)
        {
            from = _snapshot!;
        }
        else
        {
            from = _from!;
            Sample(_current, _currentTime, _weightsCurrent, from);
        }

        Sample(_next, _nextTime, _weightsNext, _to!);
        var w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
        output.Blend(from, _to!, w);
    }

    private void Sample(int state, float normalizedTime, float[] weights, PoseBuffer into)
    {
        var node = _compiled!.States[state];
        var phase = node.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        switch (node.Motion)
        {
            case ClipNode clip:
                into.SetIdentity();
                clip.Sample(phase * clip.Clip.Length, into);
                break;
            case BlendNode blend:
                LengthOf(state, weights);
                into.SetZero();
                var total = 0f;
                var scratch = _scratch!;
                for (var i = 0; i < blend.Children.Length; i++)
                {
                    var w = weights[i];
                    if (w <= 0f)
                    {
                        continue;
                    }

                    var child = blend.Children[i];
                    scratch.SetIdentity();
                    child.Sample(phase * child.Clip.Length, scratch);
                    into.Accumulate(scratch, w);
                    total += w;
                }

                if (total <= 0f)
                {
                    into.SetIdentity();
                }
                else
                {
                    into.FinishSum(total);
                }

                break;
        }
    }

    private void Write()
    {
        var output = _output!;
        var masks = _compiled!.Masks;
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone is null || bone.IsDestroyed)
            {
                continue;
            }

            var rest = _rest[i];
            var mask = masks[i];
            var movesPosition = (mask & CompiledController.MovesPosition) != 0;
            var movesRotation = (mask & CompiledController.MovesRotation) != 0;
            var position = movesPosition ? rest.Position + output.Positions[i] : bone.LocalPosition;
            var rotation = movesRotation ? Quaternion.Normalize(rest.Rotation * output.Rotations[i]) : bone.LocalRotation;
            if ((movesPosition || movesRotation) && (position != bone.LocalPosition || rotation != bone.LocalRotation))
            {
                bone.SetLocalPositionAndRotation(position, rotation);
            }

            if ((mask & CompiledController.MovesScale) != 0)
            {
                var scale = rest.Scale * output.Scales[i];
                if (scale != bone.LocalScale)
                {
                    bone.LocalScale = scale;
                }
            }
        }
    }
}
