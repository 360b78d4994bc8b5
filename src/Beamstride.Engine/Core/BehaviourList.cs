/*
 * Keeps behaviours in the order they were added, with each one storing its own index through the
 * two delegates, so adding and removing need no search. A negative slot means the behaviour is not
 * in this list. ForEach skips the holes that Remove leaves, and Compact closes them and rewrites
 * the slots once no pass is running. Passes may nest, which _iterating counts.
 */
namespace Beamstride.Engine.Core;

/// <summary>
/// The behaviours that take one frame step. Removal during iteration leaves a hole that is closed
/// after the pass; additions go to the end and are seen by the next pass.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;
    private int _holes;
    private int _iterating;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _items.Count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (_getSlot(behaviour) >= 0)
        {
            return;
        }

        _setSlot(behaviour, _items.Count);
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = _getSlot(behaviour);
        if (slot < 0)
        {
            return;
        }

        // Clearing the entry instead of removing it keeps the slots of later behaviours and the
        // index of a running pass valid.
        _items[slot] = null;
        _setSlot(behaviour, -1);
        _holes++;
        if (_iterating == 0)
        {
            Compact();
        }
    }

    public void ForEach(Scene scene, Action<Behaviour> step, string stepName)
    {
        _iterating++;
        try
        {
            // Fixed before the loop, so a behaviour added by a step is not reached in this pass.
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = _items[i];
                if (behaviour is null || !behaviour.running)
                {
                    continue;
                }

                try
                {
                    step(behaviour);
                }
                catch (Exception e)
                {
                    scene.ReportException(e, $"{stepName} of {behaviour}");
                }
            }
        }
        finally
        {
            _iterating--;
        }

        if (_iterating == 0 && _holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null)
            {
                continue;
            }

            // For [A, null, C], C moves from index 2 to 1, its slot becomes 1, and the tail from
            // index 2 is cut.
            _items[write] = behaviour;
            _setSlot(behaviour, write);
            write++;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
