using Beamstride.Engine.Core;

namespace Beamstride.Engine.Animation;

/// <summary>
/// Steps every active <see cref="Animator"/> of a scene in one pass, after the tweens and before
/// <c>LateUpdate</c> (so the camera rig and late code see this frame's poses). Made by the first
/// animator that becomes active.
/// </summary>
public sealed class AnimationSystem : IUpdateSystem
{
    /// <summary>After the tween runner (order 0).</summary>
    public const int UpdateOrder = 100;

    private readonly Scene _scene;
    private readonly List<Animator?> _animators = new();
    private int _holes;

    public AnimationSystem(Scene scene)
    {
        _scene = scene;
    }

    public int Order => UpdateOrder;

    /// <summary>Animators being stepped.</summary>
    public int Count => _animators.Count - _holes;

    public void Update()
    {
        Compact();

        // Game time: at time scale 0 every character holds its pose and its pending triggers.
        var dt = _scene.Clock.FrameDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            if (animator is null)
            {
                continue;
            }

            try
            {
                animator.Tick(dt);
            }
            catch (Exception e)
            {
                _scene.ReportException(e, $"animation of {animator}");
            }
        }

        Compact();
    }

    internal void Add(Animator animator)
    {
        animator.systemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.systemSlot;
        if (slot >= 0 && slot < _animators.Count && ReferenceEquals(_animators[slot], animator))
        {
            // Leave a hole: the pass may be walking the list right now (an event handler disabling a character).
            _animators[slot] = null;
            _holes++;
        }

        animator.systemSlot = -1;
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _animators.Count; read++)
        {
            var animator = _animators[read];
            if (animator is null)
            {
                continue;
            }

            animator.systemSlot = write;
            _animators[write++] = animator;
        }

        _animators.RemoveRange(write, _animators.Count - write);
        _holes = 0;
    }
}
