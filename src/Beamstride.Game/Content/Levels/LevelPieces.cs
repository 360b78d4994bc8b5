using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Components;
using Beamstride.Game.Content.Effects;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Content.Powers;
using Beamstride.Game.Core;
using Beamstride.Game.Powers;
using Beamstride.Game.Powers.Zone;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Levels;

/// <summary>
/// The working parts of a level, the same in every level apart from their colours: the upgrade
/// zone with its building, coins, traps and the finish line, and the land and sea.
/// </summary>
internal static class LevelPieces
{
    /// <summary>Height of the grass; the road's surface (the path) is at 0, a little above it.</summary>
    public const float GroundY = -0.04f;

    /// <summary>Height of the sea.</summary>
    public const float WaterY = -0.55f;

    /// <summary>The uniform scale the upgrade building rests at (its coins make it pulse from 60 back to this).</summary>
    public const float BuildingScale = ZoneCoinFlights.BuildingRestScale;

    public const float ZoneSize = 3.6f;

    // ---- upgrade zone ---------------------------------------------------------------------------

    /// <summary>
    /// The upgrade zone, tagged "UpgradeZone": a painted pad on the road whose trigger the player
    /// stands in, a ground text, a bouncing arrow and sparkles for when an upgrade is affordable,
    /// and beside it the building the coins fly to, with its "BASE LV." sign, "NEXT" label and
    /// progress bar.
    /// </summary>
    /// <param name="buildingOffset">From the pad's centre to the building's, on the ground.</param>
    public static GameObject UpgradeZone(ContentKit kit, LevelPalette palette, Vector3 position, Vector3 buildingOffset)
    {
        var zone = Parts.Root("UpgradeZone", Tags.UpgradeZone);
        zone.Transform.LocalPosition = position;
        var controller = zone.AddComponent<UpgradeZoneController>();

        controller.zone = Parts.FlatSprite(zone, "Zone", SpriteArt.ZonePad(kit), new Vector3(0f, 0.03f, 0f), new Vector2(ZoneSize, ZoneSize), Color.White, 1);

        // Written large and scaled down, so the "available" line's own size tag reads a little
        // smaller than the word above it.
        var groundText = Parts.Child(zone, "GroundText", new Vector3(0f, 0.05f, -0.05f), Rotation.Euler(90f, 0f, 0f), new Vector3(GroundTextScale));
        var ground = Parts.Label(groundText, UpgradeZoneController.UpgradeText, GroundTextSize, Color.White, billboard: false);
        ground.SortingOrder = 2;
        controller.upgradeGroundText = ground;

        var arrow = Parts.Billboard(zone, "Arrow", SpriteArt.Arrow(kit), new Vector3(0f, 2.4f, 0f), new Vector2(0.9f, 1.1f), Color.White, 9);
        var bob = arrow.GameObject.AddComponent<Oscillate>();
        bob.offset = new Vector3(0f, 0.3f, 0f);
        bob.period = 0.9f;
        arrow.GameObject.SetActive(false);
        controller.arrow = arrow;

        var sparkles = Parts.Child(zone, "Vfx", new Vector3(0f, 0.1f, 0f), Fx.Upwards);
        controller.vfx = Fx.Stream(sparkles, 16f, Fx.Range(0.8f, 1.8f), Fx.Range(0.12f, 0.24f), Fx.Range(0.8f, 1.3f), Fx.Colors(Palette.UpgradeGreen, Color.White), SpriteArt.Sparkle(kit), additive: true, new ParticleShape { Kind = ParticleShapeKind.Box, BoxSize = new Vector3(ZoneSize, ZoneSize, 0.1f) });

        Building(kit, palette, zone, buildingOffset, controller);

        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(ZoneSize, 2f, ZoneSize);
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.IsTrigger = true;
        return zone;
    }

    // The ground text's font size in its own scaled-down units: "UPGRADE" comes out half a unit tall.
    private const float GroundTextSize = 40f;
    private const float GroundTextScale = 0.5f / GroundTextSize;

    private static void Building(ContentKit kit, LevelPalette palette, GameObject zone, Vector3 offset, UpgradeZoneController controller)
    {
        // The game pulses this object's scale around 55; the model under it is built at 1/55 so it
        // comes out at its ordinary size.
        var building = Parts.Child(zone, "BaseBuilding", offset, scale: new Vector3(BuildingScale));
        controller.baseBuilding = building;
        var model = Parts.Child(building, "Model", Vector3.Zero, scale: new Vector3(1f / BuildingScale));
        var walls = palette["wall"];
        var accent = palette["base"];
        var mesh = kit.Mesh($"base building {Palette.Key(walls)} {Palette.Key(accent)}", () => new MeshComposer()
            .Add(kit.RoundedCube(0.1f), new Vector3(0f, 0.9f, 0f), new Vector3(2.6f, 1.8f, 2.2f), walls)
            .Add(kit.RoundedCube(0.1f), new Vector3(0f, 1.9f, 0f), new Vector3(2.9f, 0.25f, 2.5f), accent)
            .Add(kit.UnitSphere, new Vector3(0f, 2.05f, 0.1f), new Vector3(1.7f, 1.3f, 1.7f), Palette.Mix(accent, Color.White, 0.35f))
            .Add(kit.UnitCylinder, new Vector3(0.55f, 2.9f, 0.3f), new Vector3(0.08f, 0.9f, 0.08f), Palette.Hex("#3E4457"))
            .Add(kit.UnitCube, new Vector3(0f, 0.55f, -1.11f), new Vector3(1f, 1.1f, 0.05f), Palette.Darker(accent, 0.7f))
            .Add(kit.UnitCube, new Vector3(0f, 0.55f, -1.12f), new Vector3(0.06f, 1.05f, 0.05f), Palette.Mix(accent, Color.White, 0.5f))
            .Add(kit.UnitCube, new Vector3(0f, 1.4f, -1.12f), new Vector3(2.1f, 0.55f, 0.04f), Palette.Hex("#2A2438"))
            .ToMesh("Base building"));
        var look = Parts.Child(model, "Look", Vector3.Zero);
        Parts.Draw(look, mesh, kit.Painted, 0.04f);
        Parts.Mesh(model, "Beacon", kit.UnitSphere, kit.Glow(Palette.UpgradeGreen), new Vector3(0.55f, 3.4f, 0.3f), new Vector3(0.3f), outline: 0.02f);

        var wallText = Parts.Child(model, "WallText", new Vector3(0f, 1.4f, -1.16f));
        controller.wallText = Parts.Label(wallText, UpgradeZoneController.WallTextPrefix + "1", 0.34f, Palette.Gold, billboard: false);
        controller.wallText.SortingOrder = 3;

        var info = Parts.Child(model, "InfoText", new Vector3(0f, 3.55f, -0.2f));
        controller.infoText = Parts.Label(info, UpgradeZoneController.NextText, 0.36f, Color.White);
        controller.infoText.SortingOrder = 4;
        var bar = Parts.Billboard(model, "Progress", SpriteArt.BarFill(kit), new Vector3(0f, 3.15f, -0.2f), new Vector2(1.9f, 0.26f), Palette.UpgradeGreen, 4);
        bar.Material = kit.SpriteMaterial("Zone progress", health: 0f);
        controller.progressSpriteRenderer = bar;
        Parts.Billboard(bar.GameObject, "Frame", SpriteArt.BarBack(kit), new Vector3(0f, 0f, 0.01f), new Vector2(2.04f, 0.34f), Color.White, 3);
    }

    // ---- coins ------------------------------------------------------------------------------------

    /// <summary>A coin to pick up, tagged "Coin": spinning and bobbing over the road, with a trigger round it.</summary>
    public static GameObject Coin(ContentKit kit, Vector3 position, float phase)
    {
        var coin = Parts.Root("Coin", Tags.Coin);
        coin.Transform.LocalPosition = position;
        var hover = Parts.Child(coin, "Hover", new Vector3(0f, 0.75f, 0f));
        var bob = hover.AddComponent<Oscillate>();
        bob.offset = new Vector3(0f, 0.12f, 0f);
        bob.period = 1.6f;
        bob.phase = phase;
        var spin = Parts.Child(hover, "Spin", Vector3.Zero, Rotation.Euler(0f, phase * 360f, 0f), new Vector3(0.7f));
        Parts.Draw(spin, PowerTemplates.CoinMesh(kit), kit.Painted, 0.025f);
        var rotate = spin.AddComponent<Rotate>();
        rotate.speed = 1f;
        rotate.eulerAngles = new Vector3(0f, 180f, 0f);
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.Center = new Vector3(0f, 0.75f, 0f);
        trigger.IsTrigger = true;
        return coin;
    }

    // ---- traps ------------------------------------------------------------------------------------

    /// <summary>
    /// A spinner: a post beside the road whose spiked log sweeps round over the road. The log is
    /// solid and tagged "Trap": walking into it is the end of the run, so the player has to time it.
    /// </summary>
    public static GameObject Spinner(ContentKit kit, Vector3 post, float reach, float speed)
    {
        var trap = Parts.Root("Spinner");
        trap.Transform.LocalPosition = post;
        var dark = kit.Toon(Palette.Hex("#3E4457"));
        Parts.Mesh(trap, "Post", kit.UnitCylinder, kit.Toon(Palette.Hex("#FFC93C")), new Vector3(0f, 0.55f, 0f), new Vector3(0.5f, 1.1f, 0.5f));
        Parts.Mesh(trap, "Stripes", kit.UnitCylinder, dark, new Vector3(0f, 0.55f, 0f), new Vector3(0.52f, 0.3f, 0.52f));
        var arm = Parts.Child(trap, "Arm", new Vector3(0f, 0.75f, 0f));
        var rotate = arm.AddComponent<Rotate>();
        rotate.speed = speed;
        rotate.eulerAngles = new Vector3(0f, 110f, 0f);

        var log = Parts.Child(arm, "Log", new Vector3(0f, 0f, reach * 0.5f));
        log.Tag = Tags.Trap;
        Parts.Mesh(log, "Wood", kit.UnitCylinder, kit.Toon(Palette.Hex("#B0703A")), Vector3.Zero, new Vector3(0.36f, reach, 0.36f), Rotation.Euler(90f, 0f, 0f));
        var spikes = kit.Mesh($"spinner spikes {reach:0.#}", () =>
        {
            var m = new MeshComposer();
            var count = Math.Max(2, (int)(reach / 0.6f));
            for (var i = 0; i < count; i++)
            {
                // Spikes stick out all round the log, a quarter turn apart.
                var z = (-reach * 0.5f) + ((i + 0.5f) * reach / count);
                var turn = Rotation.Euler(0f, 0f, i * 90f);
                m.Add(kit.UnitCone, Vector3.Transform(new Vector3(0f, 0.32f, z), turn), turn, new Vector3(0.16f, 0.3f, 0.16f), Palette.Hex("#D8DEE9"));
            }

            return m.ToMesh("Spinner spikes");
        });
        Parts.Mesh(log, "Spikes", spikes, kit.Painted, Vector3.Zero, Vector3.One);
        var solid = log.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.5f, 0.6f, reach);
        return trap;
    }

    /// <summary>
    /// A saw: a spinning blade that slides back and forth across the road in a slot. The blade is
    /// solid and tagged "Trap".
    /// </summary>
    public static GameObject Saw(ContentKit kit, Vector3 centre, float yaw, float travel, float speed)
    {
        var trap = Parts.Root("Saw");
        trap.Transform.LocalPosition = centre;
        trap.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        Parts.Mesh(trap, "Slot", kit.UnitCube, kit.Toon(Palette.Hex("#2A2438")), new Vector3(0f, 0.01f, 0f), new Vector3(travel * 2f + 1.2f, 0.02f, 0.3f), outline: 0f);
        Parts.Mesh(trap, "StripeL", kit.UnitCube, kit.Toon(Palette.Gold), new Vector3(-travel - 0.9f, 0.02f, 0f), new Vector3(0.5f, 0.03f, 0.6f), outline: 0f);
        Parts.Mesh(trap, "StripeR", kit.UnitCube, kit.Toon(Palette.Gold), new Vector3(travel + 0.9f, 0.02f, 0f), new Vector3(0.5f, 0.03f, 0.6f), outline: 0f);

        var slider = Parts.Child(trap, "Slider", Vector3.Zero);
        var swing = slider.AddComponent<Oscillate>();
        swing.offset = new Vector3(travel, 0f, 0f);
        swing.period = 3f / MathF.Max(0.1f, speed);

        var blade = Parts.Child(slider, "Blade", new Vector3(0f, 0.5f, 0f));
        blade.Tag = Tags.Trap;
        var spin = Parts.Child(blade, "Spin", Vector3.Zero);
        var teeth = kit.Mesh("saw blade", () =>
        {
            var m = new MeshComposer();
            m.Add(kit.UnitCylinder, Vector3.Zero, Rotation.Euler(0f, 0f, 90f), new Vector3(1.1f, 0.08f, 1.1f), Palette.Hex("#D8DEE9"));
            m.Add(kit.UnitCylinder, Vector3.Zero, Rotation.Euler(0f, 0f, 90f), new Vector3(0.3f, 0.14f, 0.3f), Palette.Hex("#FF4F5E"));
            for (var i = 0; i < 10; i++)
            {
                var turn = Rotation.Euler(i * 36f, 0f, 0f);
                m.Add(kit.UnitCone, Vector3.Transform(new Vector3(0f, 0.58f, 0f), turn), turn, new Vector3(0.06f, 0.22f, 0.16f), Palette.Hex("#B8C4D6"));
            }

            return m.ToMesh("Saw blade");
        });
        Parts.Draw(spin, teeth, kit.Painted, 0.03f);
        var rotate = spin.AddComponent<Rotate>();
        rotate.speed = 1f;
        rotate.eulerAngles = new Vector3(720f, 0f, 0f);
        var solid = blade.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.3f, 1.1f, 1.1f);
        return trap;
    }

    // ---- finish line ------------------------------------------------------------------------------

    /// <summary>The finish line, tagged "FinishLine": a chequered band across the road under an arch, and a trigger across the road.</summary>
    public static GameObject FinishLine(ContentKit kit, Vector3 position, float yaw, float roadWidth)
    {
        var finish = Parts.Root("FinishLine", Tags.FinishLine);
        finish.Transform.LocalPosition = position;
        finish.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        var span = roadWidth + 1.2f;
        var band = kit.Mesh($"chequers {span:0.##}", () =>
        {
            var m = new MeshComposer();
            const float cell = 0.4f;
            var across = (int)MathF.Ceiling(span / cell);
            for (var x = 0; x < across; x++)
            {
                for (var z = 0; z < 3; z++)
                {
                    var colour = (x + z) % 2 == 0 ? Color.White : Palette.Hex("#2A2438");
                    m.Add(kit.UnitCube, new Vector3(((x + 0.5f) * cell) - (across * cell * 0.5f), 0.01f, (z - 1) * cell), new Vector3(cell, 0.02f, cell), colour);
                }
            }

            return m.ToMesh("Chequers");
        });
        Parts.Mesh(finish, "Band", band, kit.Painted, Vector3.Zero, Vector3.One, outline: 0f);

        var arch = kit.Mesh($"finish arch {span:0.##}", () => new MeshComposer()
            .Add(kit.UnitCylinder, new Vector3(-span * 0.5f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f), Color.White)
            .Add(kit.UnitCylinder, new Vector3(span * 0.5f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f), Color.White)
            .Add(kit.RoundedCube(0.1f), new Vector3(0f, 3.3f, 0f), new Vector3(span + 0.6f, 0.8f, 0.3f), Palette.Hex("#FF4F5E"))
            .Add(kit.UnitSphere, new Vector3(-span * 0.5f, 3.3f, 0f), new Vector3(0.5f), Palette.Gold)
            .Add(kit.UnitSphere, new Vector3(span * 0.5f, 3.3f, 0f), new Vector3(0.5f), Palette.Gold)
            .ToMesh("Finish arch"));
        Parts.Mesh(finish, "Arch", arch, kit.Painted, Vector3.Zero, Vector3.One);
        var sign = Parts.Child(finish, "Sign", new Vector3(0f, 3.3f, -0.17f));
        Parts.Label(sign, "FINISH", 0.55f, Color.White, billboard: false).SortingOrder = 3;

        var trigger = finish.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(span, 2.5f, 0.8f);
        trigger.Center = new Vector3(0f, 1.25f, 0f);
        trigger.IsTrigger = true;
        return finish;
    }

    // ---- land and sea -----------------------------------------------------------------------------

    /// <summary>One island: a slab of grass on its earth, ringed by a beach and a line of surf.</summary>
    public static GameObject Island(ContentKit kit, LevelPalette palette, string name, IReadOnlyList<Vector2> outline, Func<float, IReadOnlyList<Vector2>> grown)
    {
        var island = Parts.Root(name);
        var mesh = new MeshComposer()
            .AddSlab(outline, WaterY - 0.6f, GroundY, palette["ground"], palette["groundSide"])
            .AddSlab(grown(1.5f), WaterY - 0.6f, -0.32f, palette["sand"], Palette.Darker(palette["sand"], 0.9f))
            .AddSlab(grown(2.1f), WaterY - 0.2f, WaterY + 0.03f, palette["foam"], palette["foam"])
            .ToMesh(name);
        Parts.Draw(island, mesh, kit.Painted, 0.05f);

        // Solid land, so loose pieces (cut enemies) come to rest on it.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var ground = island.AddComponent<BoxCollider>();
        var centre = (min + max) * 0.5f;
        var size = max - min;
        ground.Center = new Vector3(centre.X, GroundY - 0.5f, centre.Y);
        ground.Size = new Vector3(size.X, 1f, size.Y);
        return island;
    }

    /// <summary>The sea: a wide flat plane of one colour round everything.</summary>
    public static GameObject Water(ContentKit kit, LevelPalette palette)
    {
        var water = Parts.Root("Water");
        water.Transform.LocalPosition = new Vector3(0f, WaterY, 0f);
        var colour = palette["water"];
        Parts.Draw(water, kit.Mesh("sea", () => Primitives.Plane(400f, 400f, 4)), kit.Toon(colour, Palette.Darker(colour, 0.9f), Palette.Darker(colour, 0.5f)), 0f);
        return water;
    }
}
