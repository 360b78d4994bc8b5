/*
 * Checks what stands ready once the game has started and its first level is built. World.Start
 * wires the managers, cameras and template table and picks the level, but leaves world and player
 * null; the next Step builds them, and StartAndBuild brings a test to that later point. Missing
 * templates are tested by collecting the exceptions the scene reports, since a failed load does
 * not reach the test as a throw.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Paths;
using Beamstride.Game.Core;
using Beamstride.Game.Player;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Gameplay;

public sealed class LevelRunSetupTests
{
    /// <summary>
    /// The seeds shuffle the order in which objects wake, so the wiring may not depend on one
    /// object waking before another.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void Start_up_wires_the_run_whatever_the_wake_order_and_builds_the_level_one_frame_later(int shuffleSeed)
    {
        var world = new GameplayWorld(shuffleSeed: shuffleSeed);
        var gameplay = world.Gameplay;

        world.Start();

        Assert.Same(gameplay, RootManager.Of(world.Scene).gameplayManager);
        Assert.Same(world.Levels, gameplay.levelManager);
        Assert.Same(world.Gui, gameplay.uiManager);
        Assert.Same(world.Managers.Animation, gameplay.animManager);
        Assert.Same(gameplay, world.Levels.gameplayManager);
        Assert.Same(world.MainVcam, gameplay.mainVCAM);
        Assert.Same(world.WinVcam, gameplay.endVCAMWin);
        Assert.Same(world.LoseVcam, gameplay.endVCAMLose);
        Assert.Same(world.MainVcam.Noise, gameplay.mainVCAMshake);
        // Both noise gains must be zero, so the main camera does not shake before something asks
        // for it.
        Assert.Equal(0f, world.MainVcam.Noise.AmplitudeGain);
        Assert.Equal(0f, world.MainVcam.Noise.FrequencyGain);
        Assert.Same(world.Confetti, gameplay.confettiVfx);
        Assert.Equal(1, world.Levels.currentLevel);
        Assert.Equal(1, world.Levels.prefabLevel);
        // The level number is already chosen here, but nothing is built until the next frame.
        Assert.Null(gameplay.world);
        Assert.Null(gameplay.player);

        world.Step();

        Assert.NotNull(gameplay.world);
        Assert.Equal("Level1(Clone)", gameplay.world.Name);
        Assert.True(gameplay.player.Exists());
        Assert.Equal(new Vector3(0f, 0f, 0f), gameplay.player.Transform.Position);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void The_template_table_holds_every_key_with_the_template_at_its_path()
    {
        var world = new GameplayWorld();
        world.Start();

        var prefabs = world.Gameplay.prefabs;
        Assert.Equal(17, prefabs.Count);
        foreach (var (key, path) in GameplayManager.TemplatePaths)
        {
            // Same instance, not merely equal: loading the path again must return the very object
            // held in the table.
            Assert.Same(world.Scene.Resources.Load<GameObject>(path), prefabs[key]);
        }
    }

    [Fact]
    public void A_missing_template_stops_filling_the_table_at_its_key()
    {
        var errors = new List<Exception>();
        var world = new GameplayWorld(leaveOutTemplate: GameplayTestContent.Para);
        // The handler is attached before Start because the table is filled, and the error
        // reported, during it.
        world.Scene.ExceptionReported += (e, _) => errors.Add(e);

        world.Start();

        var error = Assert.IsType<FileNotFoundException>(Assert.Single(errors));
        Assert.Equal(ResourceLoader.MissingFileMessage, error.Message);
        Assert.Equal(GameplayTestContent.Para, error.FileName);
        // The eight keys before the missing one stay loaded and nothing after it is tried, which
        // is also why just one error is reported.
        var loaded = world.Gameplay.prefabs.Keys.ToArray();
        Assert.Equal(["Enemy", "Player", "fPrefab", "LaserDecal", "KillVfx", "FencesLevel1", "FencesLevel2", "FencesLevel3"], loaded);
        // The failed load must not keep the manager from being registered with the root.
        Assert.Same(world.Gameplay, RootManager.Of(world.Scene).gameplayManager);
    }

    [Fact]
    public void A_missing_level_template_leaves_the_player_without_a_level()
    {
        var errors = new List<Exception>();
        var world = new GameplayWorld(storedLevel: 2, levelTemplates: 1);
        // Only one template exists, but a count of 2 makes level 2 ask for template 2. With a
        // count of 1, level 2 would play template 1 again and nothing would fail.
        world.Levels.numLevels = 2;
        world.Scene.ExceptionReported += (e, _) => errors.Add(e);

        world.StartAndBuild();

        var error = Assert.IsType<FileNotFoundException>(Assert.Single(errors));
        Assert.Equal(GameplayManager.LevelTemplatePrefix + "2", error.FileName);
        // The player is there although the level failed to load, so code running after such a
        // failure can meet a player without a world.
        Assert.True(world.Gameplay.player.Exists());
        Assert.Null(world.Gameplay.world);
    }

    [Fact]
    public void The_set_up_builds_player_level_kill_target_and_spawn_points_and_shows_the_start_touch_area()
    {
        var world = new GameplayWorld();
        world.StartAndBuild();
        var gameplay = world.Gameplay;
        var player = gameplay.player!;
        var movement = player.GetComponent<CharMovement>()!;

        Assert.Equal(GameState.MainMenu, gameplay.gameState);
        Assert.Same(movement, gameplay.movement);
        Assert.Same(player.GetComponent<CharAnimator>(), gameplay.animator);
        Assert.Same(player.GetComponentInChildren<CharInteractor>(), gameplay.interactor);
        // Assert.Same also passes when both sides are null, so this check proves that an
        // interactor was really found.
        Assert.NotNull(gameplay.interactor);
        Assert.Same(player.GetComponent<CharEquipment>(), gameplay.equipment);
        Assert.Same(player.GetComponent<Beamstride.Engine.Physics.Rigidbody>(), gameplay.playerRigidbody);
        // The player is a root object, not a child of the level.
        Assert.Null(player.Transform.Parent);

        var pathObject = world.Scene.FindWithTag("Path")!;
        Assert.Same(pathObject.GetComponent<SplinePath>(), movement.path);
        var road = pathObject.GetComponent<Beamstride.Engine.Rendering.MeshFilter>()!.Mesh!;
        Assert.Equal("Road", road.Name);
        Assert.True(road.TriangleCount > 0);
        Assert.Equal(0f, movement.distanceTravelled);
        Assert.Equal(3, movement.playerHp);
        Assert.Equal(3, movement.curPlayerHp);
        // The container holds one child per hit point, three at the start.
        Assert.Equal(3, movement.playerHpContainer!.ChildCount);

        Assert.Equal(100, gameplay.reqLevelFinishKillCount);
        Assert.Equal(0f, world.Progress.progressBar!.Value);
        Assert.Equal(100f, world.Progress.progressBar.MaxValue);
        // In the menu the progress display is hidden while its values are already set, and the
        // touch area that starts the run is shown.
        Assert.False(world.Progress.GameObject.ActiveSelf);
        Assert.True(world.TouchArea.ActiveSelf);

        Assert.Same(world.Scene.FindWithTag("UpgradeZone")!.GetComponent<Beamstride.Game.Powers.UpgradeZoneController>(), gameplay.upgradeZoneController);
        Assert.NotNull(gameplay.upgradeZoneController);
        Assert.Equal(2, gameplay.turrets.Count);
        Assert.Equal(GameplayTestContent.SpawnWorldPositions(1), gameplay.spawnPoints);

        // All three cameras already aim at the new player, so a later switch between them needs no
        // new target.
        foreach (var camera in new[] { world.MainVcam, world.WinVcam, world.LoseVcam })
        {
            Assert.Same(player.Transform, camera.Follow);
            Assert.Same(player.Transform, camera.LookAt);
        }

        Assert.Equal(CameraState.Default, gameplay.cameraState);
        // The main camera wins by priority, 10 against 9 for the win and lose cameras.
        Assert.Equal((10, 9, 9), (world.MainVcam.Priority, world.WinVcam.Priority, world.LoseVcam.Priority));
        Assert.Equal(AnimationType.Idle, gameplay.animator!.currentAnimationType);
    }

    /// <summary>
    /// Stored level 5 shows the cycle over three templates: 4 plays template 1 and 5 plays template
    /// 2. The level number itself stays 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void The_first_run_plays_the_template_chosen_for_the_stored_level(int storedLevel, int template)
    {
        var world = new GameplayWorld(storedLevel: storedLevel);

        world.StartAndBuild();

        Assert.Equal(storedLevel, world.Levels.currentLevel);
        Assert.Equal("Level" + template + "(Clone)", world.Gameplay.world!.Name);
        // The player's x is compared with the start of that template's path, so a player placed
        // for another level would be noticed.
        Assert.Equal(GameplayTestContent.PathStartX(template), world.Gameplay.player!.Transform.Position.X);
    }
}
