namespace Beamstride.Game.Powers.Zone;

/// <summary>
/// What a level's upgrade zone asks for each of its upgrades, in order. The first few come cheap so
/// the first level-up arrives within the opening waves; later ones cost more as kills pay better.
/// </summary>
public static class UpgradePrices
{
    /// <summary>Upgrades one zone sells; after the last it is maxed.</summary>
    public const int Count = 30;

    /// <summary>A fresh table of the thirty prices; each zone gets its own, which content may change.</summary>
    public static int[] CreateTable()
    {
        var table = new int[Count];
        for (var i = 0; i < Count; i++)
        {
            table[i] = i switch
            {
                < 3 => 20,
                < 6 => 30,
                < 12 => 35,
                < 18 => 55,
                < 24 => 70,
                _ => 80,
            };
        }

        return table;
    }
}
