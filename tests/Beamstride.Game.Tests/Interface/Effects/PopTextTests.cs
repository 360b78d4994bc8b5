/*
 * Tests the pop-up words in their two modes, chosen by PopText's second argument. A single pop
 * text raises _popTextOnGoing and is hidden by a timer that a later call extends; a repeating one
 * runs as one tween sequence under PopTextMotion.SequenceId and leaves the flag down. KillPopText
 * ends a single one early. All of them share the one popupText label, so a test has to allow for
 * what the previous call left running.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Tweens;
using Beamstride.Game.UI.Effects;

namespace Beamstride.Game.Tests.Interface.Effects;

public sealed class PopTextTests
{
    [Fact]
    public void Without_a_text_the_pop_text_says_one_of_the_four_success_words_and_uses_them_all()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var label = world.Gui.popupText!;
        var seen = new HashSet<string>();

        // The word is picked at random, so forty calls make it very unlikely that one of the four
        // is missed; a word outside the list would fail the comparison too.
        for (var i = 0; i < 40; i++)
        {
            world.Gui.PopText(null, false, "#FFFFFF");
            seen.Add(label.Text);
        }

        Assert.Equal(["Awesome!", "Great!", "Perfect!", "Success!"], seen.Order());
    }

    /// <summary>
    /// Accepted are a hash with three, six or eight digits and a colour name. Six digits without
    /// the hash, other words and null give white.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f)]
    [InlineData("#00FF0080", 0f, 1f, 0f)]
    [InlineData("#00F", 0f, 0f, 1f)]
    [InlineData("yellow", 1f, 1f, 0f)]
    [InlineData("not a colour", 1f, 1f, 1f)]
    [InlineData("123456", 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f)]
    public void The_pop_text_takes_its_colour_and_white_when_it_names_none(string? html, float r, float g, float b)
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();

        world.Gui.PopText("Nice!", false, html);

        var color = world.Gui.popupText!.Color;
        // Alpha is left out, so the eight-digit case only shows that such a string is read for its
        // red, green and blue.
        Assert.Equal((r, g, b), (color.R, color.G, MathF.Round(color.B, 3)));
    }

    [Fact]
    public void A_pop_text_pops_to_full_size_stays_its_time_and_fades_away()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var label = world.Gui.popupText!;

        world.Gui.PopText("Nice!", false, "#FFFFFF");
        Assert.True(world.Gui._popTextOnGoing);
        world.Step();
        Assert.True(label.Transform.LocalScale.X > 1.3f, $"scale {label.Transform.LocalScale.X} at the pop");
        world.Run(0.55f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.Equal(1f, label.Color.A, 3);

        // A second pop text within the second keeps it up, with the new words, a second longer.
        world.Gui.PopText("Again!", false, "#FFFFFF");
        Assert.Equal("Again!", label.Text);
        // Nearly 1.5 s after the first call but 0.9 s after the second, so the label would be
        // fading by now if the first timer still counted.
        world.Run(0.9f);
        Assert.Equal(1f, label.Color.A, 3);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);

        // Now 1.1 s after the second call, past its full second: the flag drops first, and the
        // fade and shrink finish during the next run.
        world.Run(0.2f);
        Assert.False(world.Gui._popTextOnGoing);
        world.Run(0.6f);
        Assert.Equal(0f, label.Color.A, 3);
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
    }

    [Fact]
    public void A_repeating_pop_text_runs_as_one_sequence_that_a_new_one_replaces()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var label = world.Gui.popupText!;

        world.Gui.PopText("Combo!", true, "#FFD23F");
        Assert.Equal(1, Tween.Count(world.Scene, PopTextMotion.SequenceId));
        world.Run(1f);
        world.Gui.PopText("Combo x2!", true, "#FFD23F");
        // Still one and not two: the old sequence is removed when the new one starts, so they
        // cannot both drive the label.
        Assert.Equal(1, Tween.Count(world.Scene, PopTextMotion.SequenceId));
        Assert.False(world.Gui._popTextOnGoing);

        // Pop and hold 1.5 s from the second, then half a second to leave.
        world.Run(1.4f);
        Assert.Equal(1f, label.Color.A, 3);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        // This comes to 2.1 s after the second call, just past the 1.5 s of showing and the 0.5 s
        // of leaving.
        world.Run(0.7f);
        Assert.Equal(0f, label.Color.A, 3);
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
        Assert.Equal(0, Tween.Count(world.Scene, PopTextMotion.SequenceId));
    }

    [Fact]
    public void Killing_the_pop_text_fades_and_shrinks_it_and_cancels_its_timer()
    {
        var world = new InterfaceWorld();
        world.StartAndSettle();
        var label = world.Gui.popupText!;
        world.Gui.PopText("Nice!", false, "#FFFFFF");
        world.Run(0.6f);

        world.Gui.KillPopText();
        // The flag drops within the call itself, while the fade still needs the following half
        // second.
        Assert.False(world.Gui._popTextOnGoing);
        world.Run(0.55f);
        Assert.Equal(0f, label.Color.A, 3);

        // The pending hide must not cut short a pop text shown after the kill.
        world.Gui.PopText("Back!", false, "#FFFFFF");
        world.Run(0.9f);
        Assert.Equal(1f, label.Color.A, 3);
    }
}
