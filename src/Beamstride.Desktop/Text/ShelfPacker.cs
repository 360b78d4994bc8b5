namespace Beamstride.Desktop.Text;

/// <summary>Places rectangles in rows ("shelves") of a texture of fixed width; the height grows as needed.</summary>
public static class ShelfPacker
{
    /// <summary>
    /// Positions for each size (in the order given) in a texture <paramref name="width"/> wide, with
    /// <paramref name="gap"/> pixels between neighbours, and the height used, rounded up to a power of two.
    /// </summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int width, int gap, out int height)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var positions = new (int X, int Y)[sizes.Count];
        int x = gap, y = gap, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + (2 * gap) > width)
            {
                throw new ArgumentException($"A {w}-pixel-wide rectangle does not fit a {width}-pixel-wide texture.", nameof(sizes));
            }

            if (x + w + gap > width)
            {
                x = gap;
                y += shelf + gap;
                shelf = 0;
            }

            positions[i] = (x, y);
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }

        var used = y + shelf + gap;
        height = 1;
        while (height < used)
        {
            height *= 2;
        }

        return positions;
    }
}
