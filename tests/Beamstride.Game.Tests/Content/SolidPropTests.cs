/*
 * Tests that the solid parts of props stay clear of the walk along the road's middle line. The
 * shipped levels come from a registry filled once for the class; Clearance subtracts a collider's
 * reach from its distance to that line, and the result must exceed the hero's scaled radius.
 * PropBodies tells which kinds are solid and gives the name and layer of their bodies. The last
 * test builds a small level of its own and compares, prop by prop, whether a body is present.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content;
using Beamstride.Game.Content.Props;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Tests.Content;

/// <summary>The shipped levels' standing props are solid, and none of them reaches into the hero's fixed walk.</summary>
public sealed class SolidPropTests
{
    /// <summary>
    /// Has to stand above Count, whose initialiser fills it, because static fields are set in
    /// written order.
    /// </summary>
    private static readonly ResourceRegistry Registry = new();
    private static readonly int Count = GameContent.Register(Registry);

    private static GameObject Level(int n) => Registry.Load<GameObject>("Prefabs/Levels/Level" + n)!;

    /// <summary>How far a solid part reaches from the road's middle line at its nearest, on the ground.</summary>
    private static float Clearance(SplinePath path, Collider body)
    {
        var at = body.Transform.Position;
        var onRoad = path.GetPointAtDistance(path.GetClosestDistance(at));
        var apart = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(onRoad.X, onRoad.Z));
        // The X scale stands for both ground axes, so the result holds for evenly scaled props.
        var scale = body.Transform.LossyScale.X;
        // A box counts with half its diagonal, the farthest a corner can point towards the road
        // whichever way the prop is turned: a 2 by 2 box reaches about 1.41, and standing 5 from
        // the line it has 3.59 left. Other collider types count as points.
        var reach = body switch
        {
            CapsuleCollider capsule => capsule.Radius * scale,
            BoxCollider box => new Vector2(box.Size.X * 0.5f, box.Size.Z * 0.5f).Length() * scale,
            _ => 0f,
        };
        return apart - reach;
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= Beamstride.Game.Content.Levels.LevelBuilder.ShippedFiles().Count; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Standing_props_are_solid_and_keep_off_the_heros_walk(int n)
    {
        Assert.True(Count > 0);
        var level = Level(n);
        var path = level.Transform.FindObjectWithTag("Path")!.GetComponent<SplinePath>()!;
        var props = level.Transform.FindObjectWithName("Props")!.Transform;
        var hero = Registry.Load<GameObject>(ResourcePaths.Player)!;
        // The radius is a local measure, so the template's own scale has to be applied before it
        // is compared with world distances.
        var heroRadius = hero.GetComponent<CapsuleCollider>()!.Radius * hero.Transform.LocalScale.X;

        // standing counts the props whose kind should be solid, solid those that got a body. A
        // shortfall of a fifth is allowed, so 8 of 10 pass, and a level without standing props
        // passes with 0 of 0.
        var solid = 0;
        var standing = 0;
        foreach (var prop in props.Children)
        {
            // Prop names start with their kind, so the leading letters of tree12 give tree.
            var kind = new string(prop.GameObject.Name.TakeWhile(char.IsLetter).ToArray());
            var body = prop.FindObjectWithName(PropBodies.BodyName);
            if (PropBodies.IsSolid(kind))
            {
                standing++;
            }

            if (body is null)
            {
                continue;
            }

            Assert.True(PropBodies.IsSolid(kind), $"a {kind} got a solid part");
            Assert.Equal(PropBodies.Layer, body.Layer);
            Assert.NotNull(body.GetComponent<PropBody>());
            var collider = body.GetComponent<Collider>()!;
            Assert.False(collider.IsTrigger);
            Assert.True(Clearance(path, collider) > heroRadius, $"{prop.GameObject.Name}'s solid part reaches into the hero's walk");
            solid++;
        }

        // Only a prop crowding the road goes without one.
        Assert.True(solid >= standing * 0.8f, $"level {n}: {solid} of {standing} standing props are solid");

        var building = level.Transform.FindObjectWithName("BaseBuildingBody");
        Assert.NotNull(building);
        Assert.True(Clearance(path, building.GetComponent<BoxCollider>()!) > heroRadius, "the upgrade building's body reaches into the hero's walk");
    }

    [Theory]
    [InlineData("house", true)]
    [InlineData("tree", true)]
    [InlineData("rock", true)]
    [InlineData("fence", true)]
    [InlineData("flowers", false)]
    [InlineData("bush", false)]
    [InlineData("boat", false)]
    public void Walkers_bump_into_standing_things_and_wade_through_low_growth(string kind, bool solid)
    {
        Assert.Equal(solid, PropBodies.IsSolid(kind));
        // A positive Reach must go together with IsSolid, so for the kinds listed here the two
        // cannot drift apart.
        Assert.Equal(solid, PropBodies.Reach(kind) > 0f);
    }

    // A loop round the origin; props placed by hand where the test wants them.
    private const string WithProps = """
        {
          "islands": [ { "shape": "circle", "center": [0, 0], "radius": 20 } ],
          "path": { "closed": true, "smooth": false, "points": [[-10, -10], [-10, 10], [10, 10], [10, -10]] },
          "upgradeZone": { "at": 5 },
          "spawnPoints": { "points": [[0, 15]] },
          "props": [
            { "kind": "house", "position": [-10, 0] },
            { "kind": "house", "position": [-11.5, 3] },
            { "kind": "house", "position": [0, 0] },
            { "kind": "tree", "position": [-8.8, -3], "scale": 2 },
            { "kind": "tree", "position": [-8, -3] },
            { "kind": "flowers", "position": [3, 3] }
          ],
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

    [Fact]
    public void A_prop_placed_on_or_beside_the_walk_is_built_without_its_solid_part()
    {
        // A separate registry lets this level register as number 1 without meeting the shipped
        // Level1.
        var registry = new ResourceRegistry();
        Beamstride.Game.Content.Levels.LevelBuilder.Register(registry, new Beamstride.Game.Content.Looks.ContentKit(), 1, "Content/Levels/Data/LevelTest.json", WithProps);
        var level = registry.Load<GameObject>("Prefabs/Levels/Level1")!;
        var props = level.Transform.FindObjectWithName("Props")!.Transform.Children.ToList();
        // The result is compared by position, so it relies on the children keeping the order of
        // the file's props. The road's left side runs along x = -10, which puts the two trees 1.2
        // and 2 from it; the nearer one is also doubled in size.
        var solid = props.Select(p => p.FindObjectWithName(PropBodies.BodyName) is not null).ToArray();

        // On the road; its box would reach the walk from beside it; well off it; a big tree reaching
        // the walk; a small one that does not; flowers, which never have one.
        Assert.Equal([false, false, true, false, true, false], solid);
    }
}
