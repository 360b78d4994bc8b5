/*
 * Checks the spiral layout, the angle-to-direction conversion and the shuffle in MathUtil. The
 * spiral and angle tests are pure calculations; the shuffle tests take a seeded random source from
 * a Scene and also count its draws, because the number of draws is part of the expected behaviour.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Core;

namespace Beamstride.Game.Tests.Core;

public sealed class MathUtilTests
{
    /// <summary>
    /// Index -1 is the centre and ring c holds 8c cells, so ring 1 is 0 to 7, ring 2 is 8 to 23 and
    /// ring 3 begins at 24.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, -1)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(5, -1, 1)]
    [InlineData(6, -1, 0)]
    [InlineData(7, -1, -1)]
    [InlineData(8, -1, -2)]
    [InlineData(23, -2, -2)]
    [InlineData(24, -2, -3)]
    public void SpiralPos_places_cells_ring_by_ring(int i, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), MathUtil.SpiralPos(i));
    }

    [Fact]
    public void SpiralPos_fills_each_ring_once_with_every_cell_next_to_the_one_before()
    {
        const int rings = 60;
        var cells = new HashSet<Vector2>();
        var previous = MathUtil.SpiralPos(-1);
        var i = 0;
        for (var c = 1; c <= rings; c++)
        {
            // The index i runs on across rings while k restarts, so a ring of the wrong size
            // shifts all that follows. Ring 2 covers i from 8 to 23.
            for (var k = 0; k < 8 * c; k++, i++)
            {
                var cell = MathUtil.SpiralPos(i);
                Assert.True(cells.Add(cell), $"cell {i} repeats {cell}");
                // The larger coordinate gives the ring. A ring has exactly 8c such cells, so 8c
                // different ones fill it without gaps.
                Assert.Equal(c, Math.Max(Math.Abs(cell.X), Math.Abs(cell.Y)));
                // Inside a ring a step is one edge; from one ring to the next it may also be a diagonal.
                var step = Vector2.Abs(cell - previous);
                Assert.True(step.X <= 1 && step.Y <= 1 && step != Vector2.Zero, $"cell {i} {cell} does not touch {previous}");
                previous = cell;
            }
        }
    }

    /// <summary>
    /// Angles outside 0 to 360 wrap round: 420 degrees is 60, giving cosine 0.5 and sine 0.866.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(270f, 0f, -1f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    [InlineData(420f, 0.5f, 0.8660254f)]
    public void AngularPos_turns_degrees_into_a_unit_direction(float angle, float x, float y)
    {
        var v = MathUtil.AngularPos(angle);

        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    /// <summary>
    /// A needless draw would shift each later number from the same seeded source, so short lists
    /// must leave it untouched.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_fewer_than_two_items_draws_no_random_number(int count)
    {
        var scene = new Scene(new SceneOptions { Seed = 3 });
        var list = Enumerable.Range(10, count).ToList();
        var drawsBefore = scene.Random.DrawCount;

        MathUtil.Shuffle(list, scene.Random);

        Assert.Equal(drawsBefore, scene.Random.DrawCount);
        Assert.Equal(Enumerable.Range(10, count), list);
    }

    [Fact]
    public void A_seeded_shuffle_is_a_repeatable_permutation()
    {
        int[] first = ShuffledWithSeed(5);
        int[] again = ShuffledWithSeed(5);
        var others = Enumerable.Range(6, 4).Select(ShuffledWithSeed).ToList();

        Assert.Equal(Enumerable.Range(0, 10), first.Order());
        Assert.NotEqual(Enumerable.Range(0, 10), first);
        Assert.Equal(first, again);
        // At least one of seeds 6 to 9 must give another order, which shows that the seed has an
        // effect.
        Assert.Contains(others, o => !o.SequenceEqual(first));
    }

    private static int[] ShuffledWithSeed(int seed)
    {
        var scene = new Scene(new SceneOptions { Seed = seed });
        var items = Enumerable.Range(0, 10).ToArray();

        MathUtil.Shuffle(items, scene.Random);

        // A forward pass over ten items draws once for each of the first nine places.
        Assert.Equal(9, scene.Random.DrawCount);
        return items;
    }

    [Fact]
    public void Every_order_of_three_items_is_about_equally_likely()
    {
        // 6000 shuffles: each of the six orders is expected 1000 times (standard deviation about 29).
        // Drawing from the whole list at every place instead would give some orders about 1110.
        var scene = new Scene(new SceneOptions { Seed = 11 });
        var counts = new Dictionary<string, int>();
        var items = new List<char>(3);
        for (var n = 0; n < 6000; n++)
        {
            items.Clear();
            items.AddRange("abc");
            MathUtil.Shuffle(items, scene.Random);
            var key = new string(items.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // The band is about 3.5 standard deviations wide on each side and still shuts out 1110.
        // With a fixed seed the counts come out the same on each run.
        Assert.All(counts.Values, c => Assert.InRange(c, 900, 1100));
        Assert.Equal(6000 * 2, scene.Random.DrawCount);
    }
}
