/*
 * Checks the two steps that turn glyph bitmaps into a font texture. SignedDistanceField.Compute
 * measures each pixel's distance to the shape's edge, positive inside, and BuildGlyph also
 * shrinks, pads and packs those distances into bytes. ShelfPacker.Pack then places rectangles in a
 * texture of fixed width and reports the height it needs.
 */
using Beamstride.Desktop.Text;

namespace Beamstride.Desktop.Tests.Text;

public class DistanceFieldTests
{
    // A 20×20 image with a filled 10×10 square from (5, 5) to (14, 14).
    private static byte[] Square()
    {
        var pixels = new byte[20 * 20];
        for (var y = 5; y < 15; y++)
        {
            for (var x = 5; x < 15; x++)
            {
                pixels[(y * 20) + x] = 255;
            }
        }

        return pixels;
    }

    [Theory]
    [InlineData(9, 9, 4.5f)] // near the centre: 5 pixels in, less the half pixel to the edge
    [InlineData(5, 9, 0.5f)] // first pixel inside the edge
    [InlineData(4, 9, -0.5f)] // first pixel outside
    [InlineData(0, 9, -4.5f)]
    [InlineData(0, 0, -6.57f)] // diagonal from the corner: √(5² + 5²) − ½
    public void Distances_are_signed_euclidean_pixels_to_the_edge(int x, int y, float expected)
    {
        // At x = 9 the nearest outside pixel is x = 4, five away; the edge lies half a pixel
        // before its centre, which gives 4.5.
        var field = SignedDistanceField.Compute(Square(), 20, 20);
        Assert.Equal(expected, field[(y * 20) + x], 2);
    }

    [Fact]
    public void Glyph_fields_are_downsampled_padded_and_stored_as_bytes()
    {
        // A 40×40 coverage square drawn four times too big: 10×10 once reduced.
        var coverage = new byte[40 * 40];
        for (var y = 0; y < 40; y++)
        {
            for (var x = 0; x < 40; x++)
            {
                coverage[(y * 40) + x] = 255;
            }
        }

        var bytes = SignedDistanceField.BuildGlyph(coverage, 40, 40, scale: 4, padding: 3, spread: 2f, out var w, out var h);
        // 40 / 4 = 10 pixels, plus 3 of padding on both sides, makes 16.
        Assert.Equal((16, 16), (w, h));
        Assert.Equal(0, bytes[0]); // three pixels outside: past the spread
        Assert.Equal(255, bytes[(8 * w) + 8]); // deep inside
        // With padding 3, column 3 is the first inside the square and column 2 the last outside;
        // their byte ranges lie on either side of 128.
        var edgeInside = bytes[(8 * w) + 3];
        var edgeOutside = bytes[(8 * w) + 2];
        Assert.InRange((int)edgeInside, 129, 180); // half a pixel inside
        Assert.InRange((int)edgeOutside, 75, 127); // half a pixel outside
    }

    [Fact]
    public void An_empty_bitmap_is_outside_everywhere()
    {
        var bytes = SignedDistanceField.BuildGlyph(new byte[8 * 8], 8, 8, scale: 2, padding: 1, spread: 3f, out var w, out var h);
        // 8 / 2 = 4 pixels plus 1 of padding on both sides makes 6 each way.
        Assert.Equal(6 * 6, w * h);
        Assert.All(bytes, b => Assert.Equal(0, b));
    }
}

public class ShelfPackerTests
{
    [Fact]
    public void Packs_without_overlaps_inside_the_width_with_gaps()
    {
        // A fixed seed gives the same sizes on each run, so a failure can be repeated.
        var random = new Random(7);
        var sizes = Enumerable.Range(0, 200).Select(_ => (random.Next(1, 60), random.Next(1, 70))).ToList();
        var positions = ShelfPacker.Pack(sizes, 256, 1, out var height);
        // A power of two has one bit set, so clearing its lowest bit leaves zero: 256 & 255 = 0.
        Assert.True((height & (height - 1)) == 0, "height is a power of two");
        for (var i = 0; i < sizes.Count; i++)
        {
            var (x, y) = positions[i];
            Assert.InRange(x, 1, 256 - sizes[i].Item1 - 1);
            Assert.InRange(y, 1, height - sizes[i].Item2 - 1);
            for (var j = i + 1; j < sizes.Count; j++)
            {
                var (x2, y2) = positions[j];
                // Two rectangles are apart if a one-pixel gap separates them on at least one side;
                // a 10 wide one at x = 1 lets its neighbour start at 12.
                var apart = x + sizes[i].Item1 + 1 <= x2 || x2 + sizes[j].Item1 + 1 <= x || y + sizes[i].Item2 + 1 <= y2 || y2 + sizes[j].Item2 + 1 <= y;
                Assert.True(apart, $"rectangles {i} and {j} touch or overlap");
            }
        }
    }

    [Fact]
    public void A_rectangle_wider_than_the_texture_is_an_error()
    {
        // Height can grow but width cannot, so no placement exists for 300 in 256.
        Assert.Throws<ArgumentException>(() => ShelfPacker.Pack([(300, 10)], 256, 1, out _));
    }
}
