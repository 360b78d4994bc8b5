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
/// source. A mark whose parent was removed while it burned went with the parent; it is simply
/// forgotten.
/// </remarks>
public sealed class LaserDecals : IEndOfFrameSystem
{
    private readonly Scene _scene;
    private readonly Stack<GameObject> _spare = new();

    // Every mark burns for the same time, so they go out in the order they were placed.
    private readonly Queue<(GameObject Decal, double Due)> _burning = new();
    private GameObject? _template;

    private LaserDecals(Scene scene) => _scene = scene;

    public static LaserDecals Of(Scene scene) => scene.GetOrAddSystem(static s => new LaserDecals(s));

    /// <summary>Marks parked for reuse.</summary>
    public int SpareCount => _spare.Count;

    /// <summary>Marks placed and not yet burnt out (some may have gone with their parents).</summary>
    public int BurningCount => _burning.Count;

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
            t.SetLocalPositionAndRotation(
                Vector3.Transform(position, parent.WorldToLocal),
                Quaternion.Inverse(parent.Rotation) * rotation);
            decal.SetActive(true);
        }

        _burning.Enqueue((decal, _scene.Clock.TimeAsDouble + seconds));
        return decal;
    }

    public void EndOfFrame()
    {
        if (_burning.Count == 0)
        {
            return;
        }

        // The same slack as the scene's own timed removals.
        var now = _scene.Clock.TimeAsDouble + 1e-9;
        while (_burning.Count > 0 && _burning.Peek().Due <= now)
        {
            var decal = _burning.Dequeue().Decal;
            if (!decal.Exists())
            {
                continue;
            }

            decal.SetActive(false);
            decal.Transform.SetParent(null, false);
            _spare.Push(decal);
        }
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
        }

        return null;
    }

    private void DropSpares()
    {
        while (_spare.Count > 0)
        {
            _scene.Destroy(_spare.Pop());
        }
    }
}
