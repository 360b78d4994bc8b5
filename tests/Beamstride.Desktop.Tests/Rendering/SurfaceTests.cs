/*
 * Checks two pure helpers of WorldRenderer that need no window. Surface.From turns a material and
 * an outline width into lit, shade and outline vectors plus the flags for outline and
 * transparency, filling in colours the material lacks. TransformBounds gives an axis-aligned box
 * that must hold a local box after a matrix is applied.
 */
using System.Numerics;
using Beamstride.Desktop.Rendering;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Desktop.Tests.Rendering;

public class SurfaceTests
{
    [Fact]
    public void The_three_toon_colours_are_read_from_the_material()
    {
        var m = new Material();
        m.SetColor(Material.BaseColor, new Color(1f, 0.5f, 0.25f));
        m.SetColor(Material.ShadeColor, new Color(0.5f, 0.2f, 0.1f));
        m.SetColor(Material.OutlineColor, new Color(0.1f, 0f, 0f));
        var s = WorldRenderer.Surface.From(m, 0.05f);
        Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 1f), s.Lit);
        Assert.Equal(new Vector4(0.5f, 0.2f, 0.1f, 1f), s.Shade);
        // The outline's fourth component carries the width passed to From, not the colour's alpha.
        Assert.Equal(new Vector4(0.1f, 0f, 0f, 0.05f), s.Outline);
        Assert.True(s.HasOutline);
        Assert.False(s.Transparent);
    }

    [Fact]
    public void Missing_shade_and_outline_colours_are_darker_lit_colours()
    {
        var m = new Material();
        m.SetColor(Material.BaseColor, new Color(1f, 1f, 0.5f));
        var s = WorldRenderer.Surface.From(m, 0f);
        // The fallback shade is 0.62 of the lit colour, so blue goes from 0.5 to 0.31; the outline
        // below uses 0.25, and alpha stays 1 in the shade.
        Assert.Equal(new Vector4(0.62f, 0.62f, 0.31f, 1f), s.Shade);
        Assert.Equal(new Vector3(0.25f, 0.25f, 0.125f), new Vector3(s.Outline.X, s.Outline.Y, s.Outline.Z));
        Assert.False(s.HasOutline);
    }

    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 1f, true)] // marked transparent
    [InlineData(false, 0.5f, true)] // faded: drawn with the transparent ones so the fade shows
    public void Transparent_when_marked_or_faded(bool marked, float alpha, bool transparent)
    {
        var m = new Material { Transparent = marked };
        m.SetColor(Material.BaseColor, Color.White.WithAlpha(alpha));
        Assert.Equal(transparent, WorldRenderer.Surface.From(m, 0f).Transparent);
    }

    [Fact]
    public void No_material_draws_white()
    {
        // A null material is allowed, and a negative width counts as no outline.
        var s = WorldRenderer.Surface.From(null, -1f);
        Assert.Equal(Vector4.One, s.Lit);
        Assert.False(s.HasOutline);
    }

    [Fact]
    public void World_bounds_of_a_turned_scaled_box_hold_all_its_corners()
    {
        var local = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f));
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then turn, then move.
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var world = WorldRenderer.TransformBounds(local, m);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on x, y and z; i = 5 is binary 101, giving +x,
            // −y, +z.
            var corner = local.Center + (local.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            var p = Vector3.Transform(corner, m);
            // A corner may lie on the box's face, so rounding can put it just outside; clamping it
            // to the box measures by how much.
            Assert.True(world.Contains(p) || Vector3.Distance(Vector3.Clamp(p, world.Min, world.Max), p) < 1e-4f, $"{p} outside {world.Min}..{world.Max}");
        }
    }
}
