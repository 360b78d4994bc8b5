/*
 * Checks the name label worn by characters: its text, the flag beside it and the saving of the
 * player's name. World builds a scene with the game's content, managers and flag list and
 * instantiates one label from its template. Tests that must change the label or its surroundings
 * before its first frame ask World not to start and call Start and Step themselves. The flag's
 * place is compared with the laid out text, or with both points projected through a camera.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Settings;
using Beamstride.Game.Content;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Names;

public sealed class NameLabelTests
{
    [Fact]
    public void A_longer_name_puts_the_flag_further_left_just_clear_of_the_text()
    {
        var (_, label) = World();

        label.SetName("Bo", false);
        var shortX = label.flagIcon!.Transform.LocalPosition.X;
        // Read before the second SetName, because that call lays the text out anew and the short
        // name's edge would be lost.
        var shortLeft = LeftEdge(label.textName!);
        label.SetName("Captain Wobble the Third", false);
        var longX = label.flagIcon.Transform.LocalPosition.X;

        Assert.True(longX < shortX, $"long {longX} is not left of short {shortX}");
        // The flag sits one FlagGap left of where the text begins, so a longer text, which begins
        // further left, pushes it out.
        Assert.Equal(shortLeft - NameController.FlagGap, shortX, 4);
        Assert.Equal(LeftEdge(label.textName!) - NameController.FlagGap, longX, 4);
        Assert.Equal("Captain Wobble the Third", label.charName);
        Assert.Equal("Captain Wobble the Third", label.textName!.Text);
    }

    /// <summary>
    /// The second argument of SetName marks the name as the player's own; only then may the stored
    /// name change.
    /// </summary>
    [Fact]
    public void Only_a_player_name_is_saved()
    {
        var (world, label) = World();
        var prefs = PlayerPreferences.Of(world.Scene);
        var before = prefs.GetPlayerName();

        label.SetName("Rival", false);
        Assert.Equal(before, prefs.GetPlayerName());

        label.SetName("Me Myself", true);
        Assert.Equal("Me Myself", prefs.GetPlayerName());
    }

    [Fact]
    public void The_flag_is_drawn_from_the_flag_list_on_the_first_frame_unless_kept()
    {
        var (world, label) = World(start: false);
        var template = world.Scene.Resources.Load<GameObject>(ResourcePaths.NameLabel)!;
        var kept = world.Scene.Instantiate(template).GetComponent<NameController>()!;
        // Must be set before the world starts, since the label picks its random flag on its first
        // frame.
        kept.randomizeFlag = false;
        // This sprite is not in the flag list, so finding it afterwards proves that no flag was
        // drawn over it.
        var keptSprite = new Sprite("Home flag", new Texture2D(4, 4, "Home flag"));
        kept.flagIcon!.Sprite = keptSprite;
        world.Start();
        world.Step();

        var flags = RootManager.Of(world.Scene).gameplayManager!.flagIcons;
        Assert.Contains(label.flagIcon!.Sprite, flags);
        Assert.Same(keptSprite, kept.flagIcon.Sprite);
    }

    [Fact]
    public void Flags_vary_from_label_to_label()
    {
        var (world, first) = World(start: false);
        var template = world.Scene.Resources.Load<GameObject>(ResourcePaths.NameLabel)!;
        var labels = new List<NameController> { first };
        for (var i = 0; i < 11; i++)
        {
            labels.Add(world.Scene.Instantiate(template).GetComponent<NameController>()!);
        }

        world.Start();
        world.Step();

        // Twelve labels are compared. More than two different flags are enough to show that each
        // label draws for itself, while chance repeats stay allowed.
        Assert.True(labels.Select(l => l.flagIcon!.Sprite).Distinct().Count() > 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(250f)]
    public void The_flag_stays_left_of_the_name_on_screen_however_its_wearer_turns(float yaw)
    {
        var (world, label) = World(start: false);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera looks down at the origin from above and behind, so its left on screen is
        // fixed while the wearer's own left turns with the yaw.
        camera.Transform.Position = new System.Numerics.Vector3(0f, 12f, -8f);
        camera.Transform.LookAt(System.Numerics.Vector3.Zero);
        var view = camera.AddComponent<Camera>();
        var wearer = new GameObject("Wearer");
        wearer.Transform.Rotation = Beamstride.Engine.Mathematics.Rotation.Euler(0f, yaw, 0f);
        label.Transform.SetParent(wearer.Transform, false);
        label.Transform.LocalPosition = new System.Numerics.Vector3(0f, 2.5f, 0f);
        world.Start();
        world.Step();
        label.SetName("Captain Wobble", false);
        // Gives the label a frame with the new name before its place on screen is measured.
        world.Step();

        var flag = view.WorldToScreenPoint(label.flagIcon!.Transform.Position);
        var name = view.WorldToScreenPoint(label.Transform.Position);
        // The flag must be more than 20 pixels to the left. The height is compared at zero
        // decimals, so the two may differ by a fraction of a pixel.
        Assert.True(flag.X < name.X - 20f, $"flag at {flag.X}, name at {name.X}");
        Assert.Equal(name.Y, flag.Y, 0);
    }

    /// <summary>
    /// Uses the first run of the layout, so the label must hold some text; an empty list of runs
    /// would throw here.
    /// </summary>
    private static float LeftEdge(TextLabel text) => text.GetLayout().Runs[0].X;

    private static (GameTestScene World, NameController Label) World(bool start = true)
    {
        var world = new GameTestScene();
        // Comes first because objects created without naming a scene, such as the camera and the
        // wearer above, go to the current one.
        world.Scene.MakeCurrent();
        // The content has to be registered before the flag icons and the label template are loaded
        // from the same resources.
        GameContent.Register(world.Scene.Resources);
        var managers = world.AddManagers();
        managers.Gameplay.flagIcons = ResourceLoader.LoadFlagIcons(world.Scene);
        var template = world.Scene.Resources.Load<GameObject>(ResourcePaths.NameLabel)!;
        var label = world.Scene.Instantiate(template).GetComponent<NameController>()!;
        if (start)
        {
            world.Start();
            world.Step();
        }

        return (world, label);
    }
}
