/*
 * Builds the complete game scene on a headless host, with settings in memory and recorded audio,
 * and checks that it starts cleanly and is wired as the managers expect. Each test gets its scene
 * from Game, starts it, and runs some frames before looking, because the level, the player and the
 * cameras only come into being then. The checks cover wake order, manager data, camera framing,
 * confetti and each level in turn. Most of them reach the game through RootManager.
 */
using System.Numerics;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Paths;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Settings;
using Beamstride.Game.Content;
using Beamstride.Game.Content.Levels;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Content;

public sealed class GameSceneTests
{
    /// <summary>
    /// Returns the scene built but not started, so callers must call Start themselves. A shuffle
    /// seed varies the wake order; null leaves it unshuffled.
    /// </summary>
    private static (Scene Scene, HeadlessHost Host) Game(int storedLevel = 1, int? shuffle = null)
    {
        var settings = new MemorySettingsStore();
        // Stored before the scene is built, so that whatever reads the level while building or
        // starting finds the wanted one.
        settings.SetInt("level", storedLevel);
        var scene = new Scene(new SceneOptions { Seed = 7, Settings = settings, AudioOutput = new RecordingAudioOutput(), LifecycleShuffleSeed = shuffle });
        GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        return (scene, host);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void The_game_scene_starts_and_builds_its_first_level_without_a_fault_whatever_the_wake_order(int? shuffle)
    {
        var (scene, host) = Game(shuffle: shuffle);
        scene.Start();
        host.RunFrames(10);

        Assert.Equal(0, scene.ExceptionCount);
        var gameplay = RootManager.Of(scene).gameplayManager;
        Assert.NotNull(gameplay.player);
        Assert.NotNull(gameplay.world);
        Assert.Equal("Player", gameplay.player!.Tag);
        Assert.NotEmpty(gameplay.spawnPoints);
        Assert.NotNull(gameplay.upgradeZoneController);
        Assert.Equal(GameplayManager.TemplatePaths.Count, gameplay.prefabs.Count);

        // The player stands on the level's road.
        var path = scene.FindWithTag("Path")!.GetComponent<SplinePath>()!;
        var feet = gameplay.player.Transform.Position;
        // Projects the feet onto the road and back to a point; a gap under 0.01 means the player
        // stands on the line itself, not merely near it.
        Assert.True(Vector3.Distance(path.GetPointAtDistance(path.GetClosestDistance(feet)), feet) < 0.01f);
    }

    [Fact]
    public void The_scene_data_gives_the_managers_what_they_need()
    {
        var (scene, host) = Game();
        scene.Start();
        host.RunFrames(3);

        var levels = RootManager.Of(scene).levelManager;
        // Compared with the files that ship and not with a fixed number, so adding a level needs
        // no change here.
        Assert.Equal(LevelBuilder.ShippedFiles().Count, levels.numLevels);
        Assert.Equal(1, levels.numSkipLevels);

        var gameplay = RootManager.Of(scene).gameplayManager;
        Assert.NotNull(gameplay.levelProgress);
        Assert.Equal("GameTouchListener", gameplay.gameTouchListener!.Name);
        Assert.NotEmpty(gameplay.flagIcons);
        Assert.NotNull(gameplay.confettiVfx);
        // The confetti must wait for the game to play it and then stop by itself, so it may
        // neither loop nor be running at the start.
        Assert.False(gameplay.confettiVfx!.Looping);
        Assert.False(gameplay.confettiVfx.IsPlaying);

        var audio = RootManager.Of(scene).audioManager;
        Assert.NotEmpty(audio.sfxClips);
        Assert.NotEmpty(audio.mainSounds);
        Assert.All(audio.sfxClips, c => Assert.NotNull(c.audioClip));

        foreach (var manager in new[] { "GameplayManager", "LevelManager", "AudioManager", "AnimationManager", "ShopManager", "BestAdManager" })
        {
            // Fails on a missing manager and on a second one of the same name alike.
            Assert.Single(scene.Roots, r => r.Name == manager);
        }
    }

    [Fact]
    public void Three_virtual_cameras_frame_the_character_and_the_brain_blends_gently()
    {
        var (scene, host) = Game();
        scene.Start();
        host.RunFrames(5);
        var gameplay = RootManager.Of(scene).gameplayManager;

        var main = gameplay.mainVCAM!;
        Assert.Equal(GameScene.MainFollowOffset, main.FollowOffset);
        Assert.True(main.FollowOffset.Y > 0f && main.FollowOffset.Z < 0f, "the main camera should look from behind and above");
        Assert.InRange(main.FieldOfView, 40f, 60f);
        Assert.Same(gameplay.player!.Transform, main.Follow);
        // The shake the game controls must be the main camera's own noise, or shaking it would
        // move nothing on screen. Its gain rests at zero, so the view is still until something
        // asks for a shake.
        Assert.Same(main.Noise, gameplay.mainVCAMshake);
        Assert.Equal(0f, main.Noise.AmplitudeGain);
        // The winning shot sits lower than the main one but still behind the character; the losing
        // shot looks from higher up.
        Assert.True(gameplay.endVCAMWin!.FollowOffset.Y < main.FollowOffset.Y && gameplay.endVCAMWin.FollowOffset.Z < 0f);
        Assert.True(gameplay.endVCAMLose!.FollowOffset.Y > main.FollowOffset.Y);

        var camera = Camera.Main(scene)!;
        Assert.Equal(GameScene.MainCameraName, camera.Name);
        var brain = camera.GetComponent<CameraBrain>()!;
        Assert.InRange(brain.DefaultBlend.Time, 0.8f, 1f);

        // In the main menu the menu's shot is live: the run's view of the same character, slid to show the upgrade sign.
        var live = brain.ActiveVirtualCamera!;
        Assert.Equal(GameScene.MenuCameraTag, live.GameObject.Tag);
        Assert.Same(gameplay.player.Transform, live.Follow);
        Assert.Equal(main.FieldOfView, live.FieldOfView);

        // The main camera sits where its shot puts it: behind and above the player, looking down at it.
        var toPlayer = gameplay.player.Transform.Position - camera.Transform.Position;
        // A dot product over 0.95 puts the player within about 18 degrees of the middle of the
        // view.
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), camera.Transform.Forward) > 0.95f);
    }

    [Fact]
    public void Confetti_bursts_in_several_colours_when_the_game_plays_it()
    {
        var (scene, host) = Game();
        scene.Start();
        host.RunFrames(2);
        var confetti = RootManager.Of(scene).gameplayManager.confettiVfx!;
        var systems = confetti.GetComponentsInChildren<ParticleSystem>();
        Assert.True(systems.Count >= 4);

        // Only the parent effect is played, so this also shows that playing it sets off the
        // systems beneath it.
        confetti.Play();
        host.RunFrames(6);
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0, $"'{s.Name}' did not burst"));
        // Reads the first particle of each system, which is possible only because the check above
        // proved that none is empty.
        var colours = systems.Select(s => s.Particles[0].StartColor.ToString()).Distinct().Count();
        // Each system needs its own colour: four systems with two alike would give only 3.
        Assert.Equal(systems.Count, colours);
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(LevelTests.Levels), MemberType = typeof(LevelTests))]
    public void Every_level_is_set_up_on_the_headless_host_without_a_fault(int level)
    {
        // The stored level alone decides which level is built, just as for a returning player.
        var (scene, host) = Game(storedLevel: level);
        scene.Start();
        host.RunFrames(30);

        Assert.Equal(0, scene.ExceptionCount);
        // The name proves that the wanted level was loaded and not a fallback: stored level 3 must
        // give "Level3(Clone)".
        Assert.Equal($"Level{level}(Clone)", RootManager.Of(scene).gameplayManager.world!.Name);
        // Exactly one road and one upgrade zone, since a lookup by tag could otherwise return the
        // wrong one.
        Assert.Single(scene.FindGameObjectsWithTag("Path"));
        Assert.Single(scene.FindGameObjectsWithTag("UpgradeZone"));
    }
}
