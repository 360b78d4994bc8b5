/*
 * Checks that a sprite's radial fill is its material's angle divided by 360 and held between 0 and
 * 1, and that unset fills read as full.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.Rendering;

public class SpriteFillTests
{
    [Theory]
    [InlineData(360f, 1f)]
    [InlineData(180f, 0.5f)]
    [InlineData(90f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(720f, 1f)]
    [InlineData(-30f, 0f)]
    public void The_radial_fill_reads_its_angle_in_degrees(float degrees, float fill)
    {
        _ = new Scene();
        var sprite = new GameObject("ring").AddComponent<SpriteRenderer>();
        sprite.Material.SetFloat(Material.Arc2, degrees);
        Assert.Equal(fill, sprite.RadialFill, 4);
    }

    [Fact]
    public void Fills_are_full_when_the_material_does_not_set_them()
    {
        _ = new Scene();
        var sprite = new GameObject("plain").AddComponent<SpriteRenderer>();
        sprite.SharedMaterial = new Material("Sprite");
        Assert.Equal(1f, sprite.RadialFill);
        Assert.Equal(1f, sprite.HealthFill);
    }
}
