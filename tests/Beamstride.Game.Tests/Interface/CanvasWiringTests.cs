/*
 * Checks that the interface works through the references held by InterfaceLayout and its sections.
 * Changes to the canvas are made before the world starts, either by renaming objects or through
 * the configure callback, because the interface is created at the start. Exceptions raised there
 * are counted and logged by the scene instead of reaching the test, so tests look at
 * ExceptionCount.
 */
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

/// <summary>The canvas hands each section its children; the interface finds nothing again by name.</summary>
public sealed class CanvasWiringTests
{
    [Fact]
    public void Sections_and_switches_work_with_every_element_renamed()
    {
        var world = new InterfaceWorld(storedLevel: 2, coins: 37);
        var gui = world.Gui;
        var layout = world.Canvas.GetComponent<InterfaceLayout>()!;
        // Done before the start, so any lookup by name during creation would already fail.
        Rename(world.Canvas.Transform);

        world.StartAndSettle();

        Assert.Equal(1f, layout.levels!.shineEffect!.Color.A);
        // Stored level 2 appears in the box at index 1.
        Assert.Equal("2", layout.levels.boxTexts[1]!.Text);
        Assert.True(layout.controlsHint!.GameObject.ActiveSelf);
        Assert.Equal("37", layout.coinCounter!.counterText!.Text);

        // The switch is made from its template after the renaming; its faces are found by type too.
        var mute = gui.muteButton!;
        Rename(mute.Transform);
        gui.MuteToggle();
        var faces = mute.GetComponent<MenuSwitch>()!;
        Assert.False(faces.on!.ActiveSelf);
        Assert.True(faces.off!.ActiveSelf);

        world.BeginRun();
        Assert.Equal("2", layout.levelProgress!.levelText!.Text);
        Assert.Equal(1f, layout.levelProgress.levelText.Color.A);
        Assert.False(layout.levels.GameObject.ActiveSelf);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    /// <summary>
    /// The first string tells Remove which reference to clear; the second is the text the log must
    /// hold, naming the section and the missing child so that a broken canvas can be traced.
    /// </summary>
    [Theory]
    [InlineData("levels.shineEffect", "'LevelsSection' has no child shineEffect")]
    [InlineData("levels.boxes[2]", "'LevelsSection' has no child boxes[2]")]
    [InlineData("controlsHint.finger", "'ControllerSection' has no child finger")]
    [InlineData("levelProgress.levelText", "'CurrentLevelProgress' has no child levelText")]
    [InlineData("coinCounter.counterText", "'CollectibleSection' has no child counterText")]
    public void A_section_missing_a_child_fails_loudly_when_the_interface_is_created(string child, string message)
    {
        var world = new InterfaceWorld(configure: gui => Remove(gui.GetComponent<InterfaceLayout>()!, child));

        world.Start();

        // Exactly one exception: the first missing child ends the creation, with no further errors
        // following from it.
        Assert.Equal(1, world.Scene.ExceptionCount);
        Assert.Contains(world.Scene.Log.Lines, line => line.Text.Contains("KeyNotFoundException", StringComparison.Ordinal) && line.Text.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_canvas_without_the_menu_and_run_sections_enters_each_state_at_once()
    {
        // Leaving out a whole section is allowed, unlike a section that lacks one of its children.
        var world = new InterfaceWorld(configure: gui =>
        {
            var layout = gui.GetComponent<InterfaceLayout>()!;
            layout.levels = null;
            layout.levelProgress = null;
        });
        var gui = world.Gui;

        world.Start();
        Assert.Equal(UIState.MainMenu, gui.guiActiveState);
        // With no section to fade in there is nothing to wait for, so the menu state is complete
        // directly after the start.
        Assert.False(gui._isTransition);
        Assert.Null(gui._levelsSectionUi);

        world.Step();
        world.BeginRun();
        Assert.Equal(UIState.InGame, gui.guiActiveState);
        Assert.Null(gui.LevelProgressBar);
        Assert.True(gui._collectibleUi!.ActiveSelf);
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    /// <summary>
    /// Clears only the reference; the object itself stays in the canvas, so finding it some other
    /// way would hide the fault the test expects. An unknown key throws, so a mistyped case cannot
    /// pass as a removal.
    /// </summary>
    private static void Remove(InterfaceLayout layout, string child)
    {
        switch (child)
        {
            case "levels.shineEffect":
                layout.levels!.shineEffect = null;
                break;
            case "levels.boxes[2]":
                layout.levels!.boxes[2] = null;
                break;
            case "controlsHint.finger":
                layout.controlsHint!.finger = null;
                break;
            case "levelProgress.levelText":
                layout.levelProgress!.levelText = null;
                break;
            case "coinCounter.counterText":
                layout.coinCounter!.counterText = null;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(child), child, "no such case");
        }
    }

    /// <summary>
    /// Walks the whole tree below parent and leaves parent's own name alone. Names come from the
    /// index among siblings, so they repeat between branches and cannot identify an element.
    /// </summary>
    private static void Rename(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            child.GameObject.Name = "Renamed" + i;
            Rename(child);
        }
    }
}
