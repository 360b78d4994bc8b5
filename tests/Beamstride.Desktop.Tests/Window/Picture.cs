/*
 * Holds a picture's pixels in managed memory so that tests can check its colours. The private
 * constructor leaves Load as the way in: Raylib decodes the file, the pixels are copied out, and
 * the native image is released even when an assertion fails. The indexer reads that copy, and both
 * counting methods go through it.
 */
using Raylib_cs;

namespace Beamstride.Desktop.Tests.Window;

/// <summary>A PNG read back for checking colours, through Raylib's image loader (no window needed).</summary>
internal sealed unsafe class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"'{path}' was not written");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"'{path}' is not a readable PNG");
            // The buffer size below and the indexer both rely on exactly four bytes per pixel,
            // whatever layout the file decoded to.
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y) counted from the top-left corner, as a picture viewer shows it.</summary>
    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Rows follow one another: at width 540, pixel (2, 1) starts at byte (540 + 2) × 4 =
            // 2168.
            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>
    /// The largest difference in a single channel: (10, 20, 30) and (12, 15, 30) are 5 apart.
    /// </summary>
    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>How many pixels of the rectangle are within <paramref name="tolerance"/> of a colour.</summary>
    public int Count(int x0, int y0, int x1, int y1, (int R, int G, int B) color, int tolerance)
    {
        var n = 0;
        // The far edges are exclusive: 0 to 10 covers ten rows.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Distance(this[x, y], color) <= tolerance)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Samples a grid from the top-left corner; step must be at least 1 for the loops to advance.
    /// </summary>
    public int DistinctColours(int step)
    {
        var seen = new HashSet<(int, int, int)>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                seen.Add(this[x, y]);
            }
        }

        return seen.Count;
    }
}
