namespace Beamstride.Game.UI.EndLevel;

/// <summary>
/// Where each zone of the multiplier slider lies along one pass of the arrow (0 to 1). The ranges
/// are symmetric about 0.5, so the outward and the return pass agree; bounds are inclusive and a
/// later zone wins at a shared bound, because zones are tested red, yellow, green.
/// </summary>
public static class SliderZones
{
    /// <summary>The zones in the order they are tested.</summary>
    public static readonly SliderZone[] TestOrder = [SliderZone.Red, SliderZone.Yellow, SliderZone.Green];

    /// <summary>True when <paramref name="value"/> lies between the two bounds, both included, whichever is larger.</summary>
    public static bool IsBetween(float value, float bound1, float bound2) =>
        value >= MathF.Min(bound1, bound2) && value <= MathF.Max(bound1, bound2);

    /// <summary>Whether the arrow at <paramref name="v"/> of its pass stands in <paramref name="zone"/>.</summary>
    public static bool Contains(SliderZone zone, float v) => zone switch
    {
        SliderZone.Red => IsBetween(v, 0f, 0.25f) || IsBetween(v, 0.75f, 1f),
        SliderZone.Yellow => IsBetween(v, 0.25f, 0.45f) || IsBetween(v, 0.55f, 0.75f),
        SliderZone.Green => IsBetween(v, 0.45f, 0.55f),
        _ => false,
    };

    /// <summary>The zone that wins at <paramref name="v"/>: the last one in test order that contains it.</summary>
    public static SliderZone? ZoneAt(float v)
    {
        SliderZone? found = null;
        foreach (var zone in TestOrder)
        {
            if (Contains(zone, v))
            {
                found = zone;
            }
        }

        return found;
    }
}
