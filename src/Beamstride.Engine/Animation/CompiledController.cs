/*
 * Compiles an animator controller into arrays, so that parameters, states and bones are reached by
 * number while it plays. The constructor does the work in order: it numbers the parameters, builds
 * a node for each state's motion while growing one shared bone list, compiles the transitions, and
 * freezes the motions last. References by name are resolved and checked on the way, and a
 * controller that breaks a rule throws instead of being built. At play time, ClipNode.Sample
 * writes a clip's tracks into pose slots, and ConditionNode.Holds tests one transition condition
 * against the caller's parameter arrays.
 */
using System.Numerics;

namespace Beamstride.Engine.Animation;

/// <summary>A controller turned into flat tables the animators step through without looking anything up by name.</summary>
internal sealed class CompiledController
{
    /// <summary>
    /// One bit per pose part, so the flags of several tracks can be OR-ed into one byte: position
    /// and scale together give 1 | 4 = 5.
    /// </summary>
    public const byte MovesPosition = 1;
    public const byte MovesRotation = 2;
    public const byte MovesScale = 4;

    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Complaints already made, keyed by name and kind together, so the same name can still be
    /// reported once for each different kind.
    /// </summary>
    private readonly HashSet<(string Name, int Kind)> _warned = new();
    private readonly Lock _warnLock = new();

    public CompiledController(AnimatorController source)
    {
        Source = source;
        if (source.States.Count == 0 || source.DefaultState is null)
        {
            throw new InvalidOperationException($"Animation controller '{source.Name}' has no states.");
        }

        // Parameters must be numbered before any motion or transition is compiled, because
        // FloatParameter and CompileCondition look names up in these tables.
        var parameters = source.Parameters;
        ParameterTypes = new AnimatorParameterType[parameters.Count];
        DefaultFloats = new float[parameters.Count];
        DefaultInts = new int[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            // The indexer overwrites, so if two parameters share a name, lookups find the later
            // one.
            _parameterIndex[parameters[i].Name] = i;
            ParameterTypes[i] = parameters[i].Type;
            DefaultFloats[i] = parameters[i].DefaultFloat;
            // A trigger starts unset whatever default it was given; otherwise its conditions would
            // already hold on the first test.
            DefaultInts[i] = parameters[i].Type == AnimatorParameterType.Trigger ? 0 : parameters[i].DefaultInt;
        }

        var paths = new List<string>();
        var masks = new List<byte>();
        // Keyed by instance, so states and blend trees that use the same clip object share one
        // ClipNode, while two separate clips with equal content get one each.
        var clipNodes = new Dictionary<AnimationClip, ClipNode>(ReferenceEqualityComparer.Instance);
        States = new StateNode[source.States.Count];
        for (var i = 0; i < States.Length; i++)
        {
            var state = source.States[i];
            _stateIndex[state.Name] = i;
            var motion = NodeFor(state.Motion, paths, masks, clipNodes);
            States[i] = new StateNode(state, motion);
            // The largest number of clips a single state can need; a plain clip counts as 1, so
            // the result is at least 1 for a controller that has states.
            MaxBlendChildren = Math.Max(MaxBlendChildren, motion is BlendNode blend ? blend.Children.Length : 1);
        }

        for (var i = 0; i < States.Length; i++)
        {
            States[i].Transitions = CompileTransitions(source.States[i].Transitions);
        }

        AnyState = CompileTransitions(source.AnyStateTransitions);
        // This is the state's own Index, while States is filled by position in the source list, so
        // the two numberings have to agree. Transition destinations depend on the same match.
        DefaultState = source.DefaultState.Index;
        // The lists are copied only now because any state's motion may still have added a bone or
        // widened a mask.
        Paths = paths.ToArray();
        Masks = masks.ToArray();
        // Freezing comes after every check, so a controller rejected above freezes none of its
        // motions here.
        foreach (var state in source.States)
        {
            state.Motion.Freeze();
            if (state.Motion is BlendTree2D tree)
            {
                foreach (var clip in tree.Clips)
                {
                    clip.Freeze();
                }
            }
        }
    }

    public AnimatorController Source { get; }

    public string[] Paths { get; }

    /// <summary>Which parts of each bone's pose any clip moves; the rest is never written.</summary>
    public byte[] Masks { get; }

    public AnimatorParameterType[] ParameterTypes { get; }

    public float[] DefaultFloats { get; }

    public int[] DefaultInts { get; }

    public StateNode[] States { get; }

    public TransitionNode[] AnyState { get; }

    public int DefaultState { get; }

    public int MaxBlendChildren { get; }

    /// <summary>
    /// Gives -1 for an unknown name, so callers must test the result before indexing with it.
    /// Matching is ordinal and therefore case-sensitive.
    /// </summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var index) ? index : -1;

    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var index) ? index : -1;

    /// <summary>True the first time a given complaint is made for this controller, so a crowd of characters logs it once.</summary>
    public bool FirstWarning(string name, int kind)
    {
        // HashSet is not safe for concurrent writes, so the lock keeps the test and the insertion
        // a single step when animators on different threads warn at once.
        lock (_warnLock)
        {
            return _warned.Add((name, kind));
        }
    }

    private MotionNode NodeFor(Motion motion, List<string> paths, List<byte> masks, Dictionary<AnimationClip, ClipNode> clips)
    {
        switch (motion)
        {
            case AnimationClip clip:
                return ClipNodeFor(clip, paths, masks, clips);
            case BlendTree2D tree:
                tree.Prepare();
                var children = new ClipNode[tree.Clips.Count];
                for (var i = 0; i < children.Length; i++)
                {
                    children[i] = ClipNodeFor(tree.Clips[i], paths, masks, clips);
                }

                // Each use of a tree gets its own BlendNode, but the children come from the shared
                // clip nodes. Both blend parameters are resolved here, so a missing or non-float
                // one fails at compile time.
                return new BlendNode(tree, children, FloatParameter(tree.ParameterX, tree.Name), FloatParameter(tree.ParameterY, tree.Name));
            default:
                throw new InvalidOperationException($"'{motion.Name}' is a kind of motion the controller cannot play.");
        }
    }

    /// <summary>
    /// Maps each track of a clip to a slot in the bone list shared by the whole controller. If the
    /// first clip moves "hips" and "spine", its slots are [0, 1]; a second clip moving "spine" and
    /// "arm" gets [1, 2], reusing the spine's slot and adding one.
    /// </summary>
    private ClipNode ClipNodeFor(AnimationClip clip, List<string> paths, List<byte> masks, Dictionary<AnimationClip, ClipNode> clips)
    {
        if (clips.TryGetValue(clip, out var known))
        {
            return known;
        }

        var slots = new int[clip.Tracks.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            var track = clip.Tracks[i];
            var slot = paths.IndexOf(track.Path);
            if (slot < 0)
            {
                slot = paths.Count;
                paths.Add(track.Path);
                // Paths and masks grow together, so that one slot number is valid in both.
                masks.Add(0);
            }

            // Starts from what earlier clips recorded and only adds bits: if one clip moves a
            // bone's position and another its rotation, the mask ends as 1 | 2 = 3.
            var mask = masks[slot];
            if (track.HasPosition)
            {
                mask |= MovesPosition;
            }

            if (track.HasRotation)
            {
                mask |= MovesRotation;
            }

            if (track.HasScale)
            {
                mask |= MovesScale;
            }

            masks[slot] = mask;
            slots[i] = slot;
        }

        var node = new ClipNode(clip, slots);
        clips[clip] = node;
        return node;
    }

    /// <summary>
    /// Checks the type as well as the name, so that a blend never reads the float table for a
    /// parameter whose value is kept as an int.
    /// </summary>
    private int FloatParameter(string name, string user)
    {
        var index = ParameterIndex(name);
        if (index < 0 || ParameterTypes[index] != AnimatorParameterType.Float)
        {
            throw new InvalidOperationException($"Blend '{user}' of controller '{Source.Name}' needs a float parameter named '{name}'.");
        }

        return index;
    }

    private TransitionNode[] CompileTransitions(IReadOnlyList<AnimatorTransition> transitions)
    {
        var nodes = new TransitionNode[transitions.Count];
        for (var i = 0; i < nodes.Length; i++)
        {
            var t = transitions[i];
            // Text for error messages only; a transition without a source state is one that starts
            // from any state.
            var where = t.Source is null ? $"any state → {t.Destination.Name}" : $"{t.Source.Name} → {t.Destination.Name}";
            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                throw new InvalidOperationException($"Transition {where} of '{Source.Name}' has neither a condition nor an exit time, so it would fire every frame.");
            }

            var conditions = new ConditionNode[t.Conditions.Count];
            for (var c = 0; c < conditions.Length; c++)
            {
                conditions[c] = CompileCondition(t.Conditions[c], where);
            }

            nodes[i] = new TransitionNode(t.Destination.Index, t.Duration, t.Offset, t.HasExitTime, t.ExitTime, t.CanTransitionToSelf, conditions);
        }

        return nodes;
    }

    /// <summary>
    /// Resolves the parameter and rejects modes that do not suit its type. Holds relies on this
    /// check, because its fallback branches assume that only the permitted modes can reach them.
    /// </summary>
    private ConditionNode CompileCondition(AnimatorCondition condition, string where)
    {
        var index = ParameterIndex(condition.Parameter);
        if (index < 0)
        {
            throw new InvalidOperationException($"Transition {where} of '{Source.Name}' tests '{condition.Parameter}', which is not a parameter.");
        }

        var type = ParameterTypes[index];
        var fits = type switch
        {
            AnimatorParameterType.Trigger => condition.Mode == AnimatorConditionMode.If,
            AnimatorParameterType.Bool => condition.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Int => condition.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
                or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
            _ => condition.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        };
        if (!fits)
        {
            throw new InvalidOperationException($"Transition {where} of '{Source.Name}' tests {type} '{condition.Parameter}' with {condition.Mode}, which does not apply to a {type}.");
        }

        return new ConditionNode(index, condition.Mode, condition.Threshold, type);
    }
}

internal abstract class MotionNode;

internal sealed class ClipNode(AnimationClip clip, int[] slots) : MotionNode
{
    public AnimationClip Clip { get; } = clip;

    /// <summary>For each of the clip's tracks, its slot in the controller's bone list.</summary>
    public int[] Slots { get; } = slots;

    /// <summary>
    /// Slots was built in track order, so index i must still mean the same track in both lists. The
    /// pose needs a slot for every entry in the controller's Paths, and only the slots of this
    /// clip's tracks are passed on for writing.
    /// </summary>
    public void Sample(float time, PoseBuffer pose)
    {
        var tracks = Clip.Tracks;
        for (var i = 0; i < Slots.Length; i++)
        {
            tracks[i].Sample(time, pose, Slots[i]);
        }
    }
}

internal sealed class BlendNode(BlendTree2D tree, ClipNode[] children, int parameterX, int parameterY) : MotionNode
{
    public BlendTree2D Tree { get; } = tree;

    public ClipNode[] Children { get; } = children;

    /// <summary>
    /// Index into the controller's parameter tables, already checked to be a float parameter.
    /// </summary>
    public int ParameterX { get; } = parameterX;

    public int ParameterY { get; } = parameterY;
}

internal sealed class StateNode(AnimatorState state, MotionNode motion)
{
    public AnimatorState State { get; } = state;

    public string Name => State.Name;

    public MotionNode Motion { get; } = motion;

    /// <summary>
    /// Loop and Speed are copied when the node is built, so later changes to the source state do
    /// not show here, whereas Name is read through the state each time.
    /// </summary>
    public bool Loop { get; } = state.Loop;

    public float Speed { get; } = state.Speed;

    /// <summary>
    /// Empty until the constructor's second pass over the states assigns the compiled list.
    /// </summary>
    public TransitionNode[] Transitions { get; set; } = Array.Empty<TransitionNode>();
}

internal sealed class TransitionNode(int destination, float duration, float offset, bool hasExitTime, float exitTime, bool toSelf, ConditionNode[] conditions)
{
    public int Destination { get; } = destination;

    public float Duration { get; } = duration;

    public float Offset { get; } = offset;

    public bool HasExitTime { get; } = hasExitTime;

    public float ExitTime { get; } = exitTime;

    public bool CanTransitionToSelf { get; } = toSelf;

    public ConditionNode[] Conditions { get; } = conditions;
}

internal readonly record struct ConditionNode(int Parameter, AnimatorConditionMode Mode, float Threshold, AnimatorParameterType Type)
{
    /// <summary>
    /// Only reads the arrays, so a trigger that passes stays set until the caller clears it. Both
    /// arrays are indexed by parameter number, with bools and triggers kept as ints.
    /// </summary>
    public bool Holds(float[] floats, int[] ints)
    {
        switch (Type)
        {
            case AnimatorParameterType.Float:
                var f = floats[Parameter];
                // Both comparisons are strict: a value exactly at the threshold satisfies neither.
                return Mode == AnimatorConditionMode.Greater ? f > Threshold : f < Threshold;
            case AnimatorParameterType.Int:
                var i = ints[Parameter];
                return Mode switch
                {
                    AnimatorConditionMode.Greater => i > Threshold,
                    AnimatorConditionMode.Less => i < Threshold,
                    AnimatorConditionMode.Equals => i == (int)MathF.Round(Threshold),
                    _ => i != (int)MathF.Round(Threshold),
                };
            default:
                // Covers bools and triggers, where any nonzero value counts as on.
                var on = ints[Parameter] != 0;
                return Mode == AnimatorConditionMode.IfNot ? !on : on;
        }
    }
}

/// <summary>Rest pose of one bone, taken when the animator binds.</summary>
internal readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
