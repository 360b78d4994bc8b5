using Beamstride.Engine.Animation;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core.Names;
using static Beamstride.Game.Content.Animation.Moves;

namespace Beamstride.Game.Content.Animation;

/// <summary>
/// The motion of the characters' shared skeleton (Hips → Spine → Head, Spine → ArmL/ArmR,
/// Hips → LegL/LegR → FootL/FootR; the character faces +z, its left is −x).
/// </summary>
/// <remarks>
/// Angle conventions on these bones at rest: a positive x turn swings a hanging limb back and tips
/// the spine or head forward; a positive z turn swings a hanging limb towards +x (so the left arm
/// goes out with a negative one, the right arm with a positive one) and leans the spine to the
/// character's left; a positive y turn brings the left side forward. Heights scale with the body's
/// <see cref="BodyProportions"/>; angles do not need to. The legs have no knees, so crouches
/// shorten the legs (<see cref="Moves.Squat"/>) and strides lower the hips (<see cref="Moves.Grounded"/>)
/// to keep the feet on the ground.
/// </remarks>
internal static class CharacterClips
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";
    public const string FootL = "FootL";
    public const string FootR = "FootR";

    public static IReadOnlyList<string> Bones { get; } = [Hips, Spine, Head, ArmL, ArmR, LegL, LegR, FootL, FootR];

    // ---- standing and running -------------------------------------------------------------

    /// <summary>Slow breathing: the chest swells, the body settles a touch, the head and arms drift behind it.</summary>
    public static AnimationClip Idle(BodyProportions p)
    {
        const float T = 2.4f;
        var clip = new AnimationClip(AnimatorParameters.Idle, T, loop: true);
        var settle = Wave(0.012f * p.LegLength / 0.68f, T, 0.5f, -0.012f * p.LegLength / 0.68f);
        clip.Bone(Hips).Move(y: settle);
        Legs(clip, Squat(settle, p.LegLength));
        var breath = Wave(0.03f, T, 0f, 1f);
        clip.Bone(Spine)
            .Rotate(x: Wave(1.5f, T, 0.1f, 2f), z: Wave(1.5f, T, 0.25f))
            .Scale(Bulge(breath), breath, Bulge(breath));
        clip.Bone(Head).Rotate(x: Wave(2.5f, T, -0.05f), y: Wave(4f, T, 0.3f), z: Wave(-2.5f, T, 0.1f));
        clip.Bone(ArmL).Rotate(x: Wave(2f, T, 0.1f, -3f), z: Wave(2.5f, T, -0.15f, -7f));
        clip.Bone(ArmR).Rotate(x: Wave(2f, T, 0.15f, -3f), z: Wave(-2.5f, T, -0.2f, 7f));
        return clip;
    }

    /// <summary>A bouncy forward run: big leg swing, arms pumping a beat behind, lean into it.</summary>
    public static AnimationClip RunForward(BodyProportions p)
    {
        const float T = 0.5f;
        var clip = new AnimationClip("RunForward", T, loop: true);
        var legL = Wave(-34f, T);
        var legR = Wave(34f, T);
        clip.Bone(LegL).Rotate(x: legL);
        clip.Bone(LegR).Rotate(x: legR);
        clip.Bone(FootL).Rotate(x: Neg(legL));
        clip.Bone(FootR).Rotate(x: Neg(legR));
        clip.Bone(Hips)
            .Move(y: Stand(clip, legL, legR, p, Wave(0.05f * p.LegLength, T / 2f, 0.25f)))
            .Rotate(y: Wave(8f, T), z: Wave(2f, T, 0.25f));
        var stretch = Wave(0.045f, T / 2f, 0.15f, 1f);
        clip.Bone(Spine)
            .Rotate(x: Wave(3f, T / 2f, 0.15f, 10f), y: Wave(-14f, T))
            .Scale(Bulge(stretch), stretch, Bulge(stretch));
        clip.Bone(Head).Rotate(x: Wave(4f, T / 2f, 0.05f, -8f), y: Wave(6f, T));
        clip.Bone(ArmL).Rotate(x: Wave(45f, T, -0.06f), z: Wave(4f, T / 2f, 0.1f, -12f));
        clip.Bone(ArmR).Rotate(x: Wave(-45f, T, -0.06f), z: Wave(-4f, T / 2f, 0.1f, 12f));
        return clip;
    }

    /// <summary>Backpedalling: shorter quicker steps, leaning back, arms out for balance.</summary>
    public static AnimationClip RunBackward(BodyProportions p)
    {
        const float T = 0.45f;
        var clip = new AnimationClip("RunBackward", T, loop: true);
        var legL = Wave(-26f, T);
        var legR = Wave(26f, T);
        clip.Bone(LegL).Rotate(x: legL);
        clip.Bone(LegR).Rotate(x: legR);
        clip.Bone(FootL).Rotate(x: Neg(legL));
        clip.Bone(FootR).Rotate(x: Neg(legR));
        clip.Bone(Hips)
            .Move(y: Stand(clip, legL, legR, p, Wave(0.04f * p.LegLength, T / 2f, 0.25f)))
            .Rotate(y: Wave(6f, T));
        var stretch = Wave(0.035f, T / 2f, 0.15f, 1f);
        clip.Bone(Spine)
            .Rotate(x: Wave(2f, T / 2f, 0.3f, -8f), y: Wave(-10f, T))
            .Scale(Bulge(stretch), stretch, Bulge(stretch));
        clip.Bone(Head).Rotate(x: Wave(3f, T / 2f, 0.2f, 5f), y: Wave(4f, T));

        // The arms lead the legs here, which reads as pushing backwards.
        clip.Bone(ArmL).Rotate(x: Wave(24f, T, 0.06f, -6f), z: Wave(5f, T / 2f, 0.2f, -20f));
        clip.Bone(ArmR).Rotate(x: Wave(-24f, T, 0.06f, -6f), z: Wave(-5f, T / 2f, 0.2f, 20f));
        return clip;
    }

    /// <summary>Side-skipping to the right: the legs open and close, the body leans into the move, the arms flap with the legs.</summary>
    public static AnimationClip StrafeRight(BodyProportions p)
    {
        const float T = 0.5f;
        var clip = new AnimationClip("StrafeRight", T, loop: true);

        // 0 with the feet together, 1 wide open; the leading right leg opens first.
        var open = Wave(-0.5f, T, 0.25f, 0.5f);
        var legRZ = Scaled(open, 20f);
        var legLZ = Scaled(Delay(open, 0.06f), -15f);
        var legLX = Wave(-8f, T);
        var legRX = Wave(8f, T);
        clip.Bone(LegL).Rotate(x: legLX, z: legLZ);
        clip.Bone(LegR).Rotate(x: legRX, z: legRZ);
        clip.Bone(FootL).Rotate(z: Neg(legLZ));
        clip.Bone(FootR).Rotate(z: Neg(legRZ));
        clip.Bone(Hips)
            .Move(y: Stand(clip, legLZ, legRZ, p, Wave(0.035f * p.LegLength, T, 0.25f)))
            .Rotate(y: Const(5f));
        var stretch = Wave(0.04f, T, 0.1f, 1f);
        clip.Bone(Spine)
            .Rotate(x: Const(4f), y: Const(-5f), z: Wave(2f, T, 0f, -8f))
            .Scale(Bulge(stretch), stretch, Bulge(stretch));
        clip.Bone(Head).Rotate(z: Wave(-2f, T, -0.1f, 6f));
        clip.Bone(ArmL).Rotate(x: Wave(10f, T, -0.05f), z: Scaled(Delay(open, 0.04f), -18f, -14f));
        clip.Bone(ArmR).Rotate(x: Wave(-10f, T, -0.05f), z: Scaled(Delay(open, 0.04f), 18f, 14f));
        return clip;
    }

    // ---- level-up and the boss ------------------------------------------------------------

    /// <summary>A happy jump: crouch, spring up with both arms thrown high and a wiggle at the top, squash on landing, settle.</summary>
    public static AnimationClip LevelUp(BodyProportions p)
    {
        var clip = new AnimationClip(AnimatorParameters.Lvl, 1.3f, loop: false);
        var l = p.LegLength;
        var hipsY = Once(
            K(0f, 0f), E(0.18f, -0.1f * l, Ease.OutQuad), E(0.45f, 0.55f * l, Ease.OutCubic), E(0.72f, 0f, Ease.InQuad),
            E(0.82f, -0.09f * l, Ease.OutQuad), K(1.05f, 0.015f * l), K(1.3f, 0f));
        clip.Bone(Hips).Move(y: hipsY);
        var tuck = Once(K(0f, 0f), K(0.18f, -6f), K(0.32f, 0f), E(0.45f, 22f, Ease.OutQuad), K(0.66f, 4f), K(0.82f, -4f), K(1.3f, 0f));
        var spread = Once(K(0f, 0f), K(0.45f, -12f), K(0.72f, -4f), K(1.3f, 0f));
        var squat = Squat(hipsY, l);
        clip.Bone(LegL).Rotate(x: tuck, z: spread).Scale(y: squat);
        clip.Bone(LegR).Rotate(x: Delay(tuck, 0.04f), z: Neg(spread)).Scale(y: squat);
        var stretch = Once(
            K(0f, 1f), E(0.18f, 0.88f, Ease.OutQuad), E(0.3f, 1.13f, Ease.OutQuad), K(0.5f, 1.02f), K(0.7f, 1.07f),
            E(0.82f, 0.86f, Ease.OutQuad), E(1.02f, 1.04f, Ease.OutBack), K(1.3f, 1f));
        clip.Bone(Spine)
            .Rotate(x: Once(K(0f, 0f), K(0.18f, 12f), E(0.45f, -10f, Ease.OutQuad), K(0.82f, 7f), K(1.3f, 0f)))
            .Scale(Bulge(stretch), stretch, Bulge(stretch));
        clip.Bone(Head).Rotate(x: Once(K(0f, 0f), K(0.22f, 8f), E(0.5f, -16f, Ease.OutQuad), K(0.86f, 5f), K(1.3f, 0f)));
        var armOut = Once(
            K(0f, -5f), K(0.18f, -22f), E(0.45f, -160f, Ease.OutBack), K(0.56f, -145f), K(0.66f, -165f), K(0.76f, -150f),
            E(1.02f, -40f, Ease.InOutQuad), K(1.3f, -5f));
        var armSwing = Once(K(0f, 0f), K(0.18f, 28f), E(0.45f, -12f, Ease.OutQuad), K(1f, -4f), K(1.3f, 0f));
        clip.Bone(ArmL).Rotate(x: armSwing, z: armOut);
        clip.Bone(ArmR).Rotate(x: Delay(armSwing, 0.03f), z: Neg(Delay(armOut, 0.03f)));
        return clip;
    }

    /// <summary>
    /// A heavy stomp: each leg is hauled up, hangs a moment and slams down; the body dips and
    /// squashes on every landing and rolls over the standing leg. "Step" 1 when the left foot
    /// lands, "Step" 2 for the right.
    /// </summary>
    public static AnimationClip BossWalk(BodyProportions p)
    {
        const float T = 1.6f;
        const float Half = T / 2f;
        const float LeftLands = 0.4f;
        var clip = new AnimationClip(AnimatorParameters.BossWalk, T, loop: true);
        var l = p.LegLength;
        var legL = Loop(T, K(0f, -24f), K(0.25f, -27f), E(LeftLands, -20f, Ease.InCubic), K(1.25f, 16f), K(1.45f, 0f));
        var legR = Delay(legL, Half);
        var liftL = Loop(T, K(0f, 0.82f), K(0.25f, 0.8f), E(LeftLands, 1f, Ease.InCubic), K(1.25f, 1f), K(1.45f, 0.78f));
        var liftR = Delay(liftL, Half);
        var impact = Loop(Half, K(0f, 0f), K(0.3f, 0.02f * l), E(LeftLands, -0.06f * l, Ease.InQuad), K(0.55f, -0.03f * l));
        clip.Bone(LegL).Rotate(x: legL);
        clip.Bone(LegR).Rotate(x: legR);
        clip.Bone(FootL).Rotate(x: Neg(legL));
        clip.Bone(FootR).Rotate(x: Neg(legR));

        // The left leg is furthest forward about a quarter of a second in; the hips and arms follow it.
        const float LeftAhead = 0.094f;
        clip.Bone(Hips)
            .Move(y: Stand(clip, legL, legR, p, impact, liftL, liftR))
            .Rotate(y: Wave(6f, T, LeftAhead), z: Wave(5f, T, -0.25f));
        var squash = Loop(Half, K(0f, 1.02f), K(0.3f, 1.03f), E(0.45f, 0.93f, Ease.OutQuad), K(0.65f, 1f));
        clip.Bone(Spine)
            .Rotate(x: Loop(Half, K(0f, 12f), K(0.45f, 17f), K(0.65f, 13f)), y: Wave(-8f, T, LeftAhead), z: Wave(-3f, T, -0.3f))
            .Scale(Bulge(squash, 0.6f), squash, Bulge(squash, 0.6f));
        clip.Bone(Head).Rotate(x: Loop(Half, K(0.05f, -8f), K(0.5f, -2f), K(0.7f, -6f)), z: Wave(-4f, T, -0.35f));
        var armOut = Loop(Half, K(0f, -18f), E(0.45f, -24f, Ease.OutQuad), K(0.65f, -17f));
        clip.Bone(ArmL).Rotate(x: Wave(22f, T, LeftAhead, -8f), z: armOut);
        clip.Bone(ArmR).Rotate(x: Wave(-22f, T, LeftAhead, -8f), z: Neg(armOut));
        clip.AddEvent(LeftLands, AnimatorParameters.StepEvent, AnimatorParameters.LeftFoot);
        clip.AddEvent(LeftLands + Half, AnimatorParameters.StepEvent, AnimatorParameters.RightFoot);
        return clip;
    }

    // ---- enemy walks ----------------------------------------------------------------------

    /// <summary>A penguin waddle: short stiff steps, the whole body rocking side to side, little arms flapping.</summary>
    public static AnimationClip Waddle(BodyProportions p)
    {
        const float T = 1f;
        var clip = new AnimationClip(AnimatorParameters.Zw1, T, loop: true);
        var legL = Wave(-14f, T);
        var legR = Wave(14f, T);
        clip.Bone(LegL).Rotate(x: legL, z: Const(-5f));
        clip.Bone(LegR).Rotate(x: legR, z: Const(5f));
        clip.Bone(FootL).Rotate(x: Neg(legL), z: Const(5f));
        clip.Bone(FootR).Rotate(x: Neg(legR), z: Const(-5f));
        // Rolling over onto a leg lowers that leg's joint; lift the hips by as much so it stays on the ground.
        const float Roll = 9f;
        var rollLift = p.HipSpread * MathF.Sin(Roll * MathF.PI / 180f);
        var bounce = Sum(Wave(0.03f * p.LegLength, T / 2f, 0.25f), Curve.Function(t => rollLift * MathF.Abs(MathF.Sin(Tau * t / T))));
        clip.Bone(Hips)
            .Move(y: Stand(clip, legL, legR, p, bounce))
            .Rotate(y: Wave(6f, T), z: Wave(-Roll, T));
        var stretch = Wave(0.04f, T / 2f, 0.15f, 1f);
        clip.Bone(Spine)
            .Rotate(y: Wave(-4f, T), z: Wave(4f, T, -0.1f))
            .Scale(Bulge(stretch), stretch, Bulge(stretch));
        clip.Bone(Head).Rotate(x: Wave(3f, T / 2f, 0.05f), z: Wave(6f, T, -0.2f));
        clip.Bone(ArmL).Rotate(x: Wave(6f, T, -0.1f, -8f), z: Wave(-9f, T / 2f, 0f, -30f));
        clip.Bone(ArmR).Rotate(x: Wave(-6f, T, -0.1f, -8f), z: Wave(9f, T / 2f, 0f, 30f));
        return clip;
    }

    /// <summary>A proud march: legs kicked high and straight, stiff arms swinging wide, chest out.</summary>
    public static AnimationClip March(BodyProportions p)
    {
        const float T = 1f;
        var clip = new AnimationClip(AnimatorParameters.Zw2, T, loop: true);
        var legL = Loop(T, K(0f, 0f), E(0.25f, -34f, Ease.OutQuad), K(0.5f, 0f), K(0.75f, 20f));
        var legR = Delay(legL, T / 2f);
        clip.Bone(LegL).Rotate(x: legL);
        clip.Bone(LegR).Rotate(x: legR);
        clip.Bone(FootL).Rotate(x: Neg(legL));
        clip.Bone(FootR).Rotate(x: Neg(legR));
        clip.Bone(Hips)
            .Move(y: Stand(clip, legL, legR, p, Loop(T / 2f, K(0f, 0.025f * p.LegLength), K(0.25f, 0f))))
            .Rotate(y: Wave(5f, T));
        var stretch = Loop(T / 2f, K(0.02f, 0.96f), K(0.27f, 1.04f));
        clip.Bone(Spine)
            .Rotate(x: Const(-4f), y: Wave(-5f, T))
            .Scale(Bulge(stretch), stretch, Bulge(stretch));
        clip.Bone(Head).Rotate(x: Loop(T / 2f, K(0.05f, -1f), K(0.3f, -5f)));
        clip.Bone(ArmL).Rotate(x: Scaled(Delay(legR, 0.04f), 1.1f), z: Const(-6f));
        clip.Bone(ArmR).Rotate(x: Scaled(Delay(legL, 0.04f), 1.1f), z: Const(6f));
        return clip;
    }

    /// <summary>A hunched shuffle with arms held out in front, feet dragging, head lolling a beat behind.</summary>
    public static AnimationClip Shuffle(BodyProportions p)
    {
        const float T = 0.9f;
        var clip = new AnimationClip(AnimatorParameters.Zw3, T, loop: true);
        var legL = Wave(-12f, T);
        var legR = Wave(12f, T);
        clip.Bone(LegL).Rotate(x: legL);
        clip.Bone(LegR).Rotate(x: legR);
        clip.Bone(FootL).Rotate(x: Neg(legL));
        clip.Bone(FootR).Rotate(x: Neg(legR));
        clip.Bone(Hips)
            .Move(y: Stand(clip, legL, legR, p, Wave(0.015f * p.LegLength, T / 2f, 0.25f, -0.02f * p.LegLength)))
            .Rotate(z: Wave(4f, T, 0.2f));
        clip.Bone(Spine).Rotate(x: Wave(3f, T / 2f, 0.1f, 22f), y: Wave(7f, T, -0.05f));
        clip.Bone(Head).Rotate(x: Wave(-3f, T / 2f, 0f, -16f), z: Wave(7f, T, -0.15f));
        clip.Bone(ArmL).Rotate(x: Wave(8f, T / 2f, -0.12f, -72f), z: Const(6f));
        clip.Bone(ArmR).Rotate(x: Wave(8f, T / 2f, -0.37f, -72f), z: Const(-6f));
        return clip;
    }

    // ---- enemy attacks --------------------------------------------------------------------

    /// <summary>Left-right jabs: a wind-up, a snappy punch that twists the shoulders into it, back to guard.</summary>
    public static AnimationClip Punches(BodyProportions p)
    {
        const float T = 0.8f;
        var clip = new AnimationClip(AnimatorParameters.Za1, T, loop: true);
        var jabL = Loop(T, K(0f, -22f), K(0.08f, 18f), E(0.18f, -90f, Ease.OutBack), K(0.3f, -80f), E(0.46f, -22f, Ease.InOutSine));
        var inL = Loop(T, K(0f, -14f), K(0.18f, 4f), K(0.46f, -14f));
        clip.Bone(ArmL).Rotate(x: jabL, z: inL);
        clip.Bone(ArmR).Rotate(x: Delay(jabL, T / 2f), z: Neg(Delay(inL, T / 2f)));
        var twist = Loop(T, K(0f, 0f), K(0.08f, -6f), E(0.18f, 16f, Ease.OutBack), K(0.4f, 0f), K(0.48f, 6f), E(0.58f, -16f, Ease.OutBack));
        var dip = Loop(T / 2f, K(0f, 0f), E(0.18f, -0.03f * p.LegLength, Ease.OutQuad));
        clip.Bone(Hips).Move(y: dip).Rotate(y: Scaled(twist, -0.3f));
        clip.Bone(Spine).Rotate(x: Loop(T / 2f, K(0f, 6f), K(0.18f, 11f)), y: twist);
        clip.Bone(Head).Rotate(x: Loop(T / 2f, K(0.02f, 2f), K(0.2f, -4f)), y: Scaled(Delay(twist, 0.05f), -0.4f));
        var squat = Squat(dip, p.LegLength);
        clip.Bone(LegL).Rotate(x: Const(-10f), z: Const(-6f)).Scale(y: squat);
        clip.Bone(LegR).Rotate(x: Const(8f), z: Const(6f)).Scale(y: squat);
        clip.Bone(FootL).Rotate(x: Const(10f));
        clip.Bone(FootR).Rotate(x: Const(-8f));
        return clip;
    }

    /// <summary>Big claw swipes, right then left: the arm winds up high and out, then rakes across the body.</summary>
    public static AnimationClip Swipes(BodyProportions p)
    {
        const float T = 1f;
        var clip = new AnimationClip(AnimatorParameters.Za2, T, loop: true);
        var rakeX = Loop(T, K(0f, -50f), E(0.2f, -150f, Ease.OutQuad), E(0.34f, -30f, Ease.OutCubic), K(0.5f, -50f));
        var rakeZ = Loop(T, K(0f, 15f), K(0.2f, 50f), E(0.34f, -30f, Ease.OutCubic), K(0.5f, 15f));
        clip.Bone(ArmR).Rotate(x: rakeX, z: rakeZ);
        clip.Bone(ArmL).Rotate(x: Delay(rakeX, T / 2f), z: Neg(Delay(rakeZ, T / 2f)));
        var twist = Loop(T, K(0f, 0f), K(0.2f, -16f), E(0.34f, 20f, Ease.OutCubic), K(0.5f, 0f), K(0.7f, 16f), E(0.84f, -20f, Ease.OutCubic));
        var bob = Loop(T / 2f, K(0f, 0f), K(0.2f, 0.02f * p.LegLength), E(0.34f, -0.04f * p.LegLength, Ease.OutQuad));
        clip.Bone(Hips).Move(y: bob).Rotate(y: Scaled(twist, 0.3f));
        var squash = Loop(T / 2f, K(0f, 1f), K(0.2f, 1.06f), E(0.34f, 0.92f, Ease.OutQuad));
        clip.Bone(Spine)
            .Rotate(x: Loop(T / 2f, K(0f, 8f), K(0.2f, 2f), E(0.34f, 16f, Ease.OutCubic)), y: twist)
            .Scale(Bulge(squash), squash, Bulge(squash));
        clip.Bone(Head).Rotate(y: Scaled(Delay(twist, 0.05f), -0.5f));
        var squat = Squat(bob, p.LegLength);
        clip.Bone(LegL).Rotate(z: Const(-8f)).Scale(y: squat);
        clip.Bone(LegR).Rotate(z: Const(8f)).Scale(y: squat);
        clip.Bone(FootL).Rotate(z: Const(8f));
        clip.Bone(FootR).Rotate(z: Const(-8f));
        return clip;
    }

    /// <summary>Both fists raised high overhead, then a slam down with the whole body.</summary>
    public static AnimationClip Slam(BodyProportions p)
    {
        const float T = 1.1f;
        var clip = new AnimationClip(AnimatorParameters.Za3, T, loop: true);
        var l = p.LegLength;
        var arms = Loop(T, K(0f, -40f), E(0.35f, -165f, Ease.InOutSine), K(0.5f, -172f), E(0.62f, -35f, Ease.InQuad), K(0.8f, -48f));
        clip.Bone(ArmL).Rotate(x: arms, z: Const(-14f));
        clip.Bone(ArmR).Rotate(x: Delay(arms, 0.02f), z: Const(14f));
        var lean = Loop(T, K(0f, 6f), E(0.35f, -12f, Ease.InOutSine), K(0.5f, -14f), E(0.62f, 28f, Ease.InQuad), K(0.8f, 20f));
        var squash = Loop(T, K(0f, 1f), K(0.4f, 1.08f), E(0.62f, 0.86f, Ease.InQuad), E(0.8f, 1.02f, Ease.OutBack));
        clip.Bone(Spine).Rotate(x: lean).Scale(Bulge(squash), squash, Bulge(squash));
        clip.Bone(Head).Rotate(x: Delay(Scaled(lean, -0.5f), 0.06f));
        var hipsY = Loop(T, K(0f, 0f), K(0.35f, 0.04f * l), K(0.5f, 0.05f * l), E(0.62f, -0.1f * l, Ease.InQuad), K(0.8f, -0.06f * l));
        clip.Bone(Hips).Move(y: hipsY);
        var squat = Squat(hipsY, l);
        clip.Bone(LegL).Rotate(z: Const(-10f)).Scale(y: squat);
        clip.Bone(LegR).Rotate(z: Const(10f)).Scale(y: squat);
        clip.Bone(FootL).Rotate(z: Const(10f));
        clip.Bone(FootR).Rotate(z: Const(-10f));
        return clip;
    }

    // ---- deaths (held at their last pose) -------------------------------------------------

    /// <summary>Knocked back: a recoil, then a fall flat on the back with a little bounce, limbs flung out.</summary>
    public static AnimationClip FallBack(BodyProportions p)
    {
        var clip = new AnimationClip(AnimatorParameters.Death1, 1.2f, loop: false);
        var d = p.Drop;
        clip.Bone(Hips)
            .Move(
                y: Once(K(0f, 0f), K(0.12f, 0.02f), E(0.55f, -d, Ease.InQuad), E(0.68f, -d + (0.15f * d), Ease.OutQuad), E(0.8f, -d, Ease.InQuad)),
                z: Once(K(0f, 0f), E(0.55f, -0.25f * p.HipHeight, Ease.InQuad)))
            .Rotate(x: Once(K(0f, 0f), K(0.12f, -8f), E(0.55f, -80f, Ease.InQuad), E(0.68f, -72f, Ease.OutQuad), E(0.8f, -80f, Ease.InQuad)));
        // Flat on the back the big head would sink into the ground: the neck curls it up off the floor.
        clip.Bone(Spine).Rotate(x: Once(K(0f, 0f), K(0.12f, -18f), K(0.5f, 4f), K(0.8f, 10f)));
        clip.Bone(Head).Rotate(x: Once(K(0f, 0f), K(0.12f, -20f), K(0.5f, 18f), K(0.7f, 30f), K(0.9f, 24f)));
        var fling = Once(K(0f, -5f), K(0.12f, -40f), E(0.55f, -95f, Ease.OutQuad), K(0.7f, -80f), K(0.8f, -85f));
        var flail = Once(K(0f, 0f), K(0.12f, -50f), K(0.55f, -20f), K(0.8f, -10f));
        clip.Bone(ArmL).Rotate(x: flail, z: fling);
        clip.Bone(ArmR).Rotate(x: Delay(flail, 0.04f), z: Neg(Delay(fling, 0.04f)));
        var kick = Once(K(0f, 0f), K(0.12f, -10f), E(0.55f, -25f, Ease.OutQuad), K(0.7f, -10f), K(0.8f, -14f));
        var splay = Once(K(0f, 0f), K(0.55f, -10f));
        clip.Bone(LegL).Rotate(x: kick, z: splay);
        clip.Bone(LegR).Rotate(x: Delay(kick, 0.05f), z: Neg(splay));
        return clip;
    }

    /// <summary>Spun round one and a half times with the arms flying out, then toppling over onto the side.</summary>
    public static AnimationClip SpinAndDrop(BodyProportions p)
    {
        var clip = new AnimationClip(AnimatorParameters.Death2, 1.5f, loop: false);
        var d = p.HipHeight - p.SideLieHeight;
        // As it starts to tip it pivots over the left foot, so the hips rise a little before they drop.
        clip.Bone(Hips)
            .Move(y: Once(K(0f, 0f), E(0.3f, 0.12f * p.HipHeight, Ease.OutQuad), E(0.8f, 0f, Ease.InQuad), K(0.97f, 0.45f * p.HipSpread), E(1.1f, -d, Ease.InQuad),
                E(1.2f, -d + (0.15f * d), Ease.OutQuad), E(1.3f, -d, Ease.InQuad)))
            .Rotate(
                y: Once(K(0f, 0f), E(0.8f, 540f, Ease.OutCubic)),
                z: Once(K(0f, 0f), K(0.8f, 0f), E(1.1f, 82f, Ease.InQuad), E(1.2f, 76f, Ease.OutQuad), E(1.3f, 82f, Ease.InQuad)),

                // Rolling half onto the back as it lands, so it sprawls on the shoulder blade rather than the shoulder.
                x: Once(K(0f, 0f), K(0.85f, 0f), E(1.15f, -45f, Ease.InOutQuad)));
        var dizzy = Once(K(0f, 1f), K(0.3f, 1.08f), K(0.8f, 0.96f), E(1.1f, 1f, Ease.OutBack));
        clip.Bone(Spine).Scale(Bulge(dizzy), dizzy, Bulge(dizzy));
        clip.Bone(Head).Rotate(z: Once(K(0f, 0f), K(0.8f, 0f), K(1f, -20f), K(1.3f, 10f)), x: Once(K(0f, 0f), K(0.4f, -10f), K(1.3f, 8f)));
        // Arms fly out in the spin; lying on the left side, the left arm ends up reaching out in
        // front (clear of the ground it would otherwise be pinned into) and the right one flops over the body.
        clip.Bone(ArmL).Rotate(
            x: Once(K(0f, 0f), K(0.8f, 0f), E(1.1f, -85f, Ease.OutQuad), K(1.3f, -75f)),
            z: Once(K(0f, -5f), E(0.3f, -85f, Ease.OutQuad), K(0.8f, -80f), E(1.1f, -25f, Ease.OutQuad), K(1.3f, -30f)));
        clip.Bone(ArmR).Rotate(z: Once(K(0f, 5f), E(0.35f, 85f, Ease.OutQuad), K(0.85f, 80f), E(1.15f, 30f, Ease.OutQuad), K(1.35f, 40f)));

        // The body tips onto its left side: the left leg comes to lie along the ground, the right one kicks up.
        var splay = Once(K(0f, 0f), K(0.3f, -12f), K(0.8f, -6f), E(1.1f, 20f, Ease.OutQuad));
        var legL = Once(K(0f, 0f), K(0.3f, -12f), K(0.8f, -6f), K(0.98f, -16f), E(1.1f, 8f, Ease.OutQuad));
        var legR = Delay(Neg(splay), 0.04f);
        clip.Bone(LegL).Rotate(z: legL);
        clip.Bone(LegR).Rotate(z: legR);

        // Soles stay level while the feet are still under the body.
        clip.Bone(FootL).Rotate(z: Neg(legL));
        clip.Bone(FootR).Rotate(z: Neg(legR));
        return clip;
    }

    /// <summary>The knees give way, a wobble, then a flop forward onto the face with the arms stretched past the head.</summary>
    public static AnimationClip CollapseForward(BodyProportions p)
    {
        var clip = new AnimationClip(AnimatorParameters.Death3, 1.4f, loop: false);
        var d = p.Drop;
        var h = p.HipHeight;
        var hipsY = Once(K(0f, 0f), E(0.25f, -0.35f * h, Ease.InQuad), E(0.35f, -0.3f * h, Ease.OutQuad), K(0.5f, -0.33f * h),
            E(0.9f, -d, Ease.InCubic), E(1f, -d + (0.12f * d), Ease.OutQuad), E(1.1f, -d, Ease.InQuad));
        var topple = Once(K(0f, 0f), K(0.5f, 5f), E(0.9f, 85f, Ease.InQuad), E(1f, 78f, Ease.OutQuad), E(1.1f, 85f, Ease.InQuad));
        clip.Bone(Hips)
            .Move(y: hipsY, z: Once(K(0f, 0f), K(0.5f, 0f), E(0.9f, 0.3f * h, Ease.InQuad)))
            .Rotate(x: topple);
        // The legs stay folded until the body has tipped far enough for them to clear the ground.
        var buckle = Once(K(0f, 1f), E(0.25f, 0.62f, Ease.InQuad), K(0.5f, 0.64f), K(0.8f, 0.64f), E(1f, 0.85f, Ease.OutQuad));
        // Face down, a positive swing lifts the feet off the ground: a little kick on impact.
        var kick = Once(K(0f, 0f), K(0.9f, 0f), K(1f, 15f), K(1.2f, 5f));
        clip.Bone(LegL).Rotate(x: kick).Scale(y: buckle);
        clip.Bone(LegR).Rotate(x: Delay(kick, 0.05f)).Scale(y: buckle);

        // The feet stay level through the fall, so the toes never dig into the ground.
        clip.Bone(FootL).Rotate(x: Sum(Neg(topple), Neg(kick)));
        clip.Bone(FootR).Rotate(x: Sum(Neg(topple), Neg(Delay(kick, 0.05f))));
        // Face down, the chest arches and the head tips back so the big face rests on its chin.
        clip.Bone(Spine).Rotate(x: Once(K(0f, 0f), K(0.25f, 15f), K(0.5f, 12f), K(0.9f, -6f)));
        clip.Bone(Head).Rotate(x: Once(K(0f, 0f), K(0.25f, 25f), K(0.6f, 15f), E(0.9f, -35f, Ease.OutQuad), K(1.05f, -26f)),
            y: Once(K(0f, 0f), K(0.8f, 0f), E(1.05f, 60f, Ease.OutBack)));
        var reach = Once(K(0f, 0f), K(0.25f, -20f), K(0.5f, -30f), E(0.9f, -160f, Ease.OutQuad), K(1f, -150f), K(1.1f, -165f));
        var spread = Once(K(0f, -5f), K(0.9f, -20f), K(1.1f, -30f));
        clip.Bone(ArmL).Rotate(x: reach, z: spread);
        clip.Bone(ArmR).Rotate(x: Delay(reach, 0.06f), z: Neg(spread));
        return clip;
    }

    /// <summary>A shiver, then the body melts into a wobbly puddle: squashed flat and wide, limbs drooping.</summary>
    public static AnimationClip Melt(BodyProportions p)
    {
        var clip = new AnimationClip(AnimatorParameters.Death4, 1.8f, loop: false);
        var down = p.HipHeight - (0.2f * p.HipHeight);
        var flat = Once(K(0f, 1f), K(0.15f, 1.12f), K(0.3f, 0.95f), K(0.45f, 1.05f), E(1.2f, 0.42f, Ease.InOutSine),
            K(1.4f, 0.48f), K(1.6f, 0.43f), K(1.8f, 0.45f));
        var wide = Once(K(0f, 1f), K(0.15f, 0.92f), K(0.3f, 1.05f), K(0.45f, 0.97f), E(1.2f, 1.45f, Ease.InOutSine),
            K(1.4f, 1.38f), K(1.6f, 1.43f), K(1.8f, 1.42f));
        clip.Bone(Spine).Scale(wide, flat, wide);
        var sink = Once(K(0f, 0f), K(0.45f, 0f), E(1.2f, -down, Ease.InOutSine));
        var hipsFlat = Once(K(0f, 1f), K(0.45f, 1f), E(1.2f, 0.5f, Ease.InOutSine));
        var hipsWide = Once(K(0f, 1f), K(0.45f, 1f), E(1.2f, 1.4f, Ease.InOutSine));
        clip.Bone(Hips).Move(y: sink).Scale(hipsWide, hipsFlat, hipsWide);
        var legs = Once(K(0f, 1f), K(0.45f, 1f), E(1.2f, 0.15f, Ease.InOutSine));
        var legsOut = Once(K(0f, 0f), K(0.45f, 0f), E(1.2f, -25f, Ease.InOutSine));
        clip.Bone(LegL).Rotate(z: legsOut).Scale(y: legs);
        clip.Bone(LegR).Rotate(z: Neg(legsOut)).Scale(y: legs);

        // The head rides the puddle at its own size, a little squashed, so the face still reads on
        // it. Spread with the body, its dark hair cap became a disc wider than the whole character
        // when seen from the lose camera overhead. Unturned, so undoing the body's scale is exact.
        var headSquash = Once(K(0f, 1f), K(0.45f, 1f), E(1.2f, 0.82f, Ease.InOutSine), K(1.5f, 0.86f), K(1.8f, 0.85f));
        var hipsUndo = Undo(hipsWide);
        clip.Bone(Head).Scale(
            Product(Undo(wide), hipsUndo),
            Product(Product(Undo(flat), Undo(hipsFlat)), headSquash),
            Product(Undo(wide), hipsUndo));
        var droop = Once(K(0f, -5f), K(0.15f, -12f), K(0.45f, -8f), E(1.2f, -70f, Ease.InOutSine), K(1.8f, -65f));
        var armsFlat = Once(K(0f, 1f), K(0.45f, 1f), E(1.2f, 0.6f, Ease.InOutSine));
        clip.Bone(ArmL).Rotate(z: droop).Scale(y: armsFlat);
        clip.Bone(ArmR).Rotate(z: Neg(droop)).Scale(y: armsFlat);
        return clip;
    }

    // ---- dances ---------------------------------------------------------------------------

    /// <summary>Bounce and pump: two bounces a bar, fists punching the sky in turn, head bopping.</summary>
    public static AnimationClip Bounce(BodyProportions p)
    {
        const float T = 1f;
        const float Beat = T / 2f;
        var clip = new AnimationClip(AnimatorParameters.Dance1, T, loop: true);
        var l = p.LegLength;
        var hop = Loop(Beat, E(0f, -0.06f * l, Ease.InQuad), E(0.25f, 0.05f * l, Ease.OutQuad));
        clip.Bone(Hips).Move(y: hop).Rotate(y: Wave(12f, T));
        var squat = Squat(hop, l);
        clip.Bone(LegL).Scale(y: squat).Rotate(z: Const(-6f));
        clip.Bone(LegR).Scale(y: squat).Rotate(z: Const(6f));
        clip.Bone(FootL).Rotate(z: Const(6f));
        clip.Bone(FootR).Rotate(z: Const(-6f));
        var squash = Loop(Beat, K(0f, 0.92f), K(0.25f, 1.06f));
        clip.Bone(Spine).Rotate(z: Wave(6f, T, 0.2f)).Scale(Bulge(squash), squash, Bulge(squash));
        clip.Bone(Head).Rotate(x: Loop(Beat, K(0.05f, 10f), K(0.3f, -4f)), z: Wave(-5f, T, 0.1f));
        var pump = Loop(Beat, E(0f, -170f, Ease.OutBack), E(0.25f, -110f, Ease.InOutQuad));
        clip.Bone(ArmL).Rotate(x: pump, z: Const(-10f));
        clip.Bone(ArmR).Rotate(x: Delay(pump, Beat / 2f), z: Const(10f));
        return clip;
    }

    /// <summary>Side step and clap: the hips sway from side to side, the free foot taps out, hands clap on every beat.</summary>
    public static AnimationClip SideStepClap(BodyProportions p)
    {
        const float T = 1.6f;
        const float Beat = 0.4f;
        var clip = new AnimationClip(AnimatorParameters.Dance2, T, loop: true);
        var sway = Wave(0.12f * p.HipHeight, T);
        var tapL = Loop(T, K(0f, -6f), K(0.4f, -6f), E(0.6f, -20f, Ease.OutQuad), K(0.8f, -6f));
        var tapR = Loop(T, K(0f, 6f), K(1.2f, 6f), E(1.4f, 20f, Ease.OutQuad));
        clip.Bone(Hips)
            .Move(x: sway, y: Stand(clip, tapL, tapR, p, Loop(Beat, K(0f, -0.02f * p.LegLength), K(0.2f, 0f))))
            .Rotate(z: Wave(-6f, T, 0.05f));
        clip.Bone(LegL).Rotate(z: tapL);
        clip.Bone(LegR).Rotate(z: tapR);
        clip.Bone(FootL).Rotate(z: Neg(tapL));
        clip.Bone(FootR).Rotate(z: Neg(tapR));
        clip.Bone(Spine).Rotate(z: Wave(8f, T, 0.1f), y: Wave(10f, T, 0.25f));
        clip.Bone(Head).Rotate(z: Wave(-8f, T, 0.15f), x: Loop(Beat, K(0.2f, 6f), K(0.35f, 0f)));
        var clap = Loop(Beat, K(0f, -35f), E(0.2f, 12f, Ease.InQuad), E(0.3f, -10f, Ease.OutQuad));
        clip.Bone(ArmL).Rotate(x: Const(-70f), z: clap);
        clip.Bone(ArmR).Rotate(x: Const(-70f), z: Neg(clap));
        return clip;
    }

    /// <summary>The robot: arms straight out with a wave rippling through them, the head snapping from side to side.</summary>
    public static AnimationClip RobotWave(BodyProportions p)
    {
        const float T = 1.2f;
        var clip = new AnimationClip(AnimatorParameters.Dance3, T, loop: true);
        clip.Bone(ArmL).Rotate(x: Wave(25f, T), z: Wave(-12f, T, 0.1f, -88f));
        clip.Bone(ArmR).Rotate(x: Wave(25f, T, -0.25f), z: Wave(-12f, T, -0.15f, 88f));
        clip.Bone(Head).Rotate(y: Loop(T, S(0f, 0f), S(0.3f, 25f), S(0.6f, 0f), S(0.9f, -25f)), z: Loop(T, S(0f, 0f), S(0.3f, -8f), S(0.6f, 0f), S(0.9f, 8f)));
        clip.Bone(Spine).Rotate(z: Wave(5f, T, -0.12f));
        var tick = Loop(0.3f, L(0f, 0f), L(0.15f, -0.03f * p.LegLength));
        clip.Bone(Hips).Move(y: tick).Rotate(y: Loop(T, S(0f, 0f), S(0.3f, -8f), S(0.6f, 0f), S(0.9f, 8f)));
        var squat = Squat(tick, p.LegLength);
        clip.Bone(LegL).Rotate(x: Wave(-6f, T)).Scale(y: squat);
        clip.Bone(LegR).Rotate(x: Wave(6f, T)).Scale(y: squat);
        clip.Bone(FootL).Rotate(x: Wave(6f, T));
        clip.Bone(FootR).Rotate(x: Wave(-6f, T));
        return clip;
    }

    /// <summary>A full spin with arms out, then two happy hops with the arms thrown up and the legs tucked.</summary>
    public static AnimationClip SpinAndHop(BodyProportions p)
    {
        var clip = new AnimationClip(AnimatorParameters.Dance4, 2f, loop: true);
        var l = p.LegLength;

        // Held at 360 after the spin, which is the same turn as the 0 the next pass starts from.
        var spin = Once(K(0f, 0f), E(0.8f, 360f, Ease.InOutQuad));
        var hops = Once(
            K(0f, 0f), K(0.8f, 0f), E(1f, -0.08f * l, Ease.OutQuad), E(1.15f, 0.3f * l, Ease.OutQuad), E(1.3f, -0.06f * l, Ease.InQuad),
            K(1.45f, 0f), E(1.55f, -0.08f * l, Ease.OutQuad), E(1.7f, 0.3f * l, Ease.OutQuad), E(1.85f, -0.06f * l, Ease.InQuad), K(2f, 0f));
        clip.Bone(Hips).Move(y: hops).Rotate(y: spin);
        var tuck = Once(K(0f, 0f), K(1f, 0f), K(1.15f, 20f), K(1.3f, 0f), K(1.55f, 0f), K(1.7f, 20f), K(1.85f, 0f));
        var squat = Squat(hops, l);
        clip.Bone(LegL).Rotate(x: tuck).Scale(y: squat);
        clip.Bone(LegR).Rotate(x: Delay(tuck, 0.03f)).Scale(y: squat);
        var stretch = Once(K(0f, 1f), K(1f, 0.9f), K(1.15f, 1.1f), K(1.3f, 0.9f), K(1.45f, 1f), K(1.55f, 0.9f), K(1.7f, 1.1f), K(1.85f, 0.9f), K(2f, 1f));
        clip.Bone(Spine).Rotate(x: Once(K(0f, 0f), K(0.4f, -6f), K(0.8f, 0f))).Scale(Bulge(stretch), stretch, Bulge(stretch));
        var arms = Once(K(0f, -8f), E(0.3f, -80f, Ease.OutQuad), K(0.8f, -75f), K(1f, -40f), E(1.15f, -160f, Ease.OutBack), K(1.3f, -60f),
            K(1.55f, -40f), E(1.7f, -160f, Ease.OutBack), K(1.85f, -60f), K(1.95f, -8f));
        clip.Bone(ArmL).Rotate(z: arms);
        clip.Bone(ArmR).Rotate(z: Neg(Delay(arms, 0.03f)));
        clip.Bone(Head).Rotate(x: Once(K(0f, 0f), K(1.15f, -12f), K(1.3f, 4f), K(1.7f, -12f), K(1.85f, 4f), K(2f, 0f)));
        return clip;
    }

    // ---- helpers --------------------------------------------------------------------------

    /// <summary>
    /// The same motion to the other side: left and right bones swap, and everything that points
    /// sideways (x offsets, y and z turns) flips; "Step" events swap feet.
    /// </summary>
    public static AnimationClip Mirror(AnimationClip source, string name)
    {
        var clip = new AnimationClip(name, source.Length, source.Loop);
        foreach (var track in source.Tracks)
        {
            var mirrored = clip.Bone(MirrorPath(track.Path));
            for (var c = Channel.PositionX; c <= Channel.ScaleZ; c++)
            {
                if (track[c] is not { } curve)
                {
                    continue;
                }

                var flips = c is Channel.PositionX or Channel.RotationY or Channel.RotationZ;
                mirrored[c] = flips ? Neg(curve) : curve;
            }
        }

        foreach (var e in source.Events)
        {
            var value = e.Name == AnimatorParameters.StepEvent
                ? (e.IntParameter == AnimatorParameters.LeftFoot ? AnimatorParameters.RightFoot : AnimatorParameters.LeftFoot)
                : e.IntParameter;
            clip.AddEvent(e.Time, e.Name, value);
        }

        return clip;
    }

    private static string MirrorPath(string path) => path switch
    {
        ArmL => ArmR,
        ArmR => ArmL,
        LegL => LegR,
        LegR => LegL,
        FootL => FootR,
        FootR => FootL,
        _ => path,
    };

    private static void Legs(AnimationClip clip, Curve lengthFactor)
    {
        clip.Bone(LegL).Scale(y: lengthFactor);
        clip.Bone(LegR).Scale(y: lengthFactor);
    }

    /// <summary>
    /// Keeps the feet on the ground under a stride: the hips' height for the leg that reaches
    /// lowest, plus <paramref name="bounce"/>, with the legs shortened through the dips of the
    /// bounce. Sets the legs' length; returns the hips' height.
    /// </summary>
    private static Curve Stand(AnimationClip clip, Curve legL, Curve legR, BodyProportions p, Curve bounce, Curve? lengthL = null, Curve? lengthR = null)
    {
        var squat = Squat(bounce, p.LegLength);
        clip.Bone(LegL).Scale(y: lengthL is null ? squat : Product(lengthL, squat));
        clip.Bone(LegR).Scale(y: lengthR is null ? squat : Product(lengthR, squat));
        return Grounded(p, legL, legR, bounce, lengthL, lengthR);
    }
}
