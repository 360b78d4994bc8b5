/*
 * Checks the row of level boxes in the main menu against a saved level. Each test builds its own
 * InterfaceWorld with storedLevel, calls StartAndSettle so that the menu has been entered, and
 * then finds images, labels and sliders by name below _levelsSectionUi. Still state is read from
 * sprites, colours and scales, motion from Tween.IsTweening or by letting game time pass, so the
 * frames run before an assertion are part of the test.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Interface;
using Beamstride.Game.Core;
using Beamstride.Game.Tests.TestSupport;
using Beamstride.Game.UI;

namespace Beamstride.Game.Tests.Interface;

public sealed class LevelsSectionTests
{
    /// <summary>
    /// Levels are shown in groups of five. Level 8 lies in 6 to 10, so its box is 8 - 6 + 1 = 3,
    /// two boxes are completed, and of the keys on boxes 2 and 4 only the one still ahead is left.
    /// Levels 5 and 10 end their group: no key remains and the skull pulses.
    /// </summary>
    [Theory]
    // level, first number shown, current box, completed boxes, boxes with a key, skull pulses
    [InlineData(1, 1, 1, 0, new[] { 2, 4 }, false)]
    [InlineData(5, 1, 5, 4, new int[0], true)]
    [InlineData(6, 6, 1, 0, new[] { 2, 4 }, false)]
    [InlineData(8, 6, 3, 2, new[] { 4 }, false)]
    [InlineData(10, 6, 5, 4, new int[0], true)]
    public void The_main_menu_shows_the_group_of_the_saved_level(int level, int firstNumber, int currentBox, int completed, int[] keys, bool skullPulses)
    {
        var world = new InterfaceWorld(storedLevel: level);
        world.StartAndSettle();
        // The progress line grows in once the chest is in, a little after the menu is entered.
        world.Run(0.1f);
        var section = world.Gui._levelsSectionUi!;
        var resources = world.Scene.Resources;

        for (var i = 1; i <= GUIManager.LevelCount; i++)
        {
            var box = world.Find<Image>(section, "LevelBox" + i);
            var label = world.Find<Label>(box.GameObject, "Text");
            Assert.Equal((firstNumber + i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
            Assert.Equal(1f, box.Color.A);
            Assert.Equal(1f, label.Color.A);

            var expected = i < currentBox ? InterfaceSprites.LevelCompleted : i == currentBox ? InterfaceSprites.LevelCurrent : InterfaceSprites.LevelNext;
            // Compared by reference, so the box must hold the very sprite instance that Load
            // returns for this name.
            Assert.Same(resources.Load<Beamstride.Engine.Rendering.Sprite>(expected), box.Sprite);
            if (i < currentBox)
            {
                Assert.Equal(new Vector3(0.85f), box.Transform.LocalScale);
            }

            // Only the current box may move; the others must already be at rest here.
            Assert.Equal(i == currentBox, Tween.IsTweening(box.Transform));

            if (i < GUIManager.LevelCount)
            {
                // A key that is not shown stays in the tree with alpha 0, so its colour is read,
                // not its active state.
                var key = world.Find<Image>(section, "Level" + i + "KeyIcon");
                Assert.Equal(keys.Contains(i) ? 1f : 0f, key.Color.A);
            }
        }

        var skull = world.Find<Image>(section, "Level5SkullIcon");
        Assert.Equal(1f, skull.Color.A);
        Assert.Equal(skullPulses, Tween.IsTweening(skull.Transform));
        // Each completed box adds 20: level 8 gives 40, level 10 gives 80.
        Assert.Equal(20f * completed, world.Find<Slider>(section, "LevelProgress").Value);
        Assert.Equal(Vector3.One, world.Find<Slider>(section, "LevelProgress").Transform.LocalScale);
        Assert.Equal(1f, world.Find<Image>(section, "ChestIcon").Color.A);
        Assert.True(Tween.IsTweening(world.Find<Image>(section, "ShineEffect").Transform));
        Assert.Equal(0, world.Scene.ExceptionCount);
    }

    [Fact]
    public void The_current_box_pulses_and_the_shine_turns_while_the_menu_shows()
    {
        var world = new InterfaceWorld(storedLevel: 2);
        world.StartAndSettle();
        var section = world.Gui._levelsSectionUi!;
        var current = world.Find<Image>(section, "LevelBox2").Transform;
        var shine = world.Find<Image>(section, "ShineEffect").Transform;
        var before = shine.LocalEulerAngles.Z;

        world.Run(0.5f);

        Assert.True(current.LocalScale.X > 1.02f, $"the current box should be growing, scale {current.LocalScale.X}");
        // Both angles are rounded to one decimal, so a tiny drift does not count as turning.
        Assert.NotEqual(before, shine.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Leaving_for_a_run_fades_the_section_out_hides_it_and_stops_the_shine_and_the_skull()
    {
        // Level 5 makes the skull pulse in the menu, which gives the later check that it stopped
        // something to prove.
        var world = new InterfaceWorld(storedLevel: 5);
        world.StartAndSettle();
        var gui = world.Gui;
        var section = gui._levelsSectionUi!;
        var skull = world.Find<Image>(section, "Level5SkullIcon");
        var shine = world.Find<Image>(section, "ShineEffect");
        var line = world.Find<Slider>(section, "LevelProgress");

        world.BeginRun();
        // BeginRun waits only for the GUI transition; the section gets this extra time to finish
        // fading and hide.
        world.Run(0.2f);

        Assert.False(section.ActiveSelf);
        Assert.False(gui._controllerUi!.ActiveSelf);
        Assert.Equal(0f, skull.Color.A);
        Assert.Equal(0f, shine.Color.A);
        Assert.Equal(Vector3.Zero, line.Transform.LocalScale);
        Assert.False(Tween.IsTweening(skull.Transform));
        Assert.False(Tween.IsTweening(shine.Transform));
        // Stopping the pulse halfway would leave the skull enlarged, so its scale must be back at
        // one.
        Assert.Equal(Vector3.One, skull.Transform.LocalScale);
        for (var i = 1; i < GUIManager.LevelCount; i++)
        {
            Assert.Equal(0f, world.Find<Image>(section, "Level" + i + "KeyIcon").Color.A);
        }

        // Back in the menu the old pulse is gone and the boxes start from a clean scale.
        gui.SetUIState(UIState.MainMenu);
        // No frame runs after SetUIState, so the call itself must show the section and reset the
        // scales. The saved level is still 5, which makes box 4 a completed one at 0.85.
        Assert.True(section.ActiveSelf);
        Assert.Equal(new Vector3(0.85f), world.Find<Image>(section, "LevelBox4").Transform.LocalScale);
    }
}
