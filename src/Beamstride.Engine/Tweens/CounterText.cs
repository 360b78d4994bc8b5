using System.Globalization;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// Decimal texts of counter values. Coin counters run through the same few thousand numbers all game,
/// so the plain texts of 0 to 65535 are made once and kept; other numbers, and texts with group
/// separators, are formatted each time they change.
/// </summary>
internal static class CounterText
{
    private const int ChunkBits = 8;
    private const int ChunkSize = 1 << ChunkBits;
    private const int Limit = 1 << 16;

    private static readonly string?[]?[] s_chunks = new string?[Limit / ChunkSize][];

    internal static string Format(int value, bool groupSeparators)
    {
        if (groupSeparators)
        {
            return value.ToString("N0", CultureInfo.InvariantCulture);
        }

        if ((uint)value >= Limit)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        // Tests run scenes on several threads: a lost race only means a text is made twice.
        var chunk = s_chunks[value >> ChunkBits] ??= new string?[ChunkSize];
        return chunk[value & (ChunkSize - 1)] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
