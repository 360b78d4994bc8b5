using Beamstride.Engine.Core;

namespace Beamstride.Engine.Physics;

/// <summary>
/// The behaviours on one object whose types override a trigger or a collision callback, in the
/// order of the object's components. Contacts go on for many steps, and an enemy carries a dozen
/// components of which one or two listen: looking them up once saves walking all of them for every
/// contact of every step. Whether each is running is still asked at every delivery. A field of
/// the collider (or body) it serves, so that keeping it costs no object of its own.
/// </summary>
internal struct ContactListeners
{
    // Never added to: what an object without listeners of a kind hands out.
    private static readonly List<Behaviour> None = new();

    // Made when the object first has a listener of the kind; most colliders (ground, coins, zones)
    // have none on one side or both.
    private List<Behaviour>? _triggers;
    private List<Behaviour>? _collisions;
    private GameObject? _object;
    // Components counted at the last look, plus one, so that the default value means "never looked".
    private int _countPlusOne;
    private Component? _last;

    /// <summary>The listeners of <paramref name="obj"/>, to triggers or to collisions, rebuilt when its components changed.</summary>
    public List<Behaviour> Of(GameObject obj, bool triggers)
    {
        var components = obj.Components;
        var count = components.Count;

        // Components are only ever appended or taken out, so a change always shows in the count or
        // in which component comes last.
        var last = count == 0 ? null : components[count - 1];
        if (!ReferenceEquals(obj, _object) || count + 1 != _countPlusOne || !ReferenceEquals(last, _last))
        {
            Rebuild(obj, count, last);
        }

        return (triggers ? _triggers : _collisions) ?? None;
    }

    private void Rebuild(GameObject obj, int count, Component? last)
    {
        _object = obj;
        _countPlusOne = count + 1;
        _last = last;
        _triggers?.Clear();
        _collisions?.Clear();
        var components = obj.Components;
        for (var i = 0; i < count; i++)
        {
            if (components[i] is not Behaviour behaviour)
            {
                continue;
            }

            var info = behaviour.TypeInfo;
            if (info.ListensToTriggers)
            {
                (_triggers ??= new List<Behaviour>()).Add(behaviour);
            }

            if (info.ListensToCollisions)
            {
                (_collisions ??= new List<Behaviour>()).Add(behaviour);
            }
        }
    }
}
