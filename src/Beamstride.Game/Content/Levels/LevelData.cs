using System.Text.Json.Serialization;
using Beamstride.Game.Core.Waves;

namespace Beamstride.Game.Content.Levels;

// The shape of a level data file (see Content/Levels/README.md). Positions on the ground are
// [x, z] pairs; places along the road are "at" a distance from its start, "offset" to its side
// (positive to the right of the walking direction). Everything here is plain data: the builder
// checks it and turns it into the level's objects.

/// <summary>One level as its data file describes it.</summary>
internal sealed class LevelData
{
    /// <summary>Shown nowhere yet; helps whoever edits the file.</summary>
    public string? Name { get; set; }

    /// <summary>Colours by role ("ground", "road", "leaves", …); roles left out keep the game's defaults.</summary>
    public Dictionary<string, string>? Palette { get; set; }

    public List<IslandData>? Islands { get; set; }

    public PathData? Path { get; set; }

    public PlaceData? UpgradeZone { get; set; }

    public SpawnData? SpawnPoints { get; set; }

    /// <summary>The enemy waves' numbers; every level gives its own.</summary>
    public WaveTuning? Waves { get; set; }

    public List<PlaceData>? Turrets { get; set; }

    public List<CoinRowData>? Coins { get; set; }

    public List<TrapData>? Traps { get; set; }

    public PlaceData? FinishLine { get; set; }

    public List<PropData>? Props { get; set; }

    public List<ScatterData>? Scatter { get; set; }

    /// <summary>Tiles round the level's origin that sink under the player's feet; most levels have none.</summary>
    public HexagonFieldData? HexagonField { get; set; }
}

/// <summary>A piece of land: a disc ("circle", with a radius) or a rounded rectangle ("box", with a size and a turn).</summary>
internal sealed class IslandData
{
    public string Shape { get; set; } = "circle";

    public float[]? Center { get; set; }

    public float Radius { get; set; }

    public float[]? Size { get; set; }

    public float Rotation { get; set; }
}

/// <summary>The road: its points in order, whether it loops back to its start, and its width.</summary>
internal sealed class PathData
{
    public List<float[]>? Points { get; set; }

    public bool Closed { get; set; }

    public bool Smooth { get; set; } = true;

    public float Width { get; set; } = 3.2f;

    /// <summary>Dashes down the middle of the road.</summary>
    public bool Markings { get; set; } = true;
}

/// <summary>
/// Where something stands: either "position" on the ground or "at" a distance along the road
/// with a sideways "offset"; "side" ("left", "right" or "auto") says where a building goes.
/// </summary>
internal sealed class PlaceData
{
    public float[]? Position { get; set; }

    public float? At { get; set; }

    public float Offset { get; set; }

    public string? Side { get; set; }

    /// <summary>Yaw in degrees; a place along the road turns with the road when left out.</summary>
    public float? Rotation { get; set; }
}

/// <summary>Where enemies come from: listed points, a ring of points, or both.</summary>
internal sealed class SpawnData
{
    public List<float[]>? Points { get; set; }

    public RingData? Ring { get; set; }
}

internal sealed class RingData
{
    public float[]? Center { get; set; }

    public float Radius { get; set; }

    public int Count { get; set; }

    /// <summary>Degrees the first point is turned from +z.</summary>
    public float Start { get; set; }
}

/// <summary>A row of coins along the road, "from" one distance "to" another, one "every" so many units.</summary>
internal sealed class CoinRowData
{
    public float From { get; set; }

    public float To { get; set; }

    public float Every { get; set; } = 1.5f;

    public float Offset { get; set; }
}

/// <summary>A hazard by the road: "spinner" (a bar sweeping over the road) or "saw" (a blade sliding across it).</summary>
internal sealed class TrapData
{
    public string? Kind { get; set; }

    public float? At { get; set; }

    public float[]? Position { get; set; }

    /// <summary>Turns or swings per second relative to the trap's usual pace.</summary>
    public float Speed { get; set; } = 1f;

    public string? Side { get; set; }
}

/// <summary>One decoration placed by hand.</summary>
internal sealed class PropData
{
    public string? Kind { get; set; }

    public float[]? Position { get; set; }

    public float Scale { get; set; } = 1f;

    public float Rotation { get; set; }

    /// <summary>A colour for this one prop, replacing its palette role (its main colour).</summary>
    public string? Color { get; set; }
}

/// <summary>Decorations sprinkled at random (seeded, so always the same) over the land, clear of the road.</summary>
internal sealed class ScatterData
{
    public List<string>? Kinds { get; set; }

    public int Count { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>Space kept free on each side of the road, beyond its edge.</summary>
    public float Clearance { get; set; } = 1.5f;

    /// <summary>The least distance between two decorations.</summary>
    public float Spacing { get; set; } = 2f;

    /// <summary>Smallest and largest size.</summary>
    public float[]? Scale { get; set; }

    /// <summary>Only this island (by its index in "islands"); all islands when left out.</summary>
    public int? Island { get; set; }

    [JsonIgnore]
    public float MinScale => Scale is { Length: >= 1 } s ? s[0] : 0.85f;

    [JsonIgnore]
    public float MaxScale => Scale is { Length: >= 2 } s ? s[1] : MinScale * 1.3f;
}

/// <summary>
/// A hexagon field: "size" rows of "size" tiles, "tileSize" corner to corner, centred on the
/// level's origin (a field always lays itself out there); "regenerating" tiles rise again
/// "regenTime" seconds after they sank.
/// </summary>
internal sealed class HexagonFieldData
{
    public int Size { get; set; } = 3;

    public float TileSize { get; set; } = 1.4f;

    public bool Regenerating { get; set; } = true;

    public float RegenTime { get; set; } = 3f;
}
