using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Core;

/// <summary>
/// Short-lived effects made from templates: the lasers' scorch marks, the dust under a boss's feet,
/// the burst where an enemy dies, a rocket's blast, and the shots themselves (turret bullets and
/// missiles, which an enemy they strike gives back early through <see cref="TakeBack"/>). A beam resting on an enemy leaves a mark every few frames and a
/// boss raises dust at every step, and cloning the template each time was the largest allocation
/// of a fight; an effect that has run its time is parked, inactive, and placed again instead of
/// being removed.
/// </summary>
/// <remarks>
/// An effect lives exactly as long as a clone with a timed removal did, and goes out at the same
/// point of the frame: at its end, after every update, where the scene would have removed it. So
/// its particles emit in the same frames as before, and draw the same numbers from the scene's
/// random source. Effects on an enemy whose body is being removed are taken back at the end of that
/// frame, just before the body goes, and come back as the template made them (a cut body's
/// renderers, a mark's among them, are switched off). So are effects on anything else whose removal
/// is queued for this frame (a cut piece, a broken wall); only an effect whose parent was removed
/// at once, or with a delay of its own, goes with it and is forgotten.
/// </remarks>
public sealed class EffectPool : IEndOfFrameSystem
{
    private readonly Scene _scene;
    private readonly Dictionary<GameObject, Stack<GameObject>> _spare = new();

    // In the order they were placed. An effect taken back early may be out again by the time its
    // old entry comes due: each placement has a number, and only the entry of an effect's latest
    // placement puts it out.
    private readonly List<Burning> _burning = new();
    private readonly Dictionary<GameObject, int> _placement = new();
    private readonly List<Transform> _bodiesGoing = new();
    private readonly List<GameObject> _takenBack = new();
    private int _placements;

    private EffectPool(Scene scene) => _scene = scene;

    private readonly record struct Burning(GameObject Effect, GameObject Template, double Due, int Placement);

    public static EffectPool Of(Scene scene) => scene.GetOrAddSystem(static s => new EffectPool(s));

    /// <summary>Effects made from <paramref name="template"/> parked for reuse.</summary>
    public int SpareCount(GameObject template) => _spare.TryGetValue(template, out var spare) ? spare.Count : 0;

    /// <summary>Effects placed and not yet run out or taken back.</summary>
    public int BurningCount { get; private set; }

    /// <summary>
    /// Puts an effect made from <paramref name="template"/> at a world pose under <paramref name="parent"/>
    /// (or at the top of the scene), as <see cref="Scene.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>
    /// would, and takes it away again after <paramref name="seconds"/> of game time.
    /// </summary>
    public GameObject Place(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, float seconds)
    {
        var effect = TakeSpare(template);
        if (effect is null)
        {
            effect = _scene.Instantiate(template, position, rotation, parent);
        }
        else
        {
            var t = effect.Transform;
            t.SetParent(parent, false);
            t.LocalScale = template.Transform.LocalScale;
            RestoreParts(template, effect);
            t.SetPositionAndRotation(position, rotation);

            effect.SetActive(true);
            if (effect.GetComponent<Rigidbody>() is { } body)
            {
                // A fresh copy starts at rest; a parked one kept what it had when it went.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        var placement = ++_placements;
        _placement[effect] = placement;
        _burning.Add(new Burning(effect, template, _scene.Clock.TimeAsDouble + seconds, placement));
        BurningCount++;
        return effect;
    }

    /// <summary>
    /// Which placement of <paramref name="effect"/> is out now: a number that changes each time the
    /// effect is placed again, 0 while it is parked or when it is not the pool's.
    /// </summary>
    public int PlacementOf(GameObject effect) => _placement.TryGetValue(effect, out var placement) ? placement : 0;

    /// <summary>
    /// Ends <paramref name="effect"/>'s time early: it goes out at the end of this frame, where a
    /// removal would have taken it. Something the pool did not place is simply removed.
    /// </summary>
    public void TakeBack(GameObject effect)
    {
        if (PlacementOf(effect) == 0)
        {
            _scene.Destroy(effect);
            return;
        }

        if (!_takenBack.Contains(effect))
        {
            _takenBack.Add(effect);
        }
    }

    /// <summary>
    /// <paramref name="body"/> is removed at the end of this frame: the effects on it are taken
    /// back then, just before it goes, instead of going with it.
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
        if (_burning.Count == 0)
        {
            _bodiesGoing.Clear();
            _takenBack.Clear();
            return;
        }

        // The same slack as the scene's own timed removals.
        var now = _scene.Clock.TimeAsDouble + 1e-9;
        var kept = 0;
        for (var i = 0; i < _burning.Count; i++)
        {
            var entry = _burning[i];
            if (!IsLatest(entry.Effect, entry.Placement))
            {
                continue;
            }

            if (!entry.Effect.Exists())
            {
                BurningCount--;
                _placement.Remove(entry.Effect);
                continue;
            }

            if (entry.Due <= now || IsOnGoingBody(entry.Effect) || IsUnderRemoval(entry.Effect) || _takenBack.Contains(entry.Effect))
            {
                BurningCount--;
                Park(entry.Effect, entry.Template);
                continue;
            }

            _burning[kept++] = entry;
        }

        _burning.RemoveRange(kept, _burning.Count - kept);
        _bodiesGoing.Clear();
        _takenBack.Clear();
    }

    /// <summary>
    /// Whether something the effect hangs on is being removed this frame (a cut piece shrinking
    /// away, a broken wall): the effect is parked before it, not lost with it.
    /// </summary>
    private static bool IsUnderRemoval(GameObject effect)
    {
        for (var t = effect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsRemovalQueued)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsOnGoingBody(GameObject effect)
    {
        for (var i = 0; i < _bodiesGoing.Count; i++)
        {
            var body = _bodiesGoing[i];
            if (body.Exists() && effect.Transform.IsChildOf(body))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts back what the effect's time on a body may have changed below its root: a cut body's
    /// renderers are switched off when the pieces take over its look, and a mark on it is one of
    /// them. The copy has the template's shape, so the two are walked side by side.
    /// </summary>
    private static void RestoreParts(GameObject template, GameObject effect)
    {
        var from = template.Components;
        var to = effect.Components;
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
        var target = effect.Transform;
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

    private bool IsLatest(GameObject effect, int placement) =>
        _placement.TryGetValue(effect, out var latest) && latest == placement;

    private void Park(GameObject effect, GameObject template)
    {
        _placement[effect] = 0;
        // A removed copy's tweens died with it; a parked one's must not move it while it waits.
        Tween.KillTarget(effect.Transform);
        effect.SetActive(false);
        effect.Transform.SetParent(null, false);
        if (!_spare.TryGetValue(template, out var spare))
        {
            spare = new Stack<GameObject>();
            _spare.Add(template, spare);
        }

        spare.Push(effect);
    }

    private GameObject? TakeSpare(GameObject template)
    {
        if (!_spare.TryGetValue(template, out var spare))
        {
            return null;
        }

        while (spare.Count > 0)
        {
            var effect = spare.Pop();
            if (effect.Exists())
            {
                return effect;
            }

            _placement.Remove(effect);
        }

        return null;
    }
}
