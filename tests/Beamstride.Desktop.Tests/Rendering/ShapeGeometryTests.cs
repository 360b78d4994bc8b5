/*
 * Checks the triangles that ShapeGeometry builds for boxes, bars and radial sweeps. A test calls
 * Build with a size, corner radius, fill kind and amount, then reads Area or Triangles, which
 * describe the latest Build. Areas are compared with plain geometry, and point positions show
 * which side a partial fill starts from. Coordinates run from (0, 0) at the bottom left to (w, h)
 * at the top right.
 */
using System.Numerics;
using Beamstride.Desktop.Rendering;

namespace Beamstride.Desktop.Tests.Rendering;

public class ShapeGeometryTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no geometry carries over from
    /// one case to another.
    /// </summary>
    private readonly ShapeGeometry _shape = new();

    [Theory]
    [InlineData(200f, 100f, 0f)]
    [InlineData(200f, 100f, 20f)]
    [InlineData(100f, 100f, 50f)] // a circle
    [InlineData(100f, 60f, 500f)] // a radius larger than the box is held to half its short side
    public void Whole_boxes_cover_their_area_less_the_rounded_corners(float w, float h, float radius)
    {
        _shape.Build(w, h, radius, ShapeFill.Full, 1f, cornerSegments: 64);
        // For the 100 by 60 box a radius of 500 becomes 30, half the short side.
        var r = MathF.Min(radius, MathF.Min(w, h) / 2f);
        // Each rounded corner replaces an r by r square with a quarter disc, so four corners lose
        // (4 − π)r²: about 343 of 20000 for r = 20.
        var expected = (w * h) - ((4f - MathF.PI) * r * r);
        // The arcs are made of straight segments, so the area may differ from the true curve by
        // 0.2 %.
        Assert.Equal(expected, _shape.Area(), expected * 0.002f);
    }

    [Theory]
    [InlineData(ShapeFill.Horizontal, 0, 0.3f, 0f, 60f, 0f, 100f)] // from the left
    [InlineData(ShapeFill.Horizontal, 1, 0.3f, 140f, 200f, 0f, 100f)] // from the right
    [InlineData(ShapeFill.Vertical, 0, 0.25f, 0f, 200f, 0f, 25f)] // from the bottom
    [InlineData(ShapeFill.Vertical, 1, 0.25f, 0f, 200f, 75f, 100f)] // from the top
    public void Bars_fill_their_share_from_their_origin(ShapeFill fill, int origin, float amount, float minX, float maxX, float minY, float maxY)
    {
        _shape.Build(200f, 100f, 0f, fill, amount, origin);
        Assert.Equal(200f * 100f * amount, _shape.Area(), 0.5f);
        Assert.All(_shape.Triangles, p =>
        {
            Assert.InRange(p.X, minX - 1e-3f, maxX + 1e-3f);
            Assert.InRange(p.Y, minY - 1e-3f, maxY + 1e-3f);
        });
    }

    [Fact]
    public void A_rounded_bar_is_cut_straight_and_keeps_its_rounded_start()
    {
        _shape.Build(200f, 40f, 20f, ShapeFill.Full, 1f, cornerSegments: 32);
        // The whole area must be read before the next Build replaces the triangles.
        var whole = _shape.Area();
        _shape.Build(200f, 40f, 20f, ShapeFill.Horizontal, 0.5f, cornerSegments: 32);
        // The cut at x = 100 is the shape's line of symmetry, so exactly half should remain, with
        // two rounded corners on the left.
        Assert.Equal(whole / 2f, _shape.Area(), whole * 0.002f);
        Assert.All(_shape.Triangles, p => Assert.True(p.X <= 100f + 1e-3f));
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.875f)]
    public void Sweeps_over_a_square_cover_their_share_at_each_eighth(float amount)
    {
        // Each eighth of a turn from an edge's middle covers an eighth of a square exactly.
        _shape.Build(100f, 100f, 0f, ShapeFill.Radial, amount, origin: 2);
        // An eighth is a right triangle with legs of 50 from the centre to an edge's middle and on
        // to a corner: 1250 of 10000.
        Assert.Equal(10000f * amount, _shape.Area(), 0.5f);
    }

    [Theory]
    [InlineData(2, true, 1f, 1f)] // from the top, clockwise: the top-right quarter
    [InlineData(2, false, -1f, 1f)] // anticlockwise: the top-left quarter
    [InlineData(0, true, -1f, -1f)] // from the bottom, clockwise: the bottom-left quarter
    [InlineData(1, true, 1f, -1f)] // from the right, clockwise: the bottom-right quarter
    public void A_quarter_sweep_lies_in_the_quarter_after_its_origin(int origin, bool clockwise, float sideX, float sideY)
    {
        _shape.Build(100f, 100f, 0f, ShapeFill.Radial, 0.25f, origin, clockwise);
        // Assert.All passes on an empty list, so this makes sure there are points to check.
        Assert.NotEmpty(_shape.Triangles);
        Assert.All(_shape.Triangles, p =>
        {
            // Multiplying the offset from the centre by the side's sign makes the wanted half
            // positive; points on the centre line pass within rounding.
            Assert.True((p.X - 50f) * sideX >= -1e-3f, $"{p} is on the wrong side in x");
            Assert.True((p.Y - 50f) * sideY >= -1e-3f, $"{p} is on the wrong side in y");
        });
    }

    [Fact]
    public void A_sweep_over_a_circle_covers_its_share_of_the_disc()
    {
        _shape.Build(100f, 100f, 50f, ShapeFill.Radial, 0.3f, origin: 2, cornerSegments: 64);
        Assert.Equal(MathF.PI * 2500f * 0.3f, _shape.Area(), 10f);
    }

    [Theory]
    [InlineData(ShapeFill.Horizontal, 0f)]
    [InlineData(ShapeFill.Radial, 0f)]
    [InlineData(ShapeFill.Radial, -1f)]
    [InlineData(ShapeFill.Radial, float.NaN)]
    public void Nothing_filled_draws_nothing(ShapeFill fill, float amount)
    {
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // "amount <= 0" test would let it through.
        Assert.Equal(0, _shape.Build(100f, 100f, 10f, fill, amount));
        Assert.Empty(_shape.Triangles);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 0f)]
    [InlineData(-5f, 10f)]
    public void Empty_boxes_draw_nothing(float w, float h)
    {
        Assert.Equal(0, _shape.Build(w, h, 0f, ShapeFill.Full, 1f));
    }

    [Theory]
    [InlineData(ShapeFill.Horizontal)]
    [InlineData(ShapeFill.Radial)]
    public void A_full_fill_is_the_whole_box(ShapeFill fill)
    {
        // An amount of 1 takes the partial fills to their limit, where a sweep must close its full
        // turn without a gap or an overlap.
        _shape.Build(80f, 30f, 0f, fill, 1f);
        Assert.Equal(2400f, _shape.Area(), 0.01f);
    }
}
