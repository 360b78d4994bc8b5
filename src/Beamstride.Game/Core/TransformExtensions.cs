using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Core;

/// <summary>
/// Searches below an object by tag or name, and number formatting for display.
/// </summary>
/// <remarks>
/// The searches look at the descendants of the given transform only, never at the transform
/// itself, depth first in sibling order: a child, then everything below it, then the next child.
/// Inactive descendants are searched too, since the things looked up this way (a shield waiting
/// to be switched on, a hat anchor on a template) are often inactive when they are looked for.
/// </remarks>
public static class TransformExtensions
{
    // "n0" … "n15", so the display formatting does not build a format string each time.
    private static readonly string[] s_numberFormats = CreateNumberFormats(16);

    public static GameObject? FindObjectWithTag(this Transform parent, string tag) =>
        FindFirst(parent, tag, byTag: true);

    public static GameObject? FindObjectWithName(this Transform parent, string name) =>
        FindFirst(parent, name, byTag: false);

    public static List<GameObject> FindObjectsWithTag(this Transform parent, string tag)
    {
        var results = new List<GameObject>();
        CollectAll(parent, tag, byTag: true, results);
        return results;
    }

    public static List<GameObject> FindObjectsWithName(this Transform parent, string name)
    {
        var results = new List<GameObject>();
        CollectAll(parent, name, byTag: false, results);
        return results;
    }

    /// <summary>False only when the value has a positive fraction; so negative fractions count as whole.</summary>
    public static bool IsInt(this float value) => !(value - MathF.Truncate(value) > 0f);

    /// <summary>
    /// A value with a positive fraction is written with group separators and exactly
    /// <paramref name="decimalCount"/> decimals in the current culture; anything else as its whole
    /// part (so −1.5 shows as −1).
    /// </summary>
    public static string FormattedText(this float value, int decimalCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(decimalCount);
        var whole = (int)value;
        if (value - whole > 0f)
        {
            var format = decimalCount < s_numberFormats.Length ? s_numberFormats[decimalCount] : "n" + decimalCount.ToString(CultureInfo.InvariantCulture);
            return value.ToString(format, CultureInfo.CurrentCulture);
        }

        return whole.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// <paramref name="v"/> stretched or shrunk to lie between <paramref name="min"/> and
    /// <paramref name="max"/> in length; a zero vector has no direction and stays zero.
    /// </summary>
    public static Vector3 ClampMagnitude(this Vector3 v, float max, float min)
    {
        var squared = ((double)v.X * v.X) + ((double)v.Y * v.Y) + ((double)v.Z * v.Z);
        if (squared == 0d)
        {
            return v;
        }

        if ((double)max * max < squared)
        {
            return v * (float)(max / Math.Sqrt(squared));
        }

        if (squared < (double)min * min)
        {
            return v * (float)(min / Math.Sqrt(squared));
        }

        return v;
    }

    private static GameObject? FindFirst(Transform parent, string key, bool byTag)
    {
        // Indexing rather than foreach: enumerating the read-only child list would box an enumerator.
        var count = parent.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = parent.GetChild(i);
            if (Matches(child.GameObject, key, byTag))
            {
                return child.GameObject;
            }

            var below = FindFirst(child, key, byTag);
            if (below is not null)
            {
                return below;
            }
        }

        return null;
    }

    private static void CollectAll(Transform parent, string key, bool byTag, List<GameObject> results)
    {
        var count = parent.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = parent.GetChild(i);
            if (Matches(child.GameObject, key, byTag))
            {
                results.Add(child.GameObject);
            }

            CollectAll(child, key, byTag, results);
        }
    }

    private static bool Matches(GameObject obj, string key, bool byTag) =>
        string.Equals(byTag ? obj.Tag : obj.Name, key, StringComparison.Ordinal);

    private static string[] CreateNumberFormats(int count)
    {
        var formats = new string[count];
        for (var i = 0; i < count; i++)
        {
            formats[i] = "n" + i.ToString(CultureInfo.InvariantCulture);
        }

        return formats;
    }
}
