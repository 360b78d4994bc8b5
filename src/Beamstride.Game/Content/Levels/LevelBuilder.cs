/*
 * Level templates come into being in two stages. RegisterAll reads the embedded files through
 * ShippedFiles and hands each to Register, which calls Parse at once and leaves Build behind in a
 * closure for later. Parse deserializes and runs Check, and the null-forgiving operators in the
 * building half rely on what Check has established. Build lays the road first, because the Placer
 * answers its along-the-road questions from that SplinePath. Zone, turrets, traps, finish line and
 * hexagon field then add circles to a shared reserved list, which BuildProps reads last so
 * scattered props keep clear of them.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Content.Powers;
using Beamstride.Game.Content.Props;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Waves;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Levels;

/// <summary>A level data file that cannot be turned into a level; the message names the file and says what is wrong.</summary>
public sealed class LevelDataException : Exception
{
    /// <summary>
    /// Folds both parts into the exception message and keeps them apart in the properties too. When
    /// the JSON itself is malformed, Parse passes the JsonException as inner, so the parser's stack
    /// trace survives.
    /// </summary>
    public LevelDataException(string fileName, string problem, Exception? inner = null)
        : base($"Level data file '{fileName}': {problem}", inner)
    {
        FileName = fileName;
        Problem = problem;
    }

    public string FileName { get; }

    public string Problem { get; }
}

/// <summary>
/// Turns level data files into level templates: "Content/Levels/Data/LevelN.json" becomes
/// "Prefabs/Levels/LevelN". Every level is built by this one builder from its data (the road, the
/// upgrade zone, spawn points, turret places, coins, traps, the finish line, the land and its
/// decorations), so adding a level is adding a file. The files are read and checked when they are
/// registered, so a broken file stops the game at start-up with its name and its problem; the
/// template itself is built the first time the level is played.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>Where the files live in the repository, as error messages name them.</summary>
    public const string DataFolder = "Content/Levels/Data";

    /// <summary>The files' names as embedded in the game assembly, before the file name.</summary>
    public const string ResourcePrefix = "Beamstride.Levels.";

    /// <summary>The shortest road worth walking: about thirteen seconds at walking pace.</summary>
    public const float MinimumPathLength = 40f;

    /// <summary>
    /// Disallowing unmapped members makes a misspelt property raise a JsonException, which Parse
    /// reports with its line; otherwise the typo would be skipped and the level built from a
    /// default value. Comments and trailing commas are accepted because the files are edited by
    /// hand as data.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Check accepts exactly these strings, but BuildTraps tests for "spinner" and sends anything
    /// else to the saw branch. A kind added here therefore needs its own branch there, or it will
    /// be built as a saw.
    /// </summary>
    private static readonly string[] s_trapKinds = ["spinner", "saw"];

    /// <summary>The level files shipped in the game, in level order: (number, file name as the repository knows it, text).</summary>
    public static IReadOnlyList<(int Number, string FileName, string Json)> ShippedFiles()
    {
        var assembly = typeof(LevelBuilder).Assembly;
        var files = new List<(int Number, string FileName, string Json)>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            // The assembly may hold other embedded resources; those without the prefix are passed
            // over, while anything with the prefix must have a valid level file name or the scan
            // throws.
            if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            {
                continue;
            }

            var fileName = resource[ResourcePrefix.Length..];
            var repositoryName = DataFolder + "/" + fileName;
            // LevelNumber gives null for a name that does not fit, and the throw turns that into
            // an error naming the repository path rather than the embedded resource name.
            var number = LevelNumber(fileName) ?? throw new LevelDataException(repositoryName, "level files are named Level<number>.json");
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            files.Add((number, repositoryName, reader.ReadToEnd()));
        }

        // The manifest's order is not numeric (a text order puts Level10 before Level2), so
        // sorting has to come before the gap check below, which compares each number with its
        // index plus one.
        files.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        for (var i = 0; i < files.Count; i++)
        {
            // With levels 1, 2 and 4 the test fails at i = 2, where 4 is found instead of 3, so
            // Level3.json is the file reported missing. Two files cannot share a number, since
            // LevelNumber accepts a single spelling for each. An empty list passes and yields no
            // levels.
            if (files[i].Number != i + 1)
            {
                var missing = $"{DataFolder}/Level{i + 1}.json";
                throw new LevelDataException(missing, $"levels are numbered from 1 without gaps, and this one is missing (found {string.Join(", ", files.ConvertAll(f => f.Number))})");
            }
        }

        return files;
    }

    /// <summary>Registers every shipped level as "Prefabs/Levels/LevelN" and returns how many there are.</summary>
    public static int RegisterAll(ResourceRegistry registry, ContentKit kit)
    {
        // The whole set is read and checked for gaps before the first registration, so a missing
        // number leaves the registry untouched. A file with bad contents, by contrast, throws
        // after the levels before it have been registered.
        var files = ShippedFiles();
        foreach (var (number, fileName, json) in files)
        {
            Register(registry, kit, number, fileName, json);
        }

        // Because the numbers run from 1 without gaps, this count is also the number of the last
        // level.
        return files.Count;
    }

    /// <summary>Reads and checks one file now and registers its level, to be built on first use.</summary>
    public static void Register(ResourceRegistry registry, ContentKit kit, int number, string fileName, string json)
    {
        // Parsing stays outside the lambda so that bad data throws during registration. The
        // closure then holds on to the checked data and the kit until the template is built.
        var data = Parse(fileName, json);
        registry.RegisterTemplate(TemplatePath(number), () => Build(kit, fileName, data, number));
    }

    /// <summary>
    /// Register stores the template under this path, with the prefix taken from GameplayManager so
    /// the two agree on it. The invariant culture keeps the digits the same on every machine.
    /// </summary>
    public static string TemplatePath(int number) => GameplayManager.LevelTemplatePrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a level file and checks everything that can be checked without building it.</summary>
    public static LevelData Parse(string fileName, string json)
    {
        LevelData? data;
        try
        {
            data = JsonSerializer.Deserialize<LevelData>(json, s_json);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1})" : string.Empty;
            throw new LevelDataException(fileName, $"it is not valid level data{where}: {e.Message}", e);
        }

        // A file holding just the JSON literal null deserializes to null without an exception. A
        // file with no text at all fails earlier, as a JsonException.
        if (data is null)
        {
            throw new LevelDataException(fileName, "it is empty");
        }

        Check(fileName, data);
        return data;
    }

    /// <summary>Builds the level template from checked data; the result has exactly one path, upgrade zone and set of spawn points.</summary>
    public static GameObject Build(ContentKit kit, string fileName, LevelData data, int number)
    {
        // Returns the exception instead of throwing it, so the palette and the Placer can write
        // "throw problem(...)" and still have the file name in the message without knowing it
        // themselves.
        Exception Problem(string problem) => new LevelDataException(fileName, problem);
        var palette = LevelPalette.From(data.Palette, Problem);
        var root = Parts.Root($"Level{number}");
        root.AddComponent<LevelWaves>().tuning = data.Waves;
        // Has to precede the Placer, which reads points, directions and samples from the finished
        // path.
        var road = BuildRoad(kit, palette, root, data.Path!);
        var place = new Placer(road, data.Path!.Width, Problem);
        // Circles on the ground, in x and z, that scattered props must stay out of. The steps
        // below append to it and BuildProps consumes it, so a new piece that needs free space must
        // be added before BuildProps runs.
        var reserved = new List<(Vector2 Centre, float Radius)>();

        var land = Parts.Child(root, "Land", Vector3.Zero);
        // Land is created after the road but moved to the front of the root's children, ahead of
        // Path.
        land.Transform.SetAsFirstSibling();
        LevelPieces.Water(kit, palette).Transform.SetParent(land.Transform, false);
        var islands = data.Islands!;
        for (var i = 0; i < islands.Count; i++)
        {
            var island = islands[i];
            // The piece receives the plain outline and also a function that produces the same
            // outline grown by a given amount, so rims or slopes can follow the island's shape
            // without knowing whether it is a circle or a box.
            LevelPieces.Island(kit, palette, $"Island{i + 1}", Outline(island, 0f), grow => Outline(island, grow)).Transform.SetParent(land.Transform, false);
        }

        BuildUpgradeZone(kit, palette, root, data.UpgradeZone!, place, reserved);
        BuildSpawnPoints(root, data.SpawnPoints!);
        BuildTurrets(kit, root, data.Turrets, place, reserved);
        BuildCoins(kit, root, data.Coins, place);
        BuildTraps(kit, root, data.Traps, place, reserved);
        // The finish line is optional. Check has made sure that one which is given uses "at", so
        // the position and yaw here come from the road unless the data sets its own rotation.
        if (data.FinishLine is { } finish)
        {
            var (position, yaw) = place.At(finish, "finishLine");
            reserved.Add((Flat(position), 3f));
            LevelPieces.FinishLine(kit, position, yaw, data.Path!.Width).Transform.SetParent(root.Transform, false);
        }

        BuildHexagonField(kit, root, data.HexagonField, reserved);
        BuildProps(kit, palette, root, data, place, reserved);
        // Runs on the finished tree, because it looks at tags and components that the steps above
        // have attached, not at the data.
        Validate(fileName, root);
        return root;
    }

    /// <summary>Checks a built level for the objects the game looks for.</summary>
    public static void Validate(string fileName, GameObject level)
    {
        // BuildRoad and BuildSpawnPoints set their tags in this class, but the upgrade zone's tag
        // has to come from LevelPieces.UpgradeZone. This is where a piece that lost its tag would
        // be noticed.
        var paths = level.Transform.FindObjectsWithTag(Tags.Path);
        var zones = level.Transform.FindObjectsWithTag(Tags.UpgradeZone);
        var spawns = level.Transform.FindObjectsWithTag(Tags.SpawnPoints);
        // The count is tested first, so indexing element 0 happens with exactly one object in the
        // list. The message also covers a single Path object that lacks one of the two components,
        // in which case it reports 1.
        if (paths.Count != 1 || paths[0].GetComponent<SplinePath>() is null || paths[0].GetComponent<RoadMeshGenerator>() is null)
        {
            throw new LevelDataException(fileName, $"a level needs exactly one object tagged \"Path\" with a path and a road on it, and this one has {paths.Count}");
        }

        if (zones.Count != 1)
        {
            throw new LevelDataException(fileName, $"a level needs exactly one object tagged \"UpgradeZone\", and this one has {zones.Count}");
        }

        if (spawns.Count != 1 || spawns[0].Transform.ChildCount == 0)
        {
            throw new LevelDataException(fileName, $"a level needs exactly one object tagged \"SpawnPoints\" with at least one point under it, and this one has {spawns.Count} with {(spawns.Count == 0 ? 0 : spawns[0].Transform.ChildCount)} points");
        }
    }

    private static int? LevelNumber(string fileName)
    {
        const string prefix = "Level";
        const string suffix = ".json";
        // A dot does not occur in the prefix, so prefix and suffix cannot overlap and the slice
        // below is at worst empty. "Level.json" gives an empty string, which then fails to parse.
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || !fileName.EndsWith(suffix, StringComparison.Ordinal))
        {
            return null;
        }

        var digits = fileName[prefix.Length..^suffix.Length];
        // NumberStyles.None refuses signs and spaces, and a number too large for an int makes
        // TryParse fail. Comparing with the number written back out refuses leading zeros: "07"
        // parses to 7, but "7" differs from "07", so the result is null.
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && digits == n.ToString(CultureInfo.InvariantCulture) ? n : null;
    }

    // ---- checking -------------------------------------------------------------------------------

    private static void Check(string file, LevelData data)
    {
        LevelDataException Problem(string problem) => new(file, problem);
        // The palette is built and thrown away just for the errors it raises, so a bad colour
        // shows up at registration. Build creates the one that is used.
        _ = LevelPalette.From(data.Palette, Problem);

        if (data.Path?.Points is not { } points)
        {
            throw Problem("\"path\" with its \"points\" is missing");
        }

        // Must come before MeasurePath, whose Configure call reads p[0] and p[1] of every point
        // without looking.
        for (var i = 0; i < points.Count; i++)
        {
            CheckPair(points[i], $"path point {i + 1}", Problem);
        }

        var closed = data.Path.Closed;
        if (points.Count < (closed ? 3 : 2))
        {
            throw Problem($"a {(closed ? "closed" : "open")} path needs at least {(closed ? 3 : 2)} points, and this one has {points.Count}");
        }

        // Both limits are exclusive, so 0.5 and 12 themselves are refused. Writing the test as a
        // negated range also refuses NaN, for which every comparison is false.
        if (!(data.Path.Width > 0.5f && data.Path.Width < 12f))
        {
            throw Problem($"the path's width {data.Path.Width} is outside 0.5 to 12");
        }

        // The figures come from the sampled curve, not from straight lines between the data's
        // points. The length is used again below as the upper limit for distances along an open
        // road.
        var (length, tightest, tightestAt) = MeasurePath(data.Path);
        if (length < MinimumPathLength)
        {
            throw Problem($"the path is {length:0.#} units long; a level needs at least {MinimumPathLength}");
        }

        // Round a bend tighter than half the road, the road's inner edge folds over itself.
        var bend = (data.Path.Width * 0.5f) + 0.4f;
        // A road 4 wide gives 2 + 0.4 = 2.4, so a curve of radius 2.2 is refused. A straight road
        // has a tightest radius of float.MaxValue and passes.
        if (tightest < bend)
        {
            throw Problem($"the path bends too sharply about {tightestAt:0} units along it (a curve of radius {tightest:0.#}; this road needs at least {bend:0.#}): move its points further apart or soften the corner");
        }

        if (data.Islands is not { Count: > 0 } islands)
        {
            throw Problem("\"islands\" is missing: a level needs land to stand on");
        }

        for (var i = 0; i < islands.Count; i++)
        {
            var island = islands[i];
            var name = $"island {i + 1}";
            CheckPair(island.Center, name + " centre", Problem);
            // Case order matters: the guarded circle comes first, and a circle whose radius is
            // zero or below falls through to the second case for its own message. A missing shape
            // is null and reaches the default.
            switch (island.Shape)
            {
                case "circle" when island.Radius > 0f:
                    break;
                case "circle":
                    throw Problem($"{name} is a circle and needs a radius above 0");
                case "box":
                    CheckPair(island.Size, name + " size", Problem);
                    if (island.Size![0] <= 0f || island.Size[1] <= 0f)
                    {
                        throw Problem($"{name} is a box and needs a size above 0 both ways");
                    }

                    break;
                default:
                    throw Problem($"{name} has the shape \"{island.Shape}\"; islands are \"circle\" or \"box\"");
            }
        }

        // The zone's side, place and distance are all settled here, so BuildUpgradeZone can use
        // them without checks of its own.
        CheckPlace(data.UpgradeZone, "upgradeZone", length, closed, Problem, required: true);
        if (data.SpawnPoints is not { } spawn)
        {
            throw Problem("\"spawnPoints\" is missing: enemies need somewhere to come from");
        }

        // Counts listed points and ring points together, so either source alone is enough. A list
        // that is missing counts as zero.
        var spawnCount = spawn.Points?.Count ?? 0;
        for (var i = 0; i < spawnCount; i++)
        {
            CheckPair(spawn.Points![i], $"spawn point {i + 1}", Problem);
        }

        if (spawn.Ring is { } ring)
        {
            CheckPair(ring.Center, "spawn ring centre", Problem);
            if (ring.Count < 1 || ring.Radius <= 0f)
            {
                throw Problem("the spawn ring needs a count of at least 1 and a radius above 0");
            }

            spawnCount += ring.Count;
        }

        if (spawnCount == 0)
        {
            throw Problem("\"spawnPoints\" gives no points: a level needs at least one");
        }

        for (var i = 0; i < (data.Turrets?.Count ?? 0); i++)
        {
            CheckPlace(data.Turrets![i], $"turret {i + 1}", length, closed, Problem, required: true);
        }

        for (var i = 0; i < (data.Coins?.Count ?? 0); i++)
        {
            var row = data.Coins![i];
            // The lower limit on the gap guarantees that the loop in BuildCoins moves forward and
            // ends. Equal "from" and "to" are allowed and give one coin. On a closed road "to" may
            // go beyond the length, since the distance simply carries on round the loop.
            if (row.Every <= 0.2f || row.To < row.From || row.From < 0f || (!closed && row.To > length))
            {
                throw Problem($"coin row {i + 1} must run forwards along the road (from {row.From} to {row.To} of {length:0.#}) with a gap above 0.2");
            }
        }

        for (var i = 0; i < (data.Traps?.Count ?? 0); i++)
        {
            var trap = data.Traps![i];
            // The comparison is exact, so "Saw" with a capital is refused. The null test comes
            // first because BuildTraps later takes the kind's first letter.
            if (trap.Kind is null || Array.IndexOf(s_trapKinds, trap.Kind) < 0)
            {
                throw Problem($"trap {i + 1} has the kind \"{trap.Kind}\"; traps are {string.Join(" or ", s_trapKinds.Select(k => $"\"{k}\""))}");
            }

            if (trap.At is null)
            {
                throw Problem($"trap {i + 1} needs \"at\": traps stand by the road");
            }

            CheckDistance(trap.At.Value, $"trap {i + 1}", length, closed, Problem);
        }

        CheckPlace(data.FinishLine, "finishLine", length, closed, Problem, required: false);
        // CheckPlace would accept a "position" here, so this second test insists on a road
        // distance. The pattern does not match a null finish line, which keeps leaving it out
        // legal.
        if (data.FinishLine is { At: null })
        {
            throw Problem("the finish line needs \"at\": it lies across the road");
        }

        for (var i = 0; i < (data.Props?.Count ?? 0); i++)
        {
            var prop = data.Props![i];
            CheckKind(prop.Kind, $"prop {i + 1}", Problem);
            CheckPair(prop.Position, $"prop {i + 1} ({prop.Kind}) position", Problem);
            // Tried here so that BuildProps can later call FromHex on the same text without
            // handling a failure. No colour is also valid.
            if (prop.Color is { } colour && !Color.TryParseHex(colour, out _))
            {
                throw Problem($"prop {i + 1} has the colour \"{colour}\", which is not #RRGGBB");
            }
        }

        for (var i = 0; i < (data.Scatter?.Count ?? 0); i++)
        {
            var scatter = data.Scatter![i];
            if (scatter.Kinds is not { Count: > 0 } kinds)
            {
                throw Problem($"scatter {i + 1} names no \"kinds\"");
            }

            foreach (var kind in kinds)
            {
                CheckKind(kind, $"scatter {i + 1}", Problem);
            }

            // The ceiling also bounds the work in BuildProps, which tries up to 60 spots per prop:
            // 2000 props mean at most 120,000 attempts. A count of 0 is accepted and places
            // nothing.
            if (scatter.Count < 0 || scatter.Count > 2000 || scatter.Spacing < 0f)
            {
                throw Problem($"scatter {i + 1} asks for {scatter.Count} props; give 0 to 2000 with a spacing of 0 or more");
            }

            // This index counts from 0, whereas the island messages above count from 1, so
            // "island": 0 means the one they call island 1. Leaving it out lets the scatter use
            // all the islands.
            if (scatter.Island is { } index && (index < 0 || index >= islands.Count))
            {
                throw Problem($"scatter {i + 1} is for island {index}, and islands are numbered 0 to {islands.Count - 1}");
            }
        }

        // The field is optional. These limits are inclusive, unlike those of the path's width, and
        // the negated pattern refuses NaN as well.
        if (data.HexagonField is { } hexagons && !(hexagons.Size is >= 1 and <= 15 && hexagons.TileSize is >= 0.5f and <= 4f && hexagons.RegenTime is >= 0f and <= 60f))
        {
            throw Problem($"the hexagon field needs a size of 1 to 15 tiles, a tile size of 0.5 to 4 and a regeneration time of 0 to 60 seconds (it has {hexagons.Size}, {hexagons.TileSize} and {hexagons.RegenTime})");
        }

        if (data.Waves is not { } waves)
        {
            throw Problem("\"waves\" is missing: a level needs the numbers of its enemy waves");
        }

        // The wave rules live with the wave data: a null result means they hold, and any text is
        // passed on as the reason.
        if (waves.Problem() is { } wavesProblem)
        {
            throw Problem("the enemy waves cannot be played: " + wavesProblem);
        }
    }

    private static void CheckKind(string? kind, string what, Func<string, LevelDataException> problem)
    {
        if (kind is null || !PropFactory.IsKnown(kind))
        {
            throw problem($"{what} has the kind \"{kind}\"; props are {string.Join(", ", PropFactory.Kinds.Order(StringComparer.Ordinal))}");
        }
    }

    private static void CheckPair(float[]? pair, string what, Func<string, LevelDataException> problem)
    {
        // Null and wrong lengths are ruled out before the elements are read. Once this returns,
        // callers and builders index [0] and [1] freely.
        if (pair is not { Length: 2 } || !float.IsFinite(pair[0]) || !float.IsFinite(pair[1]))
        {
            throw problem($"{what} must be a pair of numbers [x, z]");
        }
    }

    private static void CheckPlace(PlaceData? place, string what, float length, bool closed, Func<string, LevelDataException> problem, bool required)
    {
        if (place is null)
        {
            if (required)
            {
                throw problem($"\"{what}\" is missing");
            }

            return;
        }

        // The two null tests are equal when both are given or both are missing, so one comparison
        // catches either mistake. After it, exactly one of them is set.
        if ((place.Position is null) == (place.At is null))
        {
            throw problem($"{what} needs either \"position\" or \"at\", not {(place.Position is null ? "neither" : "both")}");
        }

        if (place.Position is not null)
        {
            CheckPair(place.Position, what + " position", problem);
        }
        else
        {
            CheckDistance(place.At!.Value, what, length, closed, problem);
        }

        // A missing side is allowed, and SideSign treats it like "auto".
        if (place.Side is not (null or "left" or "right" or "auto"))
        {
            throw problem($"{what} has the side \"{place.Side}\"; sides are \"left\", \"right\" or \"auto\"");
        }
    }

    private static void CheckDistance(float at, string what, float length, bool closed, Func<string, LevelDataException> problem)
    {
        // On a loop there is no upper limit, so 130 on a loop 100 long is accepted; the finiteness
        // test then stops an infinite value. NaN passes both comparisons and is caught there too.
        if (at < 0f || (!closed && at > length) || !float.IsFinite(at))
        {
            throw problem($"{what} is at {at}, off a road that runs from 0 to {length:0.#}");
        }
    }

    /// <summary>The path's length and its tightest bend: the smallest radius through three neighbouring samples, and where it is.</summary>
    private static (float Length, float TightestRadius, float At) MeasurePath(PathData data)
    {
        using (Scene.DetachedScope())
        {
            // Uses the same component and the same Configure call as BuildRoad, so the length and
            // bends that are checked belong to the very curve that is later built.
            var path = Parts.Root("Measure").AddComponent<SplinePath>();
            Configure(path, data);
            var samples = path.SampledPoints;
            var n = samples.Length;
            var tightest = float.MaxValue;
            var at = 0f;
            var along = 0f;
            // With the last sample repeating the first, three samples make two distinct points,
            // and a point's neighbours would coincide. Wrapping needs more than that.
            var closed = data.Closed && n > 3;
            for (var i = 0; i < n; i++)
            {
                if (i > 0)
                {
                    along += Vector3.Distance(samples[i - 1], samples[i]);
                }

                // On a loop the last sample repeats the first, so the seam's neighbours wrap.
                var hasBefore = i > 0 || closed;
                var hasAfter = i < n - 1 || closed;
                // Skips samples that lack a neighbour, which are the ends of an open road, and
                // also the repeated last sample of a loop, whose bend was already measured at
                // index 0.
                if (!hasBefore || !hasAfter || (closed && i == n - 1))
                {
                    continue;
                }

                // At the seam the sample before index 0 is n - 2, because n - 1 is the same point
                // as 0. With 101 samples, the first bend is measured through 99, 0 and 1.
                var a = samples[i > 0 ? i - 1 : n - 2];
                var b = samples[i];
                var c = samples[i < n - 1 ? i + 1 : 1];
                var r = Circumradius(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
                if (r < tightest)
                {
                    tightest = r;
                    at = along;
                }
            }

            return (path.Length, tightest, at);
        }
    }

    private static float Circumradius(Vector2 a, Vector2 b, Vector2 c)
    {
        // The cross product is twice the triangle's area, so the radius, the product of the sides
        // over four times the area, becomes the product over 2 × cross. For (1,0), (0,1) and
        // (-1,0) the cross is 2 and the sides multiply to 4, giving 4 / 4 = 1. Points in a line,
        // or coinciding, have almost no area and count as perfectly straight.
        var cross = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)));
        return cross < 1e-9f ? float.MaxValue : Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(c, a) / (2f * cross);
    }

    private static void Configure(SplinePath path, PathData data)
    {
        path.Closed = data.Closed;
        path.Smooth = data.Smooth;
        // A data pair is [x, z], so its second number becomes world z and the road lies at height
        // 0.
        path.SetPoints(data.Points!.Select(p => new Vector3(p[0], 0f, p[1])));
    }

    // ---- building -------------------------------------------------------------------------------

    private static SplinePath BuildRoad(ContentKit kit, LevelPalette palette, GameObject root, PathData data)
    {
        var obj = Parts.Child(root, "Path", Vector3.Zero);
        obj.Tag = Tags.Path;
        var path = obj.AddComponent<SplinePath>();
        Configure(path, data);
        obj.AddComponent<MeshFilter>();
        var road = obj.AddComponent<RoadMeshGenerator>();
        road.Width = data.Width;
        road.Thickness = 0.35f;
        road.CurbWidth = 0.3f;
        road.CurbHeight = 0.09f;
        road.UvLength = data.Width;
        road.SurfaceColor = palette["road"];
        road.CurbColor = palette["curb"];
        road.SideColor = palette["roadSide"];
        road.MarkingColor = palette["marking"];
        // Markings are switched off by giving them no width; their length and gap are set either
        // way.
        road.MarkingWidth = data.Markings ? 0.16f : 0f;
        road.MarkingLength = 1f;
        road.MarkingGap = 1.1f;
        // Comes after the path's points, the mesh filter and all the settings above, since the
        // mesh is made from them. A setting added below this call would miss this rebuild.
        road.Rebuild();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = kit.Painted;
        renderer.OutlineWidth = 0.03f;
        return path;
    }

    private static void BuildUpgradeZone(ContentKit kit, LevelPalette palette, GameObject root, PlaceData data, Placer place, List<(Vector2, float)> reserved)
    {
        var (position, _) = place.At(data, "upgradeZone");
        // An offset from the zone to its building, not a position: the building stands 4.6 units
        // to one side. Adding it to the zone's position gives its centre.
        var side = place.SideVector(data, position, 4.6f);
        var zone = LevelPieces.UpgradeZone(kit, palette, position, side);
        zone.Transform.SetParent(root.Transform, false);
        GiveBuildingABody(zone);
        // Two circles are needed because zone and building stand apart. For a zone at (10, 0) with
        // its building towards +z, they are centred on (10, 0) and (10, 4.6).
        reserved.Add((Flat(position), LevelPieces.ZoneSize));
        reserved.Add((Flat(position + side), 2.8f));
    }

    /// <summary>
    /// The upgrade building is solid to characters like the houses. Its body stands beside it rather
    /// than under it: the game pulses the building's scale, and a body under it would be rebuilt
    /// with every pulse.
    /// </summary>
    private static void GiveBuildingABody(GameObject zone)
    {
        if (zone.Transform.FindObjectWithName("BaseBuilding") is not { } building)
        {
            return;
        }

        // The body copies the building's local position but is parented to the zone, so the two
        // line up as long as the building is a direct child of the zone.
        var body = Parts.Child(zone, "BaseBuildingBody", building.Transform.LocalPosition);
        body.Layer = PropBodies.Layer;
        body.AddComponent<PropBody>();
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.6f, 2f, 2.2f);
        // Half the box's height of 2, so the box stands on the ground and reaches from 0 to 2
        // instead of being half buried.
        box.Center = new Vector3(0f, 1f, 0f);
    }

    private static void BuildHexagonField(ContentKit kit, GameObject root, HexagonFieldData? data, List<(Vector2, float)> reserved)
    {
        if (data is null)
        {
            return;
        }

        HexagonFieldTemplate.Build(kit, data.Size, data.TileSize, data.Regenerating, data.RegenTime).Transform.SetParent(root.Transform, false);
        // The field is given no position, so its circle is centred on the origin. The radius is
        // 0.6 of the number of tiles times their pitch, a little more than half the span: 10 tiles
        // at a pitch of 1 reserve a radius of 6.
        reserved.Add((Vector2.Zero, data.Size * (data.TileSize + HexagonFieldTemplate.Padding) * 0.6f));
    }

    private static void BuildSpawnPoints(GameObject root, SpawnData data)
    {
        var spawns = Parts.Child(root, "SpawnPoints", Vector3.Zero);
        spawns.Tag = Tags.SpawnPoints;
        // Numbering runs on from listed points to ring points, so two listed points and a ring of
        // three become Spawn1 to Spawn5.
        var n = 0;
        foreach (var p in data.Points ?? [])
        {
            Parts.Child(spawns, $"Spawn{++n}", new Vector3(p[0], 0f, p[1]));
        }

        if (data.Ring is { } ring)
        {
            for (var i = 0; i < ring.Count; i++)
            {
                // Sine goes to x and cosine to z, so angle 0 points along +z and grows towards +x.
                // With a start of 0, four points and radius 10 about the origin, they land at (0,
                // 10), (10, 0), (0, -10) and (-10, 0).
                var a = (ring.Start * MathEx.Deg2Rad) + (i * MathF.Tau / ring.Count);
                Parts.Child(spawns, $"Spawn{++n}", new Vector3(ring.Center![0] + (MathF.Sin(a) * ring.Radius), 0f, ring.Center[1] + (MathF.Cos(a) * ring.Radius)));
            }
        }
    }

    private static void BuildTurrets(ContentKit kit, GameObject root, List<PlaceData>? turrets, Placer place, List<(Vector2, float)> reserved)
    {
        for (var i = 0; i < (turrets?.Count ?? 0); i++)
        {
            var data = turrets![i];
            // A turret given by road distance goes beside the road, 3.4 units from its middle
            // unless the data has an offset. One given by position stands exactly there.
            var (position, yaw) = data.At is not null && data.Position is null
                ? place.BesideRoad(data, 3.4f, $"turret {i + 1}")
                : place.At(data, $"turret {i + 1}");
            var turret = TurretPiece.Turret(kit, position, data.Rotation ?? yaw);
            turret.Name = $"Turret{i + 1}";
            turret.Transform.SetParent(root.Transform, false);
            reserved.Add((Flat(position), 1.8f));
        }
    }

    private static void BuildCoins(ContentKit kit, GameObject root, List<CoinRowData>? rows, Placer place)
    {
        if (rows is not { Count: > 0 })
        {
            return;
        }

        var coins = Parts.Child(root, "Coins", Vector3.Zero);
        var n = 0;
        foreach (var row in rows)
        {
            // Adding the gap repeatedly gathers rounding error, and the small tolerance keeps the
            // last coin when the sum lands a hair past "to". From 10 to 12 with a gap of 0.4 gives
            // six coins, at 10, 10.4 and so on up to 12.
            for (var d = row.From; d <= row.To + 1e-3f; d += row.Every)
            {
                var p = place.Point(d) + (place.Right(d) * row.Offset);
                // The third argument steps through 0, 0.125 up to 0.875 and starts again, carrying
                // on from row to row. It reads n before the next line raises it, so the first coin
                // gets 0.
                var coin = LevelPieces.Coin(kit, p, (n % 8) / 8f);
                coin.Name = $"Coin{++n}";
                coin.Transform.SetParent(coins.Transform, false);
            }
        }
    }

    private static void BuildTraps(ContentKit kit, GameObject root, List<TrapData>? traps, Placer place, List<(Vector2, float)> reserved)
    {
        if (traps is not { Count: > 0 })
        {
            return;
        }

        var parent = Parts.Child(root, "Traps", Vector3.Zero);
        for (var i = 0; i < traps.Count; i++)
        {
            var trap = traps[i];
            var at = trap.At!.Value;
            var centre = place.Point(at);
            var right = place.Right(at);
            GameObject built;
            if (trap.Kind == "spinner")
            {
                // The post stands off the road; its log reaches across the whole road and a little over.
                var sign = trap.Side == "left" ? -1f : 1f;
                // Measured from the middle of the road. With a road 4 wide the post is 3 out, and
                // the log's length of 3 + 2 + 0.4 = 5.4 takes it 0.4 beyond the far edge. Any side
                // but "left", a missing one included, puts the post on the right.
                var off = (place.RoadWidth * 0.5f) + 1f;
                built = LevelPieces.Spinner(kit, centre + (right * off * sign), off + (place.RoadWidth * 0.5f) + 0.4f, trap.Speed);
                reserved.Add((Flat(centre + (right * off * sign)), 1.5f));
            }
            else
            {
                // Turns the right-hand direction back a quarter turn to face along the road. A
                // road heading +z has its right at +x, which is 90 degrees, and 90 - 90 gives yaw
                // 0. The saw reserves no circle, as it sits on the road, which scattered props
                // avoid by their own distance test.
                var yaw = MathF.Atan2(right.X, right.Z) * MathEx.Rad2Deg - 90f;
                built = LevelPieces.Saw(kit, centre, yaw, place.RoadWidth * 0.5f, trap.Speed);
            }

            // The number is the trap's place in the whole list, not among its own kind: a spinner
            // followed by a saw become Spinner1 and Saw2.
            built.Name = $"{char.ToUpperInvariant(trap.Kind![0])}{trap.Kind[1..]}{i + 1}";
            built.Transform.SetParent(parent.Transform, false);
        }
    }

    private static void BuildProps(ContentKit kit, LevelPalette palette, GameObject root, LevelData data, Placer place, List<(Vector2 Centre, float Radius)> reserved)
    {
        var props = Parts.Child(root, "Props", Vector3.Zero);
        // Centres of listed and scattered props alike, so scattered ones keep their spacing from
        // hand-placed ones too. Listed props are placed without any test against roads or reserved
        // circles.
        var placed = new List<Vector2>();
        var n = 0;
        foreach (var prop in data.Props ?? [])
        {
            var colour = prop.Color is { } hex ? Color.FromHex(hex) : (Color?)null;
            var spot = new Vector2(prop.Position![0], prop.Position[1]);
            // Variants cycle with the running count. A listed prop may stand close to the road,
            // and the last argument then tells the factory that it should not be solid.
            var obj = PropFactory.Build(prop.Kind!, new PropContext(kit, palette, colour, n % PropFactory.Variants), KeepsOffTheWalk(place, prop.Kind!, spot, prop.Scale));
            Stand(obj, props, new Vector3(prop.Position![0], PropFactory.BaseHeight(prop.Kind!), prop.Position[1]), prop.Scale, prop.Rotation, ++n);
            placed.Add(new Vector2(prop.Position[0], prop.Position[1]));
        }

        var islands = data.Islands!;
        foreach (var scatter in data.Scatter ?? [])
        {
            // Each scatter has its own seeded source, so the sequence of draws below determines
            // the layout. Adding, removing or reordering a draw moves everything that follows it
            // in that scatter, even with unchanged data.
            var random = new RandomSource(scatter.Seed);
            var kinds = scatter.Kinds!;
            var candidates = scatter.Island is { } only ? [islands[only]] : islands;
            // The least distance from the road's middle: a road 4 wide with a clearance of 1 gives
            // 2 + 0.3 + 1 = 3.3.
            var keepOff = (place.RoadWidth * 0.5f) + 0.3f + scatter.Clearance;
            var made = 0;

            // Give up on a crowded island after plenty of misses rather than looping for ever.
            for (var attempt = 0; made < scatter.Count && attempt < scatter.Count * 60; attempt++)
            {
                // Islands are picked by index, not by area, so a small island gets as many tries
                // as a large one.
                var island = candidates[random.Range(0, candidates.Count)];
                var spot = RandomPointOn(island, random, margin: 0.8f);
                // A spot is refused if it is too near the road, another prop or a reserved circle
                // widened by 0.8. A spacing of 0 turns the second test off, as no squared distance
                // is below 0. Refused spots use up an attempt but draw no kind or scale.
                if (place.DistanceToRoad(spot) < keepOff
                    || placed.Exists(p => Vector2.DistanceSquared(p, spot) < scatter.Spacing * scatter.Spacing)
                    || reserved.Exists(r => Vector2.Distance(r.Centre, spot) < r.Radius + 0.8f))
                {
                    continue;
                }

                var kind = kinds[random.Range(0, kinds.Count)];
                var scale = random.Range(scatter.MinScale, scatter.MaxScale);
                var obj = PropFactory.Build(kind, new PropContext(kit, palette, null, random.Range(0, PropFactory.Variants)), KeepsOffTheWalk(place, kind, spot, scale));
                Stand(obj, props, new Vector3(spot.X, PropFactory.BaseHeight(kind), spot.Y), scale, random.Range(0f, 360f), ++n);
                placed.Add(spot);
                made++;
            }
        }
    }

    // The hero's body and a little room: a prop's solid part never reaches this close to the
    // middle of the road, where the hero walks on its fixed path.
    private const float HeroRoom = 0.6f;

    /// <summary>Whether a prop standing at <paramref name="spot"/> can be solid without its body reaching into the hero's walk.</summary>
    private static bool KeepsOffTheWalk(Placer place, string kind, Vector2 spot, float scale) =>
        place.DistanceToRoad(spot) >= (PropBodies.Reach(kind) * scale) + HeroRoom;

    private static void Stand(GameObject prop, GameObject parent, Vector3 position, float scale, float yaw, int number)
    {
        // The factory's own name gets the running number, which listed and scattered props share,
        // so no two of them receive the same number.
        prop.Name = $"{prop.Name}{number}";
        prop.Transform.SetParent(parent.Transform, false);
        prop.Transform.LocalPosition = position;
        prop.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        prop.Transform.LocalScale = new Vector3(scale);
    }

    private static List<Vector2> Outline(IslandData island, float grow)
    {
        var centre = new Vector2(island.Center![0], island.Center[1]);
        if (island.Shape == "circle")
        {
            // A rounded box whose corner radius equals its half size is a circle, so both shapes
            // go through the same outline routine.
            var r = island.Radius + grow;
            return MeshComposer.RoundedOutline(centre, new Vector2(r), r, 0f, pointsPerCorner: 12);
        }

        var half = new Vector2(island.Size![0], island.Size[1]) * 0.5f + new Vector2(grow);
        // The corner grows along with the box, keeping the grown outline parallel to the plain
        // one: 20 by 10 has corners of 3, and grown by 1 they become 4. On a narrow box the
        // shorter half limits it, so 20 by 4 gets corners of 2.
        var corner = MathF.Min(MathF.Min(half.X, half.Y), 3f + grow);
        return MeshComposer.RoundedOutline(centre, half, corner, island.Rotation, pointsPerCorner: 6);
    }

    private static Vector2 RandomPointOn(IslandData island, RandomSource random, float margin)
    {
        var centre = new Vector2(island.Center![0], island.Center[1]);
        if (island.Shape == "circle")
        {
            // The square root spreads points evenly over the area; without it they would crowd the
            // centre. A draw of 0.25 gives half the radius, and that inner circle holds a quarter
            // of the area. An island smaller than the margin yields its centre.
            var r = MathF.Max(0f, island.Radius - margin) * MathF.Sqrt(random.Value);
            var a = random.Range(0f, MathF.Tau);
            return centre + new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        }

        // Keep off the rounded corners by staying inside the inner rectangle plus a little.
        var half = (new Vector2(island.Size![0], island.Size[1]) * 0.5f) - new Vector2(margin + 0.6f);
        var local = new Vector2(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y));
        // A positive angle turns +z towards +x: at 90 degrees the local point (0, 1) becomes (1,
        // 0). It must turn the same way as the outline drawn from this rotation, or props would
        // land off the island.
        var (sin, cos) = MathF.SinCos(island.Rotation * MathEx.Deg2Rad);
        return centre + new Vector2((local.X * cos) + (local.Y * sin), (-local.X * sin) + (local.Y * cos));
    }

    /// <summary>
    /// Ground positions here are Vector2 values whose Y is world z; the height is dropped.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Answers "where along the road" questions for one level: points, sideways directions, distances.</summary>
    private sealed class Placer(SplinePath path, float roadWidth, Func<string, Exception> problem)
    {
        public float RoadWidth { get; } = roadWidth;

        // An open road's far end is its end, not (as walking distances wrap) its start again.
        public Vector3 Point(float at) => path.GetPointAtDistance(Along(at));

        /// <summary>
        /// Loops pass the distance through unchanged. An open road holds it a thousandth short of
        /// the end, so 60 on a road 60 long becomes 59.999. The inner Max keeps the upper limit
        /// from going below 0, where Clamp would throw.
        /// </summary>
        private float Along(float at) => path.Closed ? at : Math.Clamp(at, 0f, MathF.Max(0f, path.Length - 1e-3f));

        /// <summary>The level right-hand direction of the road at a distance.</summary>
        public Vector3 Right(float at)
        {
            var d = path.GetDirectionAtDistance(Along(at));
            var flat = new Vector3(d.X, 0f, d.Z);
            // Up crossed with forward gives right: heading +z it is +x, and heading +x it is -z. A
            // direction with no horizontal part cannot be normalized, so +x stands in for it.
            return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : Vector3.UnitX;
        }

        public float Yaw(float at)
        {
            var d = path.GetDirectionAtDistance(Along(at));
            // X comes first in the arctangent, so yaw 0 faces +z and 90 faces +x.
            return MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        }

        /// <summary>A place and the yaw of the road there (or the data's own yaw).</summary>
        public (Vector3 Position, float Yaw) At(PlaceData place, string what)
        {
            if (place.Position is { } p)
            {
                // A position is used as given: offset and side play no part, and the yaw is 0
                // unless the data sets one.
                return (new Vector3(p[0], 0f, p[1]), place.Rotation ?? 0f);
            }

            var at = place.At ?? throw problem($"{what} needs \"position\" or \"at\"");
            // A positive offset moves to the right of the direction of travel, a negative one to
            // the left.
            return (Point(at) + (Right(at) * place.Offset), place.Rotation ?? Yaw(at));
        }

        /// <summary>A place beside the road at a distance: the data's offset, else off the road on the camera's far side.</summary>
        public (Vector3 Position, float Yaw) BesideRoad(PlaceData place, float defaultOffset, string what)
        {
            var at = place.At ?? throw problem($"{what} needs \"at\"");
            var right = Right(at);
            // An offset of 0 counts as not given and brings in the default distance, with the sign
            // from the side: "left" with a default of 3.4 gives -3.4. Any other offset wins and
            // the side is ignored.
            var offset = place.Offset != 0f ? place.Offset : SideSign(place.Side, right) * defaultOffset;
            return (Point(at) + (right * offset), place.Rotation ?? Yaw(at));
        }

        /// <summary>From a road place to the building beside it, on the side the data asks for.</summary>
        public Vector3 SideVector(PlaceData place, Vector3 position, float distance)
        {
            if (place.At is not { } at)
            {
                // A zone placed by position keeps its building behind it, away from the camera.
                return new Vector3(0f, 0f, distance);
            }

            var right = Right(at);
            // Has the given length and is relative to the place, so the caller adds it to the
            // position.
            return right * (SideSign(place.Side, right) * distance);
        }

        public float DistanceToRoad(Vector2 spot)
        {
            // Measures to the road's middle line, not its edge, so callers add half the width
            // where they need it. Walking neighbouring pairs also covers a loop's seam, since its
            // last sample repeats the first.
            var samples = path.SampledPoints;
            var best = float.MaxValue;
            for (var i = 0; i + 1 < samples.Length; i++)
            {
                var a = new Vector2(samples[i].X, samples[i].Z);
                var ab = new Vector2(samples[i + 1].X, samples[i + 1].Z) - a;
                // The nearest point is clamped to the stretch between two samples, and coinciding
                // samples use the first one, which avoids dividing by zero.
                var t = ab.LengthSquared() > 1e-10f ? Math.Clamp(Vector2.Dot(spot - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.DistanceSquared(spot, a + (ab * t)));
            }

            return MathF.Sqrt(best);
        }

        // "auto" puts things on the side away from the camera (+z), so the road stays in view.
        private static float SideSign(string? side, Vector3 right) => side switch
        {
            "left" => -1f,
            "right" => 1f,
            _ => right.Z >= 0f ? 1f : -1f,
        };
    }
}
