/*
 * Checks how NameGenerator turns a text with one name per line into random enemy names. Most of
 * the tests pass a short text and a seeded RandomSource to the constructor, so a draw repeats from
 * run to run; the scene tests go through NameGenerator.Of, which needs the names text among the
 * scene's resources first. A drawn name may change its letter case and loses its spaces, so tests
 * that care only about which names came out compare them in lower case and sorted.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Names;

public sealed class NameGeneratorTests
{
    private static readonly string[] BigTomStyles = ["BigTom", "BIGTOM", "bigtom", "BiGToM"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Five_names_from_five_lines_are_all_five_each_once(int seed)
    {
        // The text has exactly as many lines as names asked for, so a repeated name would
        // necessarily push another one out and fail the comparison.
        var generator = new NameGenerator("Ann\nBob\nCid\nDee\nEve", new RandomSource(seed));

        var picked = generator.GetRandomEnemyNames(5);

        Assert.Equal(["ann", "bob", "cid", "dee", "eve"], picked.Select(n => n.ToLowerInvariant()).Order());
    }

    [Fact]
    public void The_order_of_the_names_is_drawn_not_the_order_of_the_file()
    {
        var generator = new NameGenerator("Ann\nBob\nCid\nDee\nEve", new RandomSource(4));
        var orders = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            orders.Add(string.Join(",", generator.GetRandomEnemyNames(5).Select(n => n.ToLowerInvariant())));
        }

        // Five names have 120 possible orders, so 20 draws that really shuffle give far more than
        // five different ones.
        Assert.True(orders.Count > 5, $"only {orders.Count} orders in 20 draws");
    }

    [Fact]
    public void Big_Tom_comes_out_in_each_of_the_four_stylings_and_no_other_without_his_space()
    {
        var generator = new NameGenerator("Big Tom", new RandomSource(11));
        var seen = new Dictionary<string, int>();
        const int draws = 2000;
        // With 2000 draws a one in ten styling is expected about 200 times and may fall between
        // 120 and 280; a four in ten styling is expected about 800 times and may fall between 680
        // and 920.
        for (var i = 0; i < draws; i++)
        {
            var name = generator.GetRandomEnemyNames(1)[0];
            seen[name] = seen.GetValueOrDefault(name) + 1;
        }

        Assert.Equal(BigTomStyles.Order(), seen.Keys.Order());
        // One in ten alternate, one in ten shout, four in ten each stay or go lower case.
        Assert.InRange(seen["BiGToM"], draws * 0.06, draws * 0.14);
        Assert.InRange(seen["BIGTOM"], draws * 0.06, draws * 0.14);
        Assert.InRange(seen["BigTom"], draws * 0.34, draws * 0.46);
        Assert.InRange(seen["bigtom"], draws * 0.34, draws * 0.46);
    }

    /// <summary>
    /// The limit is the number of different lines, not of lines: "a\nb\na" has three lines but two
    /// names, so asking for 3 is refused. A negative count is refused with the same exception.
    /// </summary>
    [Theory]
    [InlineData("a\nb\nc", 4)]
    [InlineData("a\nb\na", 3)]
    [InlineData("a", 2)]
    [InlineData("a\nb", -1)]
    public void Asking_for_more_names_than_the_text_has_different_lines_is_refused(string text, int count)
    {
        var generator = new NameGenerator(text, new RandomSource(1));

        Assert.Throws<ArgumentOutOfRangeException>(() => generator.GetRandomEnemyNames(count));
    }

    [Fact]
    public void Repeated_lines_still_give_distinct_names_up_to_the_distinct_count()
    {
        // Five lines hold three different names, so 3 is the largest request that can be met.
        var generator = new NameGenerator("a\nb\na\nb\nc", new RandomSource(5));

        var picked = generator.GetRandomEnemyNames(3);

        Assert.Equal(["a", "b", "c"], picked.Select(n => n.ToLowerInvariant()).Order());
    }

    [Fact]
    public void The_text_is_split_at_line_feeds_only()
    {
        var generator = new NameGenerator("Ann\r\nBob\n", new RandomSource(1));

        // The carriage return stays part of the first name, and the line feed at the end yields an
        // empty last entry. A names text therefore needs bare line feeds and none at its end.
        Assert.Equal(["Ann\r", "Bob", string.Empty], generator.names);
    }

    [Fact]
    public void A_scene_has_one_generator_reading_the_game_names_list()
    {
        var scene = new GameTestScene().Scene;
        // Must come before NameGenerator.Of, which reads the names text from the scene's
        // resources.
        GameContent.Register(scene.Resources);

        var generator = NameGenerator.Of(scene);

        Assert.Same(generator, NameGenerator.Of(scene));
        Assert.True(generator.names.Length >= 60, $"{generator.names.Length} names");
        Assert.DoesNotContain(string.Empty, generator.names);
        // At least one listed name contains a space, which gives the check on the drawn names
        // below something to prove.
        Assert.Contains(generator.names, n => n.Contains(' ', StringComparison.Ordinal));
        Assert.All(generator.GetRandomEnemyNames(20), n => Assert.DoesNotContain(' ', n));
    }

    [Fact]
    public void Without_the_names_text_the_generator_reports_the_missing_file()
    {
        // Nothing is registered with this scene, so the names text is missing and the exception
        // must carry its resource path.
        var scene = new GameTestScene().Scene;

        var error = Assert.Throws<FileNotFoundException>(() => NameGenerator.Of(scene));
        Assert.Equal(ResourcePaths.EnemyNames, error.FileName);
    }

    [Fact]
    public void Two_scenes_with_the_same_seed_draw_the_same_names()
    {
        // Builds a new scene on each call, so equal results come from the shared seed and not from
        // a generator kept by one scene.
        string[] Draw()
        {
            var scene = new GameTestScene(seed: 9).Scene;
            scene.Resources.Add(ResourcePaths.EnemyNames, new TextAsset("EnemyNames", "Ann\nBob\nCid\nDee\nEve\nFay"));
            return NameGenerator.Of(scene).GetRandomEnemyNames(4);
        }

        Assert.Equal(Draw(), Draw());
    }
}
