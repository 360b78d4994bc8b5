namespace Beamstride.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that the transition using it switches off again.</summary>
    Trigger,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt)
    {
        Name = name;
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    public float DefaultFloat { get; }

    /// <summary>The starting value of an int, or of a bool as 0 / 1 (triggers start off).</summary>
    public int DefaultInt { get; }
}

public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equals,

    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A way out of a state (or out of any state): taken on the first frame all its conditions hold
/// (and its exit time has passed, if it has one), cross-fading into <see cref="Destination"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorController _owner;
    private float _duration = 0.2f;
    private float _offset;
    private float _exitTime;
    private bool _hasExitTime;
    private bool _canTransitionToSelf;

    internal AnimatorTransition(AnimatorController owner, AnimatorState? source, AnimatorState destination)
    {
        _owner = owner;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Cross-fade length in seconds of animation time (game time × the animator's speed); 0 cuts.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            _owner.ThrowIfFrozen();
            _duration = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A cross-fade cannot be negative.");
        }
    }

    /// <summary>Where the destination starts, as a normalised time.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _owner.ThrowIfFrozen();
            _offset = value;
        }
    }

    public bool HasExitTime => _hasExitTime;

    /// <summary>
    /// Normalised time of the source state after which the transition may go. Below 1 on a looping
    /// state it is checked on every pass (each time the state's phase crosses it); otherwise it
    /// holds from then on.
    /// </summary>
    public float ExitTime => _exitTime;

    /// <summary>Only for transitions from any state: whether it may restart the state already playing. Off by default.</summary>
    public bool CanTransitionToSelf
    {
        get => _canTransitionToSelf;
        set
        {
            _owner.ThrowIfFrozen();
            _canTransitionToSelf = value;
        }
    }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _owner.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    public AnimatorTransition WhenInt(string parameter, AnimatorConditionMode mode, int value) => When(parameter, mode, value);

    public AnimatorTransition WhenFloat(string parameter, AnimatorConditionMode mode, float value) => When(parameter, mode, value);

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        _owner.ThrowIfFrozen();
        if (normalizedTime < 0f || float.IsNaN(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time cannot be negative.");
        }

        _hasExitTime = true;
        _exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }
}

/// <summary>One state of a controller: what it plays, how fast, and its ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly AnimatorController _owner;
    private float _speed = 1f;
    private bool _loop;

    internal AnimatorState(AnimatorController owner, string name, Motion motion, int index)
    {
        _owner = owner;
        Name = name;
        Motion = motion;
        Index = index;
        _loop = motion.Loop;
    }

    public string Name { get; }

    public Motion Motion { get; }

    /// <summary>Its place in <see cref="AnimatorController.States"/>.</summary>
    public int Index { get; }

    /// <summary>Playback rate of this state, on top of the animator's speed.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _owner.ThrowIfFrozen();
            _speed = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "States do not play backwards.");
        }
    }

    /// <summary>Whether it repeats; when not, it holds its last pose. Taken from the motion unless set.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _owner.ThrowIfFrozen();
            _loop = value;
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        _owner.ThrowIfFrozen();
        _owner.CheckOwn(destination);
        var transition = new AnimatorTransition(_owner, this, destination);
        _transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The shared description of how characters animate: parameters, states with their motions, and
/// transitions. Built once in code and shared by every animator that uses it (clones share it
/// too); each animator keeps its own parameter values and playback. A controller is compiled when
/// the first animator binds it and cannot be changed after that.
/// </summary>
/// <remarks>
/// One layer. Transitions from any state are checked before those of the current state, each list
/// in the order added; the first that can go, goes.
/// </remarks>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Lock _lock = new();
    private AnimatorState? _default;
    private CompiledController? _compiled;

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public bool IsFrozen => _compiled is not null;

    /// <summary>Where every animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set
        {
            ThrowIfFrozen();
            if (value is not null)
            {
                CheckOwn(value);
            }

            _default = value;
        }
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue, 0);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, defaultValue ? 1 : 0);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0);

    public AnimatorState AddState(string name, Motion motion)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(motion);
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"'{Name}' already has a state named '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, motion, _states.Count);
        _states.Add(state);
        _default ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ThrowIfFrozen();
        CheckOwn(destination);
        var transition = new AnimatorTransition(this, null, destination);
        _anyState.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var parameter in _parameters)
        {
            if (parameter.Name == name)
            {
                return parameter;
            }
        }

        return null;
    }

    /// <summary>Checks the controller and fixes it for use; animators do this when they bind. Throws on a broken controller.</summary>
    public void Compile() => GetCompiled();

    internal CompiledController GetCompiled()
    {
        var compiled = Volatile.Read(ref _compiled);
        if (compiled is not null)
        {
            return compiled;
        }

        lock (_lock)
        {
            _compiled ??= new CompiledController(this);
            return _compiled;
        }
    }

    internal void ThrowIfFrozen()
    {
        if (_compiled is not null)
        {
            throw new InvalidOperationException($"Animation controller '{Name}' is in use; build it completely before the first animator binds it.");
        }
    }

    internal void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Index >= _states.Count || !ReferenceEquals(_states[state.Index], state))
        {
            throw new ArgumentException($"State '{state.Name}' belongs to another controller.", nameof(state));
        }
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindParameter(name) is not null)
        {
            throw new ArgumentException($"'{Name}' already has a parameter named '{name}'.", nameof(name));
        }

        _parameters.Add(new AnimatorParameter(name, type, defaultFloat, defaultInt));
        return this;
    }
}
