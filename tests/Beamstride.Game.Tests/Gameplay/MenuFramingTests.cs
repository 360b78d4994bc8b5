/*
 * Starts the complete game through RealGame with a level number in a memory settings store, waits
 * for the menu and measures what the camera shows. The first test projects points of the sign and
 * the character to screen pixels and holds them against fixed margins. The second compares the
 * camera's offset from the player before and after the first tap.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Settings;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Gameplay;

/// <summary>
/// The main menu's view of each level, through the real camera: the upgrade building with its
/// "NEXT" and "BASE LV." sign stands whole in the clear part of the screen (under the level row,
/// above the shop button and the start hint, inside the sides), the character too, on tall and
/// taller phones; the first touch hands the camera back to the run's shot.
/// </summary>
public sealed class MenuFramingTests
{
    /// <summary>
    /// Pixel margins: Top is taken from the upper edge of the screen, Bottom from the lower edge
    /// and Side from both sides.
    /// </summary>
    private const float Top = 350f;
    private const float Bottom = 360f;
    private const float Side = 18f;

    /// <summary>
    /// Six levels at two heights give twelve cases; the width is 720 in all of them.
    /// </summary>
    public static TheoryData<int, int> LevelsAndHeights()
    {
        var data = new TheoryData<int, int>();
        foreach (var height in new[] { 1280, 1560 })
        {
            for (var level = 1; level <= 6; level++)
            {
                data.Add(level, height);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndHeights))]
    public void The_whole_sign_and_the_character_are_in_the_clear(int level, int height)
    {
        var settings = new MemorySettingsStore();
        // The level must be stored before the launch, as the game picks its first level while
        // starting.
        settings.SetInt("level", level);
        var (host, scene) = RealGame.Launch(settings: settings);
        scene.Screen.SetResolution(720, height);
        Assert.True(host.RunUntil(RealGame.MenuReady, 200));
        host.RunFrames(60);

        var gameplay = RootManager.Of(scene).gameplayManager;
        var camera = Camera.Main(scene)!;
        Assert.Equal(height, scene.Screen.Height);
        var model = gameplay.upgradeZoneController!.baseBuilding!.Transform.Find("Model")!;
        // Inactive labels are measured too, so a hidden part of the sign must also fit.
        var labels = model.GameObject.GetComponentsInChildren<TextLabel>(includeInactive: true);
        // These two checks also keep the loop below from passing on an empty list.
        Assert.Contains(labels, l => l.Text == "NEXT");
        Assert.Contains(labels, l => l.Text.StartsWith("BASE LV.", StringComparison.Ordinal));
        foreach (var label in labels)
        {
            // Both ends of the label's line, where the sign's letters reach.
            var half = TextMetricsWidth(label) * 0.5f;
            InTheClear(camera, height, label.Transform.TransformPoint(new Vector3(-half, 0f, 0f)), $"level {level}: the start of '{label.Text}'");
            InTheClear(camera, height, label.Transform.TransformPoint(new Vector3(half, 0f, 0f)), $"level {level}: the end of '{label.Text}'");
        }

        InTheClear(camera, height, gameplay.player!.Transform.Position, $"level {level}: the character's feet");
        Assert.Equal(0, scene.ExceptionCount);
    }

    [Fact]
    public void The_first_touch_blends_back_to_the_run_shot()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("level", 3);
        var (host, scene) = RealGame.Launch(settings: settings);
        Assert.True(host.RunUntil(RealGame.MenuReady, 200));
        host.RunFrames(30);
        var camera = Camera.Main(scene)!;
        var gameplay = RootManager.Of(scene).gameplayManager;
        // The offset from the player is compared rather than the camera's position, because the
        // player moves during the run and the camera follows.
        var menuView = camera.Transform.Position - gameplay.player!.Transform.Position;

        host.Pointer.Tap(new Vector2(360f, 600f));
        host.Step();
        Assert.Equal(GameState.InGame, gameplay.gameState);
        // The run's shot is reached by a blend, so it is measured only after 90 more frames.
        host.RunFrames(90);
        var runView = camera.Transform.Position - gameplay.player.Transform.Position;
        // Without this difference the next check could pass even if the camera had never left the
        // menu shot.
        Assert.True(Vector3.Distance(menuView, runView) > 0.5f, $"level 3's menu shot {menuView} should differ from the run's");
        Assert.True(Vector3.Distance(runView, Beamstride.Game.Content.GameScene.MainFollowOffset) < 0.6f, $"the run's shot {runView} after the blend");
    }

    /// <summary>
    /// Measures the text with the label's own size and weight; the caller uses half of it as a
    /// local offset to each side of the label's centre.
    /// </summary>
    private static float TextMetricsWidth(TextLabel label) =>
        Beamstride.Engine.UI.TextMetrics.For(label.Scene).MeasureWidth(label.Text, label.FontSize, label.Bold);

    /// <summary>
    /// Screen y grows upwards, so the upper limit is height minus Top. With one pixel of tolerance,
    /// a 1280 high screen allows y from 359 to 931 and x from 17 to 703; at 1560 the upper limit
    /// rises to 1211.
    /// </summary>
    private static void InTheClear(Camera camera, int height, Vector3 world, string what)
    {
        var p = camera.WorldToScreenPoint(world);
        Assert.True(p.X >= Side - 1f && p.X <= 720f - Side + 1f && p.Y >= Bottom - 1f && p.Y <= height - Top + 1f, $"{what} is at {p.X:0}, {p.Y:0} px, outside the clear part of a 720 x {height} screen");
    }
}
