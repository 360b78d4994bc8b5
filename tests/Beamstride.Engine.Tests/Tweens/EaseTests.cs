/*
 * Checks the easing curves by calling Easing.Evaluate directly, and then once through running
 * tweens. The direct tests compare single points with worked values, check both ends of the
 * built-in curves, and pass explicit shape parameters. The last test shows which curve a tween
 * uses by default and after SetEase.
 */
using Beamstride.Engine.Tweens;

namespace Beamstride.Engine.Tests.Tweens;

/// <summary>
/// Rows can be checked by hand. InOutQuad at 0.75 is 1 - (2 * 0.25)² / 2 = 0.875, and InBounce
/// mirrors OutBounce, so at 0.5 it is 1 - 0.765625 = 0.234375.
/// </summary>
public class EaseTests
{
    // Expected values worked out from the published formulas, not from our code.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Ease_matches_its_formula(Ease ease, float t, float expected) =>
        Near.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// Built from the enum, so an ease added later is covered without an edit here. Custom is left
    /// out because Evaluate gets no function to run for it.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            if (ease != Ease.Custom)
            {
                data.Add(ease);
            }
        }

        return data;
    }

    /// <summary>
    /// The tolerance is tight on purpose: the bare InExpo formula gives 2^-10, about 0.001, at zero
    /// and would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Near.Equal(0f, Easing.Evaluate(ease, 0f), 1e-6f);
        Near.Equal(1f, Easing.Evaluate(ease, 1f), 1e-6f);
    }

    /// <summary>
    /// The third argument serves as overshoot for Back and as amplitude for Elastic; the fourth is
    /// the period. The expected values come to -0.125 and 1.03125.
    /// </summary>
    [Fact]
    public void Back_overshoot_and_elastic_period_parameters_change_the_curve()
    {
        // InBack with overshoot s at 0.5: 0.25 * ((s + 1) * 0.5 - s).
        Near.Equal(0.25f * ((3f * 0.5f) - 2f), Easing.Evaluate(Ease.InBack, 0.5f, 2f, 0f), 1e-6f);

        // OutElastic with period 0.2 and amplitude 1 at 0.5: 2^-5 * sin((0.5 - 0.05) * 2pi / 0.2) + 1.
        var expected = (MathF.Pow(2f, -5f) * MathF.Sin((0.5f - 0.05f) * MathF.Tau / 0.2f)) + 1f;
        Near.Equal(expected, Easing.Evaluate(Ease.OutElastic, 0.5f, 1f, 0.2f), 1e-5f);
    }

    [Fact]
    public void Tweens_default_to_out_quad_and_take_a_set_or_custom_ease()
    {
        var world = new TweenWorld();
        var byDefault = world.Add<FakeSlider>();
        var linear = world.Add<FakeSlider>();
        var custom = world.Add<FakeSlider>();
        byDefault.TweenValue(1f, 1f);
        linear.TweenValue(1f, 1f).SetEase(Ease.Linear);
        custom.TweenValue(1f, 1f).SetEase(static t => t * t * t);

        // Half of each 1 s tween. The three curves differ clearly here, so a mixed-up ease cannot
        // pass.
        world.Step(30);

        Near.Equal(0.75f, byDefault.Value, 1e-3f);
        Near.Equal(0.5f, linear.Value, 1e-3f);
        Near.Equal(0.125f, custom.Value, 1e-3f);
    }
}
