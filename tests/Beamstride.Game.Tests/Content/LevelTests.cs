/*
 * Checks level data and the levels built from it, on two routes. One loads the shipped levels from
 * a registry that GameContent.Register fills once for the class, finds tagged objects in them and
 * measures these against the road's SplinePath. The other hands JSON text to LevelBuilder.Parse,
 * or to LevelBuilder.Register with a fresh registry, and expects either a level or a
 * LevelDataException that names the file. The last test gives LevelBuilder.Validate a hand-made
 * object tree, so it needs no JSON.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content;
using Beamstride.Game.Content.Levels;
using Beamstride.Game.Core;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Content;

public sealed class LevelTests
{
    /// <summary>
    /// Serves as a name only: the JSON is passed next to it as text, and the tests look for this
    /// string in the exceptions.
    /// </summary>
    private const string File = "Content/Levels/Data/LevelTest.json";

    /// <summary>
    /// Static initialisers run in the order they are written, so the registry has to stand above
    /// Count, whose initialiser fills it. Both have run by the time a test reads either field.
    /// </summary>
    private static readonly ResourceRegistry Registry = new();
    private static readonly int Count = GameContent.Register(Registry);

    // The smallest level that builds: a loop, a zone on it, one spawn point and its waves.
    private const string Minimal = """
        {
          "islands": [ { "shape": "circle", "center": [0, 0], "radius": 20 } ],
          "path": { "closed": true, "points": [[-10, -10], [-10, 10], [10, 10], [10, -10]] },
          "upgradeZone": { "at": 5 },
          "spawnPoints": { "points": [[0, 15]] },
          "waves": {
            "maxAlive": 50, "hitPoints": 40,
            "early": { "belowLevel": 3, "oneChance": 0.5, "sizes": [1, 2], "hitPointGrowth": 2 },
            "later": { "hitPointGrowth": 4.5, "groups": [ { "fromProgress": 0, "sizes": [1, 2] } ] },
            "ordinary": { "speed": [1.15, 1.3] },
            "heavy": { "aboveProgress": 0.6, "aboveLevel": 1, "rollBelow": 0.095, "scale": 1.65, "hitPointFactor": 4, "speed": 0.6 },
            "fast": { "aboveProgress": 0.25, "rollAbove": 0.095, "rollBelow": 0.195, "scale": 0.75, "hitPointFactor": 0.6, "speed": 2.2 },
            "pause": { "seconds": [2, 3], "playerLevelsPerSecond": 10, "least": 1 }
          }
        }
        """;

    /// <summary>
    /// Counts the shipped files: with five of them the rows are 1 to 5, and a sixth file would add
    /// a row 6 to the theories without a change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= LevelBuilder.ShippedFiles().Count; n++)
        {
            data.Add(n);
        }

        return data;
    }

    /// <summary>
    /// Throws when the registry gives null, so that a missing level fails with its number instead
    /// of a null reference further on.
    /// </summary>
    private static GameObject Level(int n) =>
        Registry.Load<GameObject>("Prefabs/Levels/Level" + n) ?? throw new Xunit.Sdk.XunitException($"level {n} is not registered");

    [Fact]
    public void At_least_five_levels_ship_numbered_from_one_and_all_are_registered()
    {
        var files = LevelBuilder.ShippedFiles();
        Assert.True(files.Count >= 5);
        Assert.Equal(files.Count, Count);
        // The range fixes order as well as completeness: files numbered 1, 2, 4 fail, and so do 2,
        // 1, 3.
        Assert.Equal(Enumerable.Range(1, files.Count), files.Select(f => f.Number));
        Assert.All(files, f => Assert.Equal($"Content/Levels/Data/Level{f.Number}.json", f.FileName));
        Assert.False(Registry.Contains("Prefabs/Levels/Level" + (files.Count + 1)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_one_path_with_a_road_one_upgrade_zone_and_one_set_of_spawn_points(int n)
    {
        var level = Level(n);
        var paths = level.Transform.FindObjectsWithTag("Path");
        var zones = level.Transform.FindObjectsWithTag("UpgradeZone");
        var spawns = level.Transform.FindObjectsWithTag("SpawnPoints");
        Assert.Single(paths);
        Assert.Single(zones);
        Assert.Single(spawns);
        // The points are the children of the tagged object, so an empty set is caught by its child
        // count.
        Assert.NotEqual(0, spawns[0].Transform.ChildCount);

        var path = paths[0].GetComponent<SplinePath>()!;
        Assert.True(path.Length >= LevelBuilder.MinimumPathLength, $"level {n}'s road is only {path.Length} long");
        var road = paths[0].GetComponent<MeshFilter>()!.Mesh!;
        Assert.True(road.TriangleCount > 100);
        Assert.NotNull(paths[0].GetComponent<MeshRenderer>());
        Assert.NotNull(zones[0].GetComponent<UpgradeZoneController>());
        Assert.True(zones[0].GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_upgrade_zone_lies_on_the_road_and_its_building_stands_off_it(int n)
    {
        var level = Level(n);
        var path = level.Transform.FindObjectWithTag("Path")!.GetComponent<SplinePath>()!;
        var zone = level.Transform.FindObjectWithTag("UpgradeZone")!.Transform;

        // The player never leaves the road, so the zone must cover it.
        var onRoad = path.GetPointAtDistance(path.GetClosestDistance(zone.Position));
        // GetClosestDistance gives a distance along the road and GetPointAtDistance turns it back
        // into a point, so together they project the zone onto the road's line. Height counts in
        // this comparison, so a zone floating half a unit above the line fails too.
        Assert.True(Vector3.Distance(onRoad, zone.Position) < 0.5f);

        var building = zone.FindObjectWithName("BaseBuilding")!.Transform;
        Assert.Equal(new Vector3(55f), building.LocalScale);
        var buildingOnRoad = path.GetPointAtDistance(path.GetClosestDistance(building.Position));
        // Y is cleared on both points because height must not add to the gap: a building 2 to the
        // side and 5 up would otherwise measure about 5.4 and pass.
        Assert.True(Vector3.Distance(buildingOnRoad with { Y = 0f }, building.Position with { Y = 0f }) > 3f, "the building stands on the road");
        string[] parts = ["Zone", "GroundText", "Arrow", "Vfx", "WallText", "InfoText", "Progress"];
        Assert.All(parts, name => Assert.NotNull(zone.FindObjectWithName(name)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Pickups_hazards_and_turrets_carry_their_tags_and_the_right_kind_of_collider(int n)
    {
        // A level without coins, traps, finish lines or turrets passes the matching check, since a
        // loop or Assert.All over nothing asserts nothing.
        var level = Level(n);
        foreach (var coin in level.Transform.FindObjectsWithTag("Coin"))
        {
            Assert.True(coin.GetComponent<Collider>()!.IsTrigger);
        }

        // A trap is met by bumping into it, so it is solid.
        foreach (var trap in level.Transform.FindObjectsWithTag("Trap"))
        {
            Assert.False(trap.GetComponent<Collider>()!.IsTrigger);
        }

        foreach (var finish in level.Transform.FindObjectsWithTag("FinishLine"))
        {
            Assert.True(finish.GetComponent<Collider>()!.IsTrigger);
        }

        var turrets = level.Transform.FindObjectsWithTag("Turret");
        Assert.All(turrets, t => Assert.NotNull(t.GetComponent<TurretController>()));
        Assert.All(turrets, t => Assert.Equal(Vector3.Zero, t.Transform.Find("Root")!.LocalScale));
    }

    [Fact]
    public void The_levels_differ_in_road_shape_and_colours()
    {
        // Each set collects one text signature per level. Equal signatures collapse into one
        // entry, so a set as large as Count at the end proves that no two levels share that
        // feature.
        var roads = new HashSet<string>();
        var grounds = new HashSet<string>();
        var mixes = new HashSet<string>();
        for (var n = 1; n <= Count; n++)
        {
            var level = Level(n);
            var path = level.Transform.FindObjectWithTag("Path")!.GetComponent<SplinePath>()!;
            // Coordinates are rounded to a tenth, so points at -10.04 and -10 read the same, and
            // two roads need more than a tiny shift to count as distinct.
            roads.Add(string.Join(';', path.Points.Select(p => $"{p.X:0.#},{p.Z:0.#}")));
            var colour = level.Transform.FindObjectWithTag("Path")!.GetComponent<RoadMeshGenerator>()!.SurfaceColor;
            grounds.Add(colour.ToString());
            // Reduces the props to their kinds: children named tree1, rock2 and tree3 become
            // "rock,tree". Amounts and order drop out, so a level needs a different selection of
            // kinds, not merely more trees.
            mixes.Add(string.Join(',', level.Transform.FindObjectWithName("Props")!.Transform.Children.Select(c => c.Name.TrimEnd("0123456789".ToCharArray())).Distinct().Order()));
        }

        Assert.Equal(Count, roads.Count);
        Assert.Equal(Count, grounds.Count);
        Assert.Equal(Count, mixes.Count);
    }

    [Fact]
    public void Open_roads_end_at_a_finish_line_and_loops_have_none()
    {
        for (var n = 1; n <= Count; n++)
        {
            var level = Level(n);
            var path = level.Transform.FindObjectWithTag("Path")!.GetComponent<SplinePath>()!;
            var finishes = level.Transform.FindObjectsWithTag("FinishLine");
            if (path.Closed)
            {
                Assert.Empty(finishes);
            }
            else
            {
                var finish = Assert.Single(finishes).Transform.Position;
                // On a road 100 long, the line must lie more than 80 along it. The slack lets a
                // road run on a little past its finish.
                Assert.True(path.GetClosestDistance(finish) > path.Length * 0.8f, $"level {n}'s finish line is not near the end of its road");
            }
        }
    }

    [Fact]
    public void A_minimal_file_builds_a_level_and_the_same_file_always_builds_the_same_level()
    {
        // A new registry and a new kit for each call keep the second build from being served by
        // the first one's objects, so equal results have to come from the file and its seed.
        GameObject Build()
        {
            var registry = new ResourceRegistry();
            // The replacement text ends with the key it replaced, which inserts the scatter entry
            // in front of upgradeZone and keeps the JSON valid.
            LevelBuilder.Register(registry, new Beamstride.Game.Content.Looks.ContentKit(), 1, File, Minimal.Replace("\"upgradeZone\"", "\"scatter\": [ { \"kinds\": [\"tree\", \"rock\"], \"count\": 20, \"seed\": 4 } ], \"upgradeZone\"", StringComparison.Ordinal));
            return registry.Load<GameObject>("Prefabs/Levels/Level1")!;
        }

        var a = Build();
        var b = Build();
        var propsA = a.Transform.FindObjectWithName("Props")!.Transform.Children.Select(c => (c.Name, c.Position)).ToList();
        var propsB = b.Transform.FindObjectWithName("Props")!.Transform.Children.Select(c => (c.Name, c.Position)).ToList();
        Assert.Equal(20, propsA.Count);
        // Names and positions are compared in order and without a tolerance, so the placement has
        // to repeat exactly.
        Assert.Equal(propsA, propsB);

        // Scattered props keep off the road.
        var path = a.Transform.FindObjectWithTag("Path")!.GetComponent<SplinePath>()!;
        Assert.All(propsA, p => Assert.True(Vector3.Distance(path.GetPointAtDistance(path.GetClosestDistance(p.Position)) with { Y = 0f }, p.Position with { Y = 0f }) > 2f));
    }

    /// <summary>
    /// A row holds a label, the damaged JSON and a fragment the message must contain. After the
    /// first row, the JSON is Minimal changed by Replace, which returns the text untouched when its
    /// search string is absent. Respacing Minimal can therefore turn a row into an intact level
    /// that Parse accepts, and the test then fails for lack of an exception. The short road shows
    /// the sizes involved: its straight sides of 3, 3 and about 4.2 come to some 10, against the 40
    /// its message names.
    /// </summary>
    public static TheoryData<string, string, string> Damaged() => new()
    {
        { "not JSON at all", "{ \"path\": [1, 2,", "not valid level data (line" },
        { "a misspelt field", Minimal.Replace("\"islands\"", "\"iland\"", StringComparison.Ordinal), "iland" },
        { "no road", Minimal.Replace("\"path\": { \"closed\": true, \"points\": [[-10, -10], [-10, 10], [10, 10], [10, -10]] },", string.Empty, StringComparison.Ordinal), "\"path\" with its \"points\" is missing" },
        { "a road too short", Minimal.Replace("[[-10, -10], [-10, 10], [10, 10], [10, -10]]", "[[0, 0], [0, 3], [3, 3]]", StringComparison.Ordinal), "a level needs at least 40" },
        { "a road of one point", Minimal.Replace("[[-10, -10], [-10, 10], [10, 10], [10, -10]]", "[[0, 0]]", StringComparison.Ordinal), "needs at least 3 points" },
        { "a hairpin", Minimal.Replace("[[-10, -10], [-10, 10], [10, 10], [10, -10]]", "[[-10, -10], [-10, 10], [-8, 10], [-8, -8], [10, 10], [10, -10]]", StringComparison.Ordinal), "bends too sharply" },
        { "no spawn points", Minimal.Replace("\"points\": [[0, 15]]", "\"points\": []", StringComparison.Ordinal), "gives no points" },
        { "no upgrade zone", Minimal.Replace("\"upgradeZone\": { \"at\": 5 },", string.Empty, StringComparison.Ordinal), "\"upgradeZone\" is missing" },
        { "an unknown prop", Minimal.Replace("\"upgradeZone\"", "\"props\": [ { \"kind\": \"spaceship\", \"position\": [1, 1] } ], \"upgradeZone\"", StringComparison.Ordinal), "\"spaceship\"" },
        { "a bad colour", Minimal.Replace("\"upgradeZone\"", "\"palette\": { \"road\": \"pink\" }, \"upgradeZone\"", StringComparison.Ordinal), "\"pink\" is not a colour" },
        { "an unknown colour role", Minimal.Replace("\"upgradeZone\"", "\"palette\": { \"sky\": \"#FFFFFF\" }, \"upgradeZone\"", StringComparison.Ordinal), "no colour role \"sky\"" },
        { "a trap off the road", Minimal.Replace("\"upgradeZone\"", "\"traps\": [ { \"kind\": \"spinner\" } ], \"upgradeZone\"", StringComparison.Ordinal), "trap 1 needs \"at\"" },
        { "a zone placed twice", Minimal.Replace("{ \"at\": 5 }", "{ \"at\": 5, \"position\": [1, 1] }", StringComparison.Ordinal), "not both" },
        { "no land", Minimal.Replace("\"islands\": [ { \"shape\": \"circle\", \"center\": [0, 0], \"radius\": 20 } ],", string.Empty, StringComparison.Ordinal), "\"islands\" is missing" },
        { "a finish beyond an open road's end", Minimal.Replace("\"closed\": true", "\"closed\": false", StringComparison.Ordinal).Replace("\"upgradeZone\"", "\"finishLine\": { \"at\": 500 }, \"upgradeZone\"", StringComparison.Ordinal), "off a road that runs from 0 to" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_its_name_and_what_is_wrong(string what, string json, string problem)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelBuilder.Parse(File, json));
        Assert.StartsWith($"Level data file '{File}': ", e.Message);
        // Uses Assert.True with a message, so that a failure also shows the row's label.
        Assert.True(e.Message.Contains(problem, StringComparison.Ordinal), $"{what}: the message \"{e.Message}\" does not say \"{problem}\"");
        Assert.Equal(File, e.FileName);
    }

    [Fact]
    public void A_damaged_file_stops_registration_before_anything_is_built()
    {
        var registry = new ResourceRegistry();
        // An empty object is valid JSON but has none of the required fields, so the failure comes
        // from the content and not from the syntax.
        var e = Assert.Throws<LevelDataException>(() => LevelBuilder.Register(registry, new Beamstride.Game.Content.Looks.ContentKit(), 7, "Content/Levels/Data/Level7.json", "{}"));
        Assert.Contains("Level7.json", e.Message, StringComparison.Ordinal);
        // The exception alone would not show that the registry was left without an entry for the
        // refused level.
        Assert.False(registry.Contains("Prefabs/Levels/Level7"));
    }

    /// <summary>
    /// A row spoils one count and leaves the other two at 1: two paths, no zone, or no spawn set.
    /// The tag is expected inside its quotes, so the same word elsewhere in the message does not
    /// satisfy the check.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, "\"Path\"")]
    [InlineData(1, 0, 1, "\"UpgradeZone\"")]
    [InlineData(1, 1, 0, "\"SpawnPoints\"")]
    public void A_built_level_without_exactly_one_of_the_tagged_objects_names_its_file(int paths, int zones, int spawnSets, string tag)
    {
        var level = new GameObject("Broken", null);
        for (var i = 0; i < paths; i++)
        {
            var p = new GameObject("Path", null) { Tag = "Path" };
            p.AddComponent<SplinePath>();
            p.AddComponent<RoadMeshGenerator>();
            p.Transform.SetParent(level.Transform, false);
        }

        for (var i = 0; i < zones; i++)
        {
            new GameObject("Zone", null) { Tag = "UpgradeZone" }.Transform.SetParent(level.Transform, false);
        }

        for (var i = 0; i < spawnSets; i++)
        {
            var s = new GameObject("Spawns", null) { Tag = "SpawnPoints" };
            s.Transform.SetParent(level.Transform, false);
            // Gives the set one point, so that the number of sets and not an empty set decides the
            // outcome.
            new GameObject("Spawn1", null).Transform.SetParent(s.Transform, false);
        }

        var e = Assert.Throws<LevelDataException>(() => LevelBuilder.Validate(File, level));
        Assert.Contains(File, e.Message, StringComparison.Ordinal);
        Assert.Contains(tag, e.Message, StringComparison.Ordinal);
    }
}
