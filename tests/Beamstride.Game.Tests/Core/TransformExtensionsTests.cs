/*
 * Checks the hierarchy searches on Transform and the small float and vector helpers kept beside
 * them. The searches run on trees built by Node, walk depth first, leave out the starting object
 * and include inactive ones. The number tests fix how IsInt treats negative values and how that
 * shows up in FormattedText, and the last two cover ClampMagnitude.
 */
using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.Core;

public sealed class TransformExtensionsTests
{
    // Detached objects: the searches only walk the hierarchy, so they need no scene.
    private static GameObject Node(string name, GameObject? parent = null, string tag = GameObject.Untagged)
    {
        var obj = new GameObject(name, null) { Tag = tag };
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        return obj;
    }

    [Fact]
    public void The_object_searched_from_is_not_among_its_own_matches()
    {
        // Only the starting object has the wanted name and tag, so any hit would mean that the
        // search had included it.
        var character = Node("HatPlace", tag: "Shield");
        Node("Body", character);

        Assert.Null(character.Transform.FindObjectWithName("HatPlace"));
        Assert.Null(character.Transform.FindObjectWithTag("Shield"));
        Assert.Empty(character.Transform.FindObjectsWithName("HatPlace"));
        Assert.Empty(character.Transform.FindObjectsWithTag("Shield"));
    }

    [Fact]
    public void A_grandchild_under_the_first_child_is_found_before_the_second_child()
    {
        var character = Node("Character");
        var body = Node("Body", character);
        var grandchild = Node("HatPlace", body, "Shield");
        // This match is closer to the root but comes later in depth-first order. A breadth-first
        // search would return it instead of the grandchild.
        Node("HatPlace", character, "Shield");

        Assert.Same(grandchild, character.Transform.FindObjectWithName("HatPlace"));
        Assert.Same(grandchild, character.Transform.FindObjectWithTag("Shield"));
    }

    [Fact]
    public void List_searches_return_every_match_in_depth_first_order()
    {
        var root = Node("Spikes", tag: "Spikes");
        var a = Node("Spike", root, "Spikes");
        var a1 = Node("Spike", a, "Spikes");
        var a1a = Node("Spike", a1, "Spikes");
        var a2 = Node("Spike", a, "Spikes");
        var b = Node("Spike", root, "Spikes");
        // The fence matches neither search, but its child does, so the walk must go on below
        // objects that do not match.
        var c = Node("Fence", root, "Wall");
        var c1 = Node("Spike", c, "Spikes");
        GameObject[] expected = [a, a1, a1a, a2, b, c1];

        Assert.Equal(expected, root.Transform.FindObjectsWithName("Spike"));
        Assert.Equal(expected, root.Transform.FindObjectsWithTag("Spikes"));
    }

    [Fact]
    public void Inactive_descendants_are_searched_too()
    {
        var player = Node("Player", tag: "Player");
        var shield = Node("Shield bubble", player, "Shield");
        shield.SetActive(false);

        Assert.Same(shield, player.Transform.FindObjectWithTag("Shield"));
    }

    [Theory]
    [InlineData("hatplace")]
    [InlineData("HatPlace ")]
    [InlineData("Hat")]
    public void Names_must_match_exactly(string asked)
    {
        var character = Node("Character");
        Node("HatPlace", character);

        Assert.Null(character.Transform.FindObjectWithName(asked));
    }

    /// <summary>
    /// A negative fraction such as -1.5 counts as whole, so callers cannot use the result to tell
    /// whether a negative value has decimals.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(0f, true)]
    [InlineData(-3f, true)]
    [InlineData(2.5f, false)]
    [InlineData(0.001f, false)]
    [InlineData(-1.5f, true)]
    public void IsInt_is_false_only_for_a_positive_fraction(float value, bool expected)
    {
        Assert.Equal(expected, value.IsInt());
    }

    /// <summary>
    /// Values that IsInt accepts are written without decimals or group separators: 1234 stays
    /// "1234", while 1234.5 becomes "1,234.5". For the same reason -1.5 loses its fraction and
    /// comes out as "-1".
    /// </summary>
    [Theory]
    [InlineData(2f, 1, "en-US", "2")]
    [InlineData(2.5f, 1, "en-US", "2.5")]
    [InlineData(1.5f, 1, "en-US", "1.5")]
    [InlineData(12.5f, 2, "en-US", "12.50")]
    [InlineData(1234.5f, 1, "en-US", "1,234.5")]
    [InlineData(1234f, 1, "en-US", "1234")]
    [InlineData(-1.5f, 1, "en-US", "-1")]
    [InlineData(2.25f, 0, "en-US", "2")]
    [InlineData(1234.5f, 1, "de-DE", "1.234,5")]
    public void FormattedText_writes_fractions_in_the_current_culture_and_whole_values_plainly(float value, int decimals, string culture, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, value.FormattedText(decimals));
        }
        finally
        {
            // Restored even when the assertion fails, so that the culture does not leak into other
            // tests on the same thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The maximum comes before the minimum. The vector (3, 4, 0) has length 5: a maximum of 2
    /// shortens it to 2, a minimum of 10 stretches it to 10, and bounds of 1 and 10 leave it at 5.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 2f, 0f, 2f)]
    [InlineData(3f, 4f, 0f, 100f, 10f, 10f)]
    [InlineData(3f, 4f, 0f, 10f, 1f, 5f)]
    [InlineData(0f, 0f, -2f, 5f, 1f, 2f)]
    [InlineData(0f, 0f, 5f, 5f, 5f, 5f)]
    public void ClampMagnitude_keeps_the_direction_and_brings_the_length_between_the_bounds(
        float x, float y, float z, float max, float min, float expectedLength)
    {
        var v = new Vector3(x, y, z);

        var clamped = v.ClampMagnitude(max, min);

        Assert.Equal(expectedLength, clamped.Length(), 4);
        var direction = Vector3.Normalize(v);
        // Two unit vectors have a dot product of 1 only when they point the same way, so a flipped
        // or bent result fails.
        Assert.Equal(1f, Vector3.Dot(direction, Vector3.Normalize(clamped)), 5);
    }

    [Fact]
    public void ClampMagnitude_leaves_a_vector_inside_the_bounds_untouched_and_a_zero_vector_zero()
    {
        var inside = new Vector3(0.3f, -0.7f, 0.1f);

        Assert.Equal(inside, inside.ClampMagnitude(2f, 0.5f));
        // A zero vector has no direction to stretch along, so it stays zero although the minimum
        // is 1. Normalizing it would give NaN.
        Assert.Equal(Vector3.Zero, Vector3.Zero.ClampMagnitude(2f, 1f));
    }
}
