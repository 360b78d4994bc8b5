/*
 * Checks the floating damage numbers: how hits add up, which style they take, how they move and
 * fade, and how a fixed set of labels is reused. NumberScene builds a started scene with one
 * display and two anchors; the tests send hits, advance by frames or seconds and read the labels.
 * Hits on the same anchor with the same key join one number while its window is open, whereas
 * ShowText and ShowNumber get a label each time. A label that is not in use is disabled, so
 * Showing lists the visible ones.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.DamageNumbers;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Tests.DamageNumbers;

/// <summary>A running scene with a display and two enemies' hit-text anchors, stepped in 1/60 s frames.</summary>
internal sealed class NumberScene
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Pool size and window are set before Scene.Start(), when components added earlier wake. The
    /// display therefore has its full set of labels as soon as this constructor returns.
    /// </summary>
    public NumberScene(int poolSize = 16, float window = 0.6f)
    {
        Scene = new Scene();
        var host = new GameObject("Texts", Scene);
        Display = host.AddComponent<DamageNumberDisplay>();
        Display.PoolSize = poolSize;
        Display.StackWindow = window;
        A = Anchor("HitTextA", new Vector3(0f, 2f, 0f));
        B = Anchor("HitTextB", new Vector3(3f, 2f, 0f));
        Scene.Start();
    }

    public Scene Scene { get; }

    public DamageNumberDisplay Display { get; }

    public Transform A { get; }

    public Transform B { get; }

    /// <summary>
    /// Evaluated afresh on each enumeration, so it reflects the labels at the time of reading and
    /// not at the time of the call.
    /// </summary>
    public IEnumerable<TextLabel> Showing => Display.Labels.Where(l => l.Enabled);

    /// <summary>
    /// The object is placed in this scene explicitly, so it does not depend on which scene is
    /// current.
    /// </summary>
    public Transform Anchor(string name, Vector3 position)
    {
        var obj = new GameObject(name, Scene);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>
    /// Rounds to the nearest frame, because the division may come out slightly below a whole
    /// number. 0.3 s must give 18 frames, which a plain cast could turn into 17.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));
}

public class DamageNumberDisplayTests
{
    [Fact]
    public void Hits_inside_the_window_add_up_on_one_label_and_a_later_hit_starts_a_new_number()
    {
        var s = new NumberScene(window: 0.6f);

        s.Display.AddToStack(12f, s.A);
        s.Seconds(0.3f);
        s.Display.AddToStack(9f, s.A);
        s.Seconds(0.5f);
        s.Display.AddToStack(4f, s.A);

        // Each hit reopens the window, so three hits 0.3 s and 0.5 s apart make one number.
        var label = Assert.Single(s.Showing);
        Assert.Equal("25", label.Text);
        Assert.Equal(25f, s.Display.StackTotal(s.A));
        Assert.Same(label, s.Display.StackLabel(s.A));

        // 0.65 s without a hit exceeds the 0.6 s window. The stack is closed, its total reads as
        // null, and the next hit starts at 7 instead of 32.
        s.Seconds(0.65f);
        Assert.Null(s.Display.StackTotal(s.A));
        s.Display.AddToStack(7f, s.A);

        Assert.Equal(7f, s.Display.StackTotal(s.A));
        Assert.Equal("7", s.Display.StackLabel(s.A)!.Text);
        Assert.Equal(0, s.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData(true, "default", 1)]
    [InlineData(false, "default", 2)]
    [InlineData(true, "burn", 2)]
    [InlineData(false, "burn", 2)]
    public void Only_the_same_anchor_and_the_same_key_share_a_stack(bool sameAnchor, string secondKey, int numbers)
    {
        var s = new NumberScene();

        s.Display.AddToStack(10f, s.A);
        s.Frames(2);
        s.Display.AddToStack(5f, sameAnchor ? s.A : s.B, stackKey: secondKey);

        Assert.Equal(numbers, s.Display.ActiveCount);
        // StackTotal without a key asks for the default stack, so a "burn" hit on the same anchor
        // does not count there and the total stays 10.
        Assert.Equal(numbers == 1 ? 15f : 10f, s.Display.StackTotal(s.A));
        // Ordinal order compares characters, which puts "10" before "5".
        Assert.Equal(numbers == 1 ? ["15"] : new[] { "10", "5" }, s.Showing.Select(l => l.Text).Order(StringComparer.Ordinal).ToArray());
    }

    /// <summary>
    /// The 22.5 row pins down how halves are rounded: it shows 23, while rounding to the nearest
    /// even number would show 22.
    /// </summary>
    [Theory]
    [InlineData(22.4f, "22")]
    [InlineData(22.5f, "23")]
    [InlineData(0f, "0")]
    [InlineData(-3f, "-3")]
    [InlineData(123456f, "123456")]
    public void Stacks_show_whole_numbers(float value, string shown)
    {
        var s = new NumberScene();

        s.Display.AddToStack(value, s.A);

        Assert.Equal(shown, Assert.Single(s.Showing).Text);
    }

    [Fact]
    public void One_off_texts_take_their_type_and_never_join_a_stack()
    {
        var s = new NumberScene();
        s.Display.AddToStack(22f, s.A);

        // Without a type, one-off texts take the critical style, which adds the "!". The text "22"
        // thus becomes "22!" and leaves the stack of 22 alone, and the later hit of 3 makes that
        // stack 25.
        s.Display.ShowText("22", s.A);
        s.Display.ShowText("MISS", s.A, "normal");
        s.Display.ShowNumber(40.2f, s.B);
        s.Display.AddToStack(3f, s.A);

        // ToDictionary throws on a repeated key, so this also requires the four texts to differ.
        var byText = s.Showing.ToDictionary(l => l.Text);
        Assert.Equal(["22!", "25", "40!", "MISS"], byText.Keys.Order(StringComparer.Ordinal).ToArray());
        var critical = DamageNumberStyle.Critical;
        Assert.Equal(critical.FontSize, byText["22!"].FontSize);
        Assert.Equal(critical.Color, byText["22!"].Color);
        Assert.Equal(DamageNumberStyle.Normal.FontSize, byText["MISS"].FontSize);
        Assert.True(byText["22!"].Billboard);
        Assert.True(byText["22!"].Bold);
        Assert.Equal(25f, s.Display.StackTotal(s.A));

        // The critical text sits above the stack, nudged at most its spread sideways.
        var offset = byText["22!"].Transform.Position - byText["25"].Transform.Position;
        Assert.True(offset.Y > 0.3f, $"critical offset {offset}");
        Assert.True(new Vector2(offset.X, offset.Z).Length() <= critical.Spread + 1e-5f);
    }

    [Fact]
    public void Registered_types_style_their_numbers_and_an_unknown_type_falls_back_to_normal_with_one_log_line()
    {
        var s = new NumberScene();
        // A copy of the normal style with a few values replaced; the constants in Normal itself
        // stay as they are.
        var heal = DamageNumberStyle.Normal with { Color = new Color(0.2f, 1f, 0.3f), Prefix = "+", FontSize = 0.3f, Bold = false };
        s.Display.RegisterStyle("heal", heal);

        // The third argument picks the style and the fourth the stack key. Both hits share the key
        // "heal", so they add up to one "+10", with the prefix written once.
        s.Display.AddToStack(5f, s.A, "heal", "heal");
        s.Display.AddToStack(5f, s.A, "heal", "heal");
        s.Display.AddToStack(1f, s.B, "poison");
        // A second use of the unknown type, through the other method. The log must still hold a
        // single line about it.
        s.Display.ShowText("ouch", s.B, "poison");

        var healed = s.Display.StackLabel(s.A, "heal")!;
        Assert.Equal("+10", healed.Text);
        Assert.Equal(heal.Color, healed.Color);
        Assert.False(healed.Bold);
        Assert.Equal(0.3f, healed.FontSize);
        Assert.True(s.Display.TryGetStyle("heal", out var found));
        Assert.Same(heal, found);
        Assert.False(s.Display.TryGetStyle("poison", out _));

        var poisoned = s.Display.StackLabel(s.B)!;
        Assert.Equal("1", poisoned.Text);
        Assert.Equal(DamageNumberStyle.Normal.FontSize, poisoned.FontSize);
        Assert.Single(s.Scene.Log.Lines, l => l.Text.Contains("'poison'", StringComparison.Ordinal));
        Assert.Contains(s.Showing, l => l.Text == "ouch");
    }

    [Fact]
    public void A_number_pops_rises_fades_and_frees_its_label()
    {
        var s = new NumberScene();
        var style = DamageNumberStyle.Normal;
        s.Display.AddToStack(8f, s.A);
        var label = s.Display.StackLabel(s.A)!;

        // The label is read at about 0.017 s, 0.317 s and 0.567 s: large and opaque, then at
        // normal size, higher and still opaque, then partly faded.
        s.Frames(1);
        Assert.True(label.Transform.LocalScale.X > 1.2f, "it starts big");
        var startY = label.Transform.Position.Y;
        Assert.Equal(1f, label.Color.A);

        s.Seconds(0.3f);
        Assert.Equal(1f, label.Transform.LocalScale.X);
        Assert.True(label.Transform.Position.Y > startY + 0.3f, "it rises");
        Assert.Equal(1f, label.Color.A);

        s.Seconds(0.25f);
        Assert.InRange(label.Color.A, 0.05f, 0.95f);
        Assert.True(label.OutlineColor.A < 1f, "the rim fades with it");

        // Waiting one more full duration puts the time well past the end, whatever the style's
        // duration is.
        s.Seconds(style.Duration);
        Assert.False(label.Enabled);
        Assert.Equal(0, s.Display.ActiveCount);
        // The freed label keeps its last place, so the whole rise can still be measured. The
        // tolerance allows for the last frame ending slightly short of the full height.
        Near(s.A.Position.Y + style.RiseHeight, label.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_growing_stack_pops_again_and_stays_while_hits_keep_coming()
    {
        var s = new NumberScene();
        s.Display.AddToStack(1f, s.A);
        var label = s.Display.StackLabel(s.A)!;

        for (var i = 0; i < 30; i++)
        {
            // Hits come 6 frames, or 0.1 s, apart, well inside the window, so 30 of them over 3 s
            // keep raising the first 1 to 31 on the same label.
            s.Frames(6);
            Assert.True(label.Enabled);
            s.Display.AddToStack(1f, s.A);
            // Checked without a step in between: the hit itself sets the scale back to its peak.
            Assert.Equal(1f + DamageNumberStyle.Normal.Punch, label.Transform.LocalScale.X, 4);
        }

        Assert.Equal("31", label.Text);
        Assert.Equal(1f, label.Color.A);
    }

    [Fact]
    public void Numbers_follow_their_anchor_and_finish_where_a_removed_anchor_last_was()
    {
        var s = new NumberScene();
        s.Display.AddToStack(5f, s.A);
        var label = s.Display.StackLabel(s.A)!;

        s.A.Position += new Vector3(1f, 0f, 0f);
        s.Frames(1);
        Assert.Equal(1f, label.Transform.Position.X, 5);

        // Saved before the removal, because the number must finish at this place once it has no
        // anchor to follow.
        var last = s.A.Position;
        s.Scene.Destroy(s.A.GameObject);
        s.Frames(1);
        // A hit on the removed anchor does not join the old stack but opens a second number, so
        // two are active and the first still reads "5".
        s.Display.AddToStack(5f, s.A);
        Assert.Equal(2, s.Display.ActiveCount);
        s.Frames(10);

        Assert.True(label.Enabled);
        Assert.Equal(last.X, label.Transform.Position.X, 5);
        Assert.Equal("5", label.Text);
        s.Seconds(1f);
        Assert.Equal(0, s.Display.ActiveCount);
        Assert.Equal(0, s.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Numbers_run_on_game_time_unless_told_to_use_real_time(bool realTime)
    {
        var s = new NumberScene();
        s.Display.RealTime = realTime;
        s.Display.AddToStack(5f, s.A);
        var label = s.Display.StackLabel(s.A)!;
        s.Frames(2);
        var y = label.Transform.Position.Y;

        s.Scene.Clock.TimeScale = 0f;
        // Two seconds of real time pass while game time stands still. A number on real time has
        // ended by then; one on game time has not moved at all.
        s.Seconds(2f);

        Assert.Equal(!realTime, label.Enabled);
        if (!realTime)
        {
            Assert.Equal(y, label.Transform.Position.Y);

            // Paused, hits still stack onto the same number; the window has not moved on either.
            s.Display.AddToStack(5f, s.A);
            Assert.Equal("10", label.Text);
            s.Scene.Clock.TimeScale = 1f;
            s.Seconds(1f);
            Assert.False(label.Enabled);
        }
    }

    [Fact]
    public void A_full_pool_recycles_the_number_nearest_its_end_and_makes_no_new_labels()
    {
        var s = new NumberScene(poolSize: 4);
        var labels = s.Display.Labels.ToArray();
        Assert.Equal(4, labels.Length);
        var anchors = Enumerable.Range(0, 6).Select(i => s.Anchor($"Enemy{i}", new Vector3(i, 0f, 0f))).ToArray();

        // Six hits, 3 frames apart, compete for four labels. The fifth takes the label of number 1
        // and the sixth that of number 2, as these are nearest their end, which leaves 3 to 6.
        for (var i = 0; i < 6; i++)
        {
            s.Display.AddToStack(i + 1, anchors[i]);
            s.Frames(3);
        }

        Assert.Equal(4, s.Display.ActiveCount);
        Assert.Equal(labels, s.Display.Labels);
        Assert.Equal(["3", "4", "5", "6"], s.Showing.Select(l => l.Text).Order(StringComparer.Ordinal).ToArray());
        // Recycling a label also ends its stack, so a total is not left behind for a number that
        // can no longer be seen.
        Assert.Null(s.Display.StackTotal(anchors[0]));
        Assert.Equal(4, s.Display.Transform.ChildCount);
    }

    [Fact]
    public void Showing_numbers_in_a_fight_allocates_nothing_once_warm()
    {
        var s = new NumberScene(poolSize: 32);
        var anchors = Enumerable.Range(0, 12).Select(i => s.Anchor($"Enemy{i}", new Vector3(i, 1f, 0f))).ToArray();

        // Bursts of hits on six enemies, then a pause longer than the window, so every burst adds up
        // to the same totals; one-off texts on the others now and then.
        void Fight(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                // Each burst gives every one of the six anchors five hits. Anchor 0 gets phases 0,
                // 6, 12, 18 and 24, so 10 + 11 + 12 + 13 + 14 = 60, and the others reach 60 as
                // well. Its next hit comes 66 frames (1.1 s) later, after the window has closed.
                var phase = f % 90;
                if (phase < 30)
                {
                    s.Display.AddToStack(10 + (phase % 5), anchors[f % 6]);
                }

                // One-off texts go to the other six anchors, so they use labels alongside the
                // stacks.
                if (f % 7 == 0)
                {
                    var a = anchors[6 + (f % 6)];
                    s.Display.ShowText("CRIT", a);
                    s.Display.ShowNumber(15 + (f % 20), a);
                }

                s.Scene.Step(NumberScene.Frame);
            }
        }

        // Warm-up: every text this fight shows is made once and the code paths are compiled.
        Fight(1260);
        // This counter covers the current thread only and keeps growing whether or not a
        // collection runs, so the difference is exactly what the measured run allocated here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The cycles of 90, 7, 6 and 20 frames line up again after 1260, so the warm-up covers one
        // whole pattern. The measured run starts again at frame 0 and can show no text that was
        // not made before.
        Fight(630);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Confirms that numbers were still on show, as an idle display would also allocate
        // nothing.
        Assert.True(s.Display.ActiveCount > 10);
    }

    private static void Near(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
