using Beamstride.Engine.Core;
using Beamstride.Game.Core;

namespace Beamstride.Game.Autoplay;

/// <summary>
/// Behind <c>--powers</c>, for trying the powers and showing them: as each level run begins it gets
/// every power at its top level at once — three extra characters, three rocket launchers, three
/// spike rings, the third fence set, four orbiters, both turrets and a shield — through the same
/// operations a level-up choice calls. Call <see cref="Act"/> once between frames.
/// </summary>
public sealed class PowerTrial
{
    private readonly Scene _scene;
    private GameObject? _grantedFor;

    public PowerTrial(Scene scene) => _scene = scene;

    public void Act()
    {
        var gameplay = RootManager.Of(_scene).gameplayManager;
        if (gameplay is null || gameplay.gameState != GameState.InGame || !gameplay.world.Exists() || ReferenceEquals(gameplay.world, _grantedFor))
        {
            return;
        }

        _grantedFor = gameplay.world;

        // The extra characters first: each is a copy of the player, which then has nothing of its own yet to strip.
        for (var i = 0; i < GameplayManager.MAX_EXTRA_CHAR_LEVEL; i++)
        {
            gameplay.UpgradeExtraCharLevel();
        }

        for (var i = 0; i < GameplayManager.MAX_ROCKET_LEVEL; i++)
        {
            gameplay.RocketLevelUp();
        }

        for (var i = 0; i < GameplayManager.MAX_SPIKE_LEVEL; i++)
        {
            gameplay.SpikesLevelUp();
        }

        for (var i = 0; i < GameplayManager.MAX_FENCE_LEVEL; i++)
        {
            gameplay.FenceLevelUp();
        }

        // Orbiters come two at a time: two choices make four.
        gameplay.OrbitalLevelUp();
        gameplay.OrbitalLevelUp();
        for (var i = 0; i < GameplayManager.MAX_TURRET_LEVEL; i++)
        {
            gameplay.TurretLevelUp();
        }

        gameplay.GainShield();
    }
}
