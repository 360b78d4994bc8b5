/*
 * Launches the game through RealGame and adds an extra character while a floating text hangs under
 * the player. The new character is made from the player, so the text's transform must be left out
 * of it yet stay on the player. The order matters: menu ready, run started, text showing, then the
 * upgrade.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Powers.Activation;

public sealed class ExtraCharacterTextTests
{
    [Fact]
    public void An_extra_character_made_while_a_floating_text_shows_carries_no_copy_of_it()
    {
        var (host, scene) = RealGame.Launch(seed: 2);
        Assert.True(host.RunUntil(RealGame.MenuReady, 300));
        var gameplay = RootManager.Of(scene).gameplayManager;
        gameplay.StartGame();

        // Half a second in, "Defeat 100 Enemies" is fading in over the player.
        host.RunFrames(30);
        bool IsText(Transform t) => t.GameObject.Name.StartsWith(TemplateKeys.FloatingText, StringComparison.Ordinal);
        // Without this check the test could pass simply because no text was showing at the time of
        // the upgrade.
        Assert.Contains(gameplay.movement!.Transform.Children, IsText);

        gameplay.UpgradeExtraCharLevel();
        host.RunFrames(2);

        var extra = Assert.Single(gameplay.extraChars);
        Assert.DoesNotContain(extra.Transform.Children, IsText);
        Assert.Contains(gameplay.movement.Transform.Children, IsText);
        Assert.Equal(0, scene.ExceptionCount);
    }
}
