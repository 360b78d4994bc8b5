using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Player;

/// <summary>
/// The scorch marks the lasers leave. A beam resting on an enemy leaves one every few frames, and
/// cloning the template for each was the largest allocation of a fight; a mark that has burnt out
/// is parked, inactive, and placed again instead of being removed.
/// </summary>
/// <remarks>
/// A mark lives exactly as long as a clone with a timed removal did, and goes out at the same point
/// of the frame: at its end, after every update, where the scene would have removed it. So its
/// embers emit in the same frames as before, and draw the same numbers from the scene's random
/// source. Marks on an enemy whose body is being removed are taken back at the end of that frame,
/// just before the body goes, and come back as the template made them (a cut body's renderers,
/// the mark's among them, are switched off); a mark whose parent was removed any other way went
/// with it and is simply forgotten.
/// </remarks>
public sealed class LaserDecals : IEndOfFrameSystem
{
    private readonly Scene _scene;
    private readonly Stack<GameObject> _spare = new();

    // Every mark burns for the same time, so they go out in the order they were placed. A mark
    // taken back early may be burning again by the time its old entry comes due: each placement
    // has a number, and only the entry of the mark's latest placement puts it out.
    private readonly Queue<(GameObject Decal, double Due, int Placement)> _burning = new();
    private readonly Dictionary<GameObject, int> _placement = new();
    private readonly List<Transform> _bodiesGoing = new();
    private GameObject? _template;
    private int _placements;

    private LaserDecals(Scene scene) => _scene = scene;

    public static LaserDecals Of(Scene scene) => scene.GetOrAddSystem(static s => new LaserDecals(s));

    /// <summary>Marks parked for reuse.</summary>
    public int SpareCount => _spare.Count;

    /// <summary>Marks placed and not yet burnt out or taken back.</summary>
    public int BurningCount { get; private set; }

    /// <summary>
    /// Puts a mark made from <paramref name="template"/> at a world pose under <paramref name="parent"/>,
    /// as <see cref="Scene.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/> would, and takes
    /// it away again after <paramref name="seconds"/> of game time.
    /// </summary>
    public GameObject Place(GameObject template, Vector3 position, Quaternion rotation, Transform parent, float seconds)
    {
        if (!ReferenceEquals(template, _template))
        {
            // Marks of another template must not come back as this one.
            DropSpares();
            _template = template;
        }

        var decal = TakeSpare();
        if (decal is null)
        {
            decal = _scene.Instantiate(template, position, rotation, parent);
        }
        else
        {
            var t = decal.Transform;
            t.SetParent(parent, false);
            t.LocalScale = template.Transform.LocalScale;
            RestoreParts(template, decal);
            t.SetLocalPositionAndRotation(
                Vector3.Transform(position, parent.WorldToLocal),
                Quaternion.Inverse(parent.Rotation) * rotation);
            decal.SetActive(true);
        }

        var placement = ++_placements;
        _placement[decal] = placement;
        _burning.Enqueue((decal, _scene.Clock.TimeAsDouble + seconds, placement));
        BurningCount++;
        return decal;
    }

    /// <summary>
    /// <paramref name="body"/> is removed at the end of this frame: the marks burning on it are
    /// taken back then, just before it goes, instead of going with it.
    /// </summary>
    public void TakeBackFrom(GameObject body)
    {
        if (BurningCount > 0)
        {
            _bodiesGoing.Add(body.Transform);
        }
    }

    public void EndOfFrame()
    {
        if (_bodiesGoing.Count > 0)
        {
            TakeBackFromBodies();
        }

        if (_burning.Count == 0)
        {
            return;
        }

        // The same slack as the scene's own timed removals.
        var now = _scene.Clock.TimeAsDouble + 1e-9;
        while (_burning.Count > 0 && _burning.Peek().Due <= now)
        {
            var (decal, _, placement) = _burning.Dequeue();
            if (!IsLatest(decal, placement))
            {
                continue;
            }

            BurningCount--;
            if (decal.Exists())
            {
                Park(decal);
            }
            else
            {
                _placement.Remove(decal);
            }
        }
    }

    private void TakeBackFromBodies()
    {
        foreach (var (decal, _, placement) in _burning)
        {
            if (!IsLatest(decal, placement) || !decal.Exists())
            {
                continue;
            }

            for (var i = 0; i < _bodiesGoing.Count; i++)
            {
                var body = _bodiesGoing[i];
                if (body.Exists() && decal.Transform.IsChildOf(body))
                {
                    // Its entry stays queued but is no longer the latest, so it will be passed over.
                    _placement[decal] = 0;
                    BurningCount--;
                    Park(decal);
                    break;
                }
            }
        }

        _bodiesGoing.Clear();
    }

    /// <summary>
    /// Puts back what the mark's time on a body may have changed below its root: a cut body's
    /// renderers are switched off when the pieces take over its look, and a mark on it is one of
    /// them. The copy has the template's shape, so the two are walked side by side.
    /// </summary>
    private static void RestoreParts(GameObject template, GameObject decal)
    {
        var from = template.Components;
        var to = decal.Components;
        if (from.Count == to.Count)
        {
            for (var i = 0; i < from.Count; i++)
            {
                if (from[i] is Behaviour original && to[i] is Behaviour copy && copy.Enabled != original.Enabled)
                {
                    copy.Enabled = original.Enabled;
                }
            }
        }

        var source = template.Transform;
        var target = decal.Transform;
        var children = Math.Min(source.ChildCount, target.ChildCount);
        for (var i = 0; i < children; i++)
        {
            var original = source.GetChild(i);
            var copy = target.GetChild(i);
            copy.SetLocalPositionAndRotation(original.LocalPosition, original.LocalRotation);
            copy.LocalScale = original.LocalScale;
            copy.GameObject.SetActive(original.GameObject.ActiveSelf);
            RestoreParts(original.GameObject, copy.GameObject);
        }
    }

    private bool IsLatest(GameObject decal, int placement) =>
        _placement.TryGetValue(decal, out var latest) && latest == placement;

    private void Park(GameObject decal)
    {
        decal.SetActive(false);
        decal.Transform.SetParent(null, false);
        _spare.Push(decal);
    }

    private GameObject? TakeSpare()
    {
        while (_spare.Count > 0)
        {
            var decal = _spare.Pop();
            if (decal.Exists())
            {
                return decal;
            }

            _placement.Remove(decal);
        }

        return null;
    }

    private void DropSpares()
    {
        while (_spare.Count > 0)
        {
            var decal = _spare.Pop();
            _placement.Remove(decal);
            _scene.Destroy(decal);
        }
    }
}
