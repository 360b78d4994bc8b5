/*
 * Checks how a level's JSON turns into a hexagon field, from refused values to the field on the
 * built level. One small level text serves the parsing tests: With splices a field description
 * into it, LevelBuilder.Parse reads it and LevelBuilder.Build makes the objects that are then
 * searched for a HexagonField. The last test skips that text and loads a shipped level through the
 * resource registry instead.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content;
using Beamstride.Game.Content.Levels;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Tests.Powers.Hexagons;

public sealed class HexagonFieldDataTests
{
    /// <summary>
    /// FIELD is a token, not JSON, so this text parses only after With has replaced it.
    /// </summary>
    private const string Level = """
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
          FIELD
        }
        """;

    /// <summary>
    /// The leading comma belongs to the replacement because FIELD follows the closing brace of
    /// "waves"; an empty argument leaves no comma behind and the level simply has no field.
    /// </summary>
    private static string With(string field) => Level.Replace("FIELD", field.Length == 0 ? string.Empty : ", \"hexagonField\": " + field, StringComparison.Ordinal);

    /// <summary>
    /// Each row breaks one value and leaves the others to their defaults, so the refusal can only
    /// come from that value.
    /// </summary>
    [Theory]
    [InlineData("{ \"size\": 0 }")]
    [InlineData("{ \"size\": 16 }")]
    [InlineData("{ \"tileSize\": 0.2 }")]
    [InlineData("{ \"regenTime\": -1 }")]
    public void A_field_that_cannot_be_laid_is_refused_with_the_file_named(string field)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelBuilder.Parse("Content/Levels/Data/LevelTest.json", With(field)));
        Assert.Contains("hexagon field", e.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Size 0 marks the row that expects no field. The "{ }" row pins the defaults: size 3, tile
    /// size 1.4, regenerating.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0f, false)]
    [InlineData("{ \"size\": 4, \"tileSize\": 2, \"regenerating\": false, \"regenTime\": 5 }", 4, 2f, false)]
    [InlineData("{ }", 3, 1.4f, true)]
    public void A_level_carries_the_field_its_file_asks_for_and_none_without_one(string field, int size, float tileSize, bool regenerating)
    {
        var kit = new Beamstride.Game.Content.Looks.ContentKit();
        var level = LevelBuilder.Build(kit, "LevelTest.json", LevelBuilder.Parse("LevelTest.json", With(field)), 1);
        var fields = level.GetComponentsInChildren<HexagonField>(includeInactive: true);
        if (size == 0)
        {
            Assert.Empty(fields);
            return;
        }

        var built = Assert.Single(fields);
        Assert.Equal(size, built.fieldSize);
        Assert.Equal(tileSize, built.hexagonSize);
        Assert.Equal(regenerating, built.isRegenerating);
        Assert.NotNull(built.hexagonPrefab);
    }

    [Fact]
    public void Harvest_road_ships_with_a_regenerating_field()
    {
        var registry = new ResourceRegistry();
        GameContent.Register(registry);
        var field = registry.Load<GameObject>("Prefabs/Levels/Level6")!.GetComponentInChildren<HexagonField>(includeInactive: true);
        Assert.NotNull(field);
        Assert.True(field.fieldSize > 0 && field.isRegenerating);
    }
}
