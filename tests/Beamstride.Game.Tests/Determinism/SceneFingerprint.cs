using System.Globalization;
using System.Text;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Tests.Determinism;

/// <summary>
/// A cheap digest of where a scene stands after a frame: every object's name, active flag and
/// local pose bit for bit, how many objects there are and how many random numbers were drawn.
/// Two runs that ever take a different turn differ here from that frame on.
/// </summary>
internal static class SceneFingerprint
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The digest of the scene, leaving out the subtrees <paramref name="skip"/> accepts.</summary>
    public static ulong Of(Scene scene, Func<GameObject, bool>? skip = null)
    {
        var hash = Offset;
        var count = 0;
        foreach (var root in scene.Roots)
        {
            if (skip is null || !skip(root))
            {
                Mix(root, ref hash, ref count);
            }
        }

        hash = Step(hash, (ulong)count);
        return Step(hash, (ulong)scene.Random.DrawCount);
    }

    /// <summary>One line per object, in walking order, for telling where two runs parted.</summary>
    public static List<string> Describe(Scene scene, Func<GameObject, bool>? skip = null)
    {
        var lines = new List<string> { $"random draws {scene.Random.DrawCount}" };
        foreach (var root in scene.Roots)
        {
            if (skip is null || !skip(root))
            {
                Describe(root, 0, lines);
            }
        }

        return lines;
    }

    private static void Mix(GameObject obj, ref ulong hash, ref int count)
    {
        count++;
        foreach (var c in obj.Name)
        {
            hash = Step(hash, c);
        }

        var t = obj.Transform;
        hash = Step(hash, obj.ActiveSelf ? 1UL : 0UL);
        foreach (var value in Pose(t))
        {
            hash = Step(hash, (uint)BitConverter.SingleToInt32Bits(value));
        }

        foreach (var child in t.Children)
        {
            Mix(child.GameObject, ref hash, ref count);
        }
    }

    private static void Describe(GameObject obj, int depth, List<string> lines)
    {
        var text = new StringBuilder().Append(' ', depth).Append(obj.Name).Append(obj.ActiveSelf ? " on" : " off");
        foreach (var value in Pose(obj.Transform))
        {
            text.Append(' ').Append(value.ToString("R", CultureInfo.InvariantCulture));
        }

        lines.Add(text.ToString());
        foreach (var child in obj.Transform.Children)
        {
            Describe(child.GameObject, depth + 1, lines);
        }
    }

    private static float[] Pose(Transform t)
    {
        var p = t.LocalPosition;
        var r = t.LocalRotation;
        var s = t.LocalScale;
        return [p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, s.X, s.Y, s.Z];
    }

    private static ulong Step(ulong hash, ulong value) => (hash ^ value) * Prime;
}
