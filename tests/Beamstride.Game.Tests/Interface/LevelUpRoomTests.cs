using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.EndLevel;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

/// <summary>The level-up screen's room on the real game's canvas, and what the end of a run does to it.</summary>
public sealed class LevelUpRoomTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_end_screen_sets_the_level_up_count_of_the_real_game_back_to_zero(bool won)
    {
        var (host, scene) = RealGame.Launch();
        var root = RootManager.Of(scene);
        var gameplay = root.gameplayManager;
        Assert.True(host.RunUntil(RealGame.MenuReady, 120));

        // The screen's room is on the canvas, hidden, and the run knows it.
        var upgradeUi = gameplay.upgradeUi;
        Assert.NotNull(upgradeUi);
        Assert.Same(root.uiManager.GameObject, upgradeUi.GetComponentInParent<Canvas>()!.GameObject);
        Assert.False(upgradeUi.GameObject.ActiveSelf);

        host.Pointer.Tap(new Vector2(360f, 600f));
        Assert.True(host.RunUntil(_ => root.uiManager is { guiActiveState: UIState.InGame, _isTransition: false }, 120));
        upgradeUi.levelCounter = 3;

        var endState = won ? UIState.SuccessLevel : UIState.FailLevel;
        if (won)
        {
            gameplay.RunWinStage();
        }
        else
        {
            gameplay.Die();
        }

        Assert.True(host.RunUntil(_ => root.uiManager.guiActiveState == endState, 200));
        Assert.Equal(3, upgradeUi.levelCounter);

        PressEndScreenButton(host, scene);
        Assert.True(host.RunUntil(_ => gameplay.gameState == GameState.MainMenu && gameplay.world.Exists(), 160));

        Assert.Equal(0, upgradeUi.levelCounter);
        Assert.Equal(0, scene.ExceptionCount);
    }

    /// <summary>Waits for the end screen's buttons to finish growing in, then taps the way out where it is drawn.</summary>
    private static void PressEndScreenButton(HeadlessHost host, Scene scene) => EndScreenButtons.TapInterstitial(host, scene);
}
