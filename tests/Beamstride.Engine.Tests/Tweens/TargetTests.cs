/*
 * Checks the tween shortcuts for each kind of target: label counters, colours, materials, fills,
 * sliders, volume, transforms and plain getter and setter pairs. Each test sets a start state,
 * creates tweens, steps a TweenWorld past a midpoint or the end, and compares the target itself.
 * Midpoint checks mostly use linear easing so that the expected number follows from the elapsed
 * share. From writes its start value at once, so those tests assert before the first step.
 */
using System.Numerics;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Tests.Tweens;

public class TargetTests
{
    [Fact]
    public void A_counter_counts_whole_numbers_up_to_its_end_and_writes_only_changes()
    {
        var world = new TweenWorld();
        var label = world.Add<FakeLabel>();
        label.TweenCounter(0, 250, 1f).SetEase(Ease.Linear);

        // 30 of 60 frames at linear ease give half of 250. The count moves about four per frame,
        // so the label skips numbers.
        world.Run(0.5f);
        Assert.Equal("125", label.Text);
        world.Run(0.6f);

        Assert.Equal("250", label.Text);
        // The history holds each text assigned to the label. Equality with its sorted copy shows
        // the count never went down, and the distinct count shows that no number was written
        // twice.
        var numbers = label.history.Select(int.Parse).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.Equal(numbers.Distinct().Count(), numbers.Count);
    }

    [Theory]
    [InlineData("40", 1234, false, "1274")]
    [InlineData("1,000", 1234, true, "2,234")]
    [InlineData("", 7, false, "7")]
    public void A_counter_can_start_from_the_number_the_label_shows(string shown, int add, bool separators, string expected)
    {
        var world = new TweenWorld();
        var label = world.Add<FakeLabel>();
        label.Text = shown;
        // The empty label fails to parse and counts as 0, so adding 7 gives 7; "1,000" parses to
        // 1000 and gives 2,234. The number is used only to work out the end, as this overload is
        // handed no start.
        var from = int.TryParse(shown, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
        label.TweenCounter(from + add, 0.625f, separators).SetDelay(0.625f);

        // 36 frames are 0.6 s, just inside the 0.625 s delay, so the label must be untouched. The
        // next 42 bring the time to 1.3 s, past the end at 1.25.
        world.Run(0.6f);
        Assert.Equal(shown, label.Text);
        world.Run(0.7f);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Completing_a_running_count_jumps_to_its_end()
    {
        var world = new TweenWorld();
        var label = world.Add<FakeLabel>();
        label.TweenCounter(0, 40, 1f);
        world.Step(5);

        // The return value is the number of tweens completed, and the final text is there without
        // another step.
        Assert.Equal(1, Tween.CompleteTarget(label));
        Assert.Equal("40", label.Text);
    }

    [Fact]
    public void Colour_and_fade_tweens_change_what_they_name_and_nothing_else()
    {
        var world = new TweenWorld();
        var image = world.Add<FakeImage>();
        var label = world.Add<FakeLabel>();
        // The image starts at alpha 0.2, so a colour tween that left alpha alone would fail the
        // comparison below.
        image.Color = new Color(1f, 1f, 1f, 0.2f);
        label.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        image.TweenColor(Color.Green, 0.25f);
        label.TweenFade(0f, 0.25f);

        world.Run(0.3f);

        // A colour tween runs all four channels, alpha included.
        Assert.Equal(Color.Green, image.Color);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), label.Color);
    }

    [Fact]
    public void Material_tweens_reach_named_colours_floats_and_alpha()
    {
        var world = new TweenWorld();
        var material = new Material();
        material.SetColor(Material.OutlineColor, Color.Black);
        material.SetFloat("_Arc2", 360f);
        material.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Material tweens are passed no scene, and no Make or Add call has made this one current,
        // so it is done by hand before they are created.
        world.Scene.MakeCurrent();
        material.TweenColor(Material.OutlineColor, Color.Red, 0.4f);
        material.TweenFloat("_Arc2", 0f, 0.4f).SetEase(Ease.Linear);
        material.TweenFade(0.5f, 0.4f);

        // 12 frames are half of 0.4 s, so the linear float has gone from 360 to 180. The later 0.3
        // s carries all three tweens past their end.
        world.Run(0.2f);
        Near.Equal(180f, material.GetFloat("_Arc2"), 0.5f);
        world.Run(0.3f);

        Assert.Equal(Color.Red, material.GetColor(Material.OutlineColor));
        Assert.Equal(0f, material.GetFloat("_Arc2"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), material.Color);
        Assert.False(Tween.IsTweening(material));
        // IsTweening was just false, so the single kill counted next is this new tween, found
        // before any frame has run.
        material.TweenColor(Color.White, 1f);
        Assert.Equal(1, Tween.KillTarget(material));
    }

    [Fact]
    public void A_hit_flash_runs_back_from_white_to_the_colour_the_material_had()
    {
        var world = new TweenWorld();
        var body = new Material { Color = new Color(0.3f, 0.5f, 0.1f) };
        world.Scene.MakeCurrent();
        // From swaps the ends: white is written immediately and the colour held until now becomes
        // the goal.
        body.TweenColor(Color.White, 0.15f).From();

        Assert.Equal(Color.White, body.Color);
        world.Run(0.2f);
        Assert.Equal(new Color(0.3f, 0.5f, 0.1f), body.Color);
    }

    [Fact]
    public void Fill_slider_and_volume_tweens()
    {
        var world = new TweenWorld();
        var fill = world.Add<FakeImage>();
        var slider = world.Add<FakeSlider>();
        var source = world.Add<AudioSource>();
        fill.FillAmount = 0.2f;
        slider.Value = 1f;
        source.Volume = 0f;
        var percent = "";
        // The text is built from the fill amount the tween has just written. Reading "100" at the
        // end therefore needs an update on the finishing frame, after the final value is set.
        fill.TweenFill(1f, 2.5f).OnUpdate(() => percent = MathF.Round(fill.FillAmount * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var reachedZero = false;
        slider.TweenValue(0f, 10f).SetEase(Ease.Linear).OnComplete(() => reachedZero = true);
        source.TweenVolume(0.8f, 1f);

        world.Run(5f);
        Near.Equal(0.5f, slider.Value, 1e-3f);
        world.Run(5.1f);

        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal("100", percent);
        Assert.True(reachedZero);
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void Axis_tweens_move_one_axis_and_leave_the_others_to_other_tweens()
    {
        var world = new TweenWorld();
        var root = world.Make();
        root.LocalScale = new Vector3(0f, 0f, 0f);
        root.TweenScaleX(1f, 0.25f);
        root.TweenScaleY(1f, 0.5f);
        root.TweenScaleZ(2f, 0.25f);
        root.TweenMoveY(-2.5f, 1f);
        root.TweenLocalMoveZ(4f, 1f);

        // 20 frames are 0.33 s: X has passed its 0.25 s, while Y is two thirds through its 0.5 s
        // and must be strictly between its ends.
        world.Step(20);
        Assert.Equal(1f, root.LocalScale.X);
        Assert.InRange(root.LocalScale.Y, 0.5f, 0.99f);
        world.Run(1f);

        Assert.Equal(new Vector3(1f, 1f, 2f), root.LocalScale);
        // The object has no parent, so the world Y tween and the local Z tween both show up in
        // Position, and X stays 0.
        Assert.Equal(new Vector3(0f, -2.5f, 4f), root.Position);
    }

    [Fact]
    public void Relative_and_from_tweens()
    {
        var world = new TweenWorld();
        var label = world.Make("label", new Vector3(100f, 200f, 0f));
        // Relative makes the vector an offset from the start, so Y ends at 200 + 50 = 250.
        label.TweenMove(new Vector3(0f, 50f, 0f), 0.35f).SetRelative();
        var pop = world.Make();
        pop.LocalScale = new Vector3(2f);
        pop.TweenScale(1.5f, 0.25f).From();
        Assert.Equal(new Vector3(1.5f), pop.LocalScale);

        var riser = world.Make();
        // The two combine: the offset gives 0 + 1 as the starting height, and the tween runs back
        // to 0.
        riser.TweenMoveY(1f, 0.3f).SetRelative().From();
        Assert.Equal(1f, riser.Position.Y);

        world.Run(0.4f);

        Assert.Equal(new Vector3(100f, 250f, 0f), label.Position);
        Assert.Equal(new Vector3(2f), pop.LocalScale);
        Assert.Equal(0f, riser.Position.Y);
    }

    [Fact]
    public void A_single_number_start_fills_every_axis_and_a_start_of_the_wrong_kind_is_refused()
    {
        var world = new TweenWorld();
        var text = world.Make();
        var image = world.Add<FakeImage>();
        var turret = world.Make();
        text.TweenScale(1f, 0.25f).From(1.15f);
        turret.TweenLocalRotate(Vector3.Zero, 0.25f).From(new Vector3(0f, 0f, 90f));

        Assert.Equal(new Vector3(1.15f), text.LocalScale);
        Near.Equal(Rotation.Euler(0f, 0f, 90f), turret.LocalRotation);
        // The start must match the tween's value type: a colour refuses a number and a single axis
        // refuses a vector. A shake refuses From altogether, with a different exception.
        Assert.Throws<ArgumentException>(() => image.TweenColor(Color.Red, 1f).From(0.5f));
        Assert.Throws<ArgumentException>(() => text.TweenMoveX(1f, 1f).From(Vector3.One));
        Assert.Throws<NotSupportedException>(() => text.TweenShakePosition(1f, 1f).From());

        world.Run(0.3f);
        Assert.Equal(Vector3.One, text.LocalScale);
        Near.Equal(Quaternion.Identity, turret.LocalRotation);
    }

    [Fact]
    public void Rotations_take_the_short_way_unless_told_to_turn_by_the_angles()
    {
        var world = new TweenWorld();
        var shortWay = world.Make();
        var spinner = world.Make();
        shortWay.LocalRotation = Rotation.Euler(0f, 0f, -45f);
        var angles = new List<float>();
        // The angle to the target is recorded on each update. Turning the long way from -45 would
        // pass 180 degrees away, so a limit of 45 proves the direction.
        shortWay.TweenLocalRotate(Vector3.Zero, 0.5f).SetEase(Ease.Linear)
            .OnUpdate(() => angles.Add(Rotation.Angle(Quaternion.Identity, shortWay.LocalRotation)));
        // A full turn ends in the orientation it started from, so the short way would not move at
        // all. Euler mode follows the angles and is at 180 after 0.5 s.
        spinner.TweenRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.Euler).SetEase(Ease.Linear);

        world.Step(30);
        Assert.All(angles, a => Assert.True(a <= 45.01f, $"turned {a} degrees away"));
        Near.Equal(Rotation.Euler(0f, 180f, 0f), spinner.Rotation, 0.5f);

        world.Run(0.6f);
        Near.Equal(Quaternion.Identity, shortWay.LocalRotation);
        Near.Equal(Quaternion.Identity, spinner.Rotation);
    }

    [Fact]
    public void A_quaternion_rotation_tween_reaches_its_end_and_can_yoyo()
    {
        var world = new TweenWorld();
        var arrow = world.Make();
        var end = Rotation.Euler(0f, 0f, 15f);
        arrow.TweenRotate(end, 0.65f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo);

        // 39 frames are 0.65 s, exactly the turning point of the yoyo; 42 more pass the end at 1.3
        // s.
        world.Step(39);
        Near.Equal(end, arrow.Rotation, 0.05f);
        world.Run(0.7f);
        Near.Equal(Quaternion.Identity, arrow.Rotation);
    }

    [Fact]
    public void Getter_setter_tweens_read_their_start_when_they_start()
    {
        var world = new TweenWorld();
        var gain = 3f;
        var position = Vector3.One;
        var tint = Color.Black;
        Tween.To(() => gain, v => gain = v, 0f, 0.5f, world.Scene).SetDelay(0.1f);
        Tween.To(() => position, v => position = v, Vector3.Zero, 0.5f, world.Scene);
        Tween.To(() => tint, v => tint = v, Color.White, 0.5f, world.Scene);
        // Changed after creation but inside the delay. A start read at creation would give 3 *
        // 0.64 = 1.92 at the check below, not 5 * 0.64 = 3.2.
        gain = 5f;

        // 0.1 s into the 0.5 s tween from the 5 it found: out-quad at 0.2 is 0.36 of the way.
        world.Step(12);
        Near.Equal(3.2f, gain, 0.05f);
        world.Run(0.6f);

        Assert.Equal(0f, gain);
        Assert.Equal(Vector3.Zero, position);
        Assert.Equal(Color.White, tint);
    }
}
