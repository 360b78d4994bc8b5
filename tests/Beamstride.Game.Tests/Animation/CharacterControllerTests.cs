/*
 * Checks the hero and monster animator controllers against what the game asks of them: triggers,
 * run blending, stomp events, deaths and clean loops. Most tests pose or play a bare skeleton from
 * AnimatedCharacter and read bone transforms, stepping frames by hand so that results do not
 * depend on real time. The last ones skip the scene and inspect the clips' tracks directly, using
 * ClipNamed and Sample. Theory tables pair each body with state names, so a failure names the
 * exact case.
 */
using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Content.Animation;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Tests.Animation;

public class CharacterControllerTests
{
    /// <summary>The trigger names the game's animation requests use.</summary>
    private static readonly string[] GameTriggers =
    [
        "Lvl", "Idle", "Running", "BossWalk", "Zw1", "Zw2", "Zw3", "Za1", "Za2", "Za3",
        "Death1", "Death2", "Death3", "Death4", "Dance1", "Dance2", "Dance3", "Dance4",
    ];

    public static TheoryData<string, string> EveryTrigger()
    {
        // Two bodies times 18 triggers gives 36 cases. A trigger the game starts using is covered
        // only once it is added to GameTriggers.
        var data = new TheoryData<string, string>();
        foreach (var body in new[] { Bodies.Hero, Bodies.Monster })
        {
            foreach (var trigger in GameTriggers)
            {
                data.Add(body, trigger);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryTrigger))]
    public void Every_trigger_the_game_uses_moves_the_character_into_its_state(string body, string trigger)
    {
        var controller = Bodies.Controller(body);
        // A missing parameter yields null here, which also fails the comparison.
        Assert.Equal(AnimatorParameterType.Trigger, controller.FindParameter(trigger)?.Type);

        var character = AnimatedCharacter.Skeleton(body);
        var animator = character.Animator;
        // The character must start in a different state from the one tested, or the final check
        // would pass without any transition. Running is the usual start, so its own case starts
        // from Idle.
        animator.Play(trigger == AnimatorParameters.Running ? AnimatorParameters.Idle : AnimatorParameters.Running);
        character.Step(5);

        animator.SetTrigger(trigger);
        // Twenty frames are a third of a second, and the blend into the new state has to be over
        // by then.
        character.Step(20);

        Assert.True(animator.CurrentStateInfo.IsName(trigger), $"{trigger}: playing {animator.CurrentStateInfo}");
        Assert.False(animator.IsInTransition);
        // A trigger that has been used reads as false. If it stayed set, it could fire the
        // transition again.
        Assert.False(animator.GetBool(trigger));
        Assert.Equal(0, character.Scene.ExceptionCount);
        // Anything logged above or below Info fails the test, so a warning counts even when the
        // state is right.
        Assert.DoesNotContain(character.Scene.Log.Lines, l => l.Level != Beamstride.Engine.Diagnostics.LogLevel.Info);
    }

    [Theory]
    [InlineData(Bodies.Hero)]
    [InlineData(Bodies.Monster)]
    public void The_run_blend_reads_the_floats_X_and_Z_and_starts_facing_forwards(string body)
    {
        var controller = Bodies.Controller(body);

        Assert.Equal(AnimatorParameterType.Float, controller.FindParameter(AnimatorParameters.X)?.Type);
        Assert.Equal(AnimatorParameterType.Float, controller.FindParameter(AnimatorParameters.Z)?.Type);
        Assert.Equal(0f, controller.FindParameter(AnimatorParameters.X)!.DefaultFloat);
        // X 0 and Z 1 mean straight ahead, so a character whose floats were never set runs
        // forwards.
        Assert.Equal(1f, controller.FindParameter(AnimatorParameters.Z)!.DefaultFloat);
        var tree = Assert.IsType<BlendTree2D>(controller.FindState(AnimatorParameters.Running)!.Motion);
        // The tree's second axis is fed by Z, the forward direction, not by a height.
        Assert.Equal((AnimatorParameters.X, AnimatorParameters.Z), (tree.ParameterX, tree.ParameterY));
    }

    // Forwards leans the spine forward (positive x), backwards leans it back, strafing leans it
    // into the move (right is a negative z turn).
    [Theory]
    [InlineData(0f, 1f, 7f, 13f, -2f, 2f)]
    [InlineData(0f, -1f, -10f, -6f, -2f, 2f)]
    [InlineData(1f, 0f, 3f, 5f, -10f, -6f)]
    [InlineData(-1f, 0f, 3f, 5f, 6f, 10f)]
    public void Running_leans_towards_the_way_the_body_moves(float x, float z, float leanMin, float leanMax, float sideMin, float sideMax)
    {
        var character = AnimatedCharacter.Skeleton(Bodies.Hero);
        character.Animator.SetFloat(AnimatorParameters.X, x);
        character.Animator.SetFloat(AnimatorParameters.Z, z);

        for (var i = 0; i < 8; i++)
        {
            // Eight evenly spaced moments cover the cycle, because the lean has to hold throughout
            // the stride and not just on average. Pose freezes playback, so each sample is exact.
            character.Pose(AnimatorParameters.Running, i / 8f);
            var euler = Rotation.ToEuler(character.Bone("Spine").LocalRotation);
            var lean = Signed(euler.X);
            var side = Signed(euler.Z);
            Assert.InRange(lean, leanMin, leanMax);
            Assert.InRange(side, sideMin, sideMax);
        }
    }

    [Theory]
    [InlineData(Bodies.Hero)]
    [InlineData(Bodies.Monster)]
    public void The_level_up_jump_leaves_the_ground_and_lands_back_in_idle(string body)
    {
        var character = AnimatedCharacter.Skeleton(body);
        var hips = character.Bone("Hips");
        // Read before the first frame, while the hips still have the height the skeleton gave
        // them.
        var rest = hips.LocalPosition.Y;
        character.Step(10);

        character.Animator.SetTrigger(AnimatorParameters.Lvl);
        var highest = float.MinValue;
        var highestArm = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            character.Step();
            highest = MathF.Max(highest, hips.LocalPosition.Y - rest);
            // An arm hangs along its own -Y, so the rotated vector's Y is -1 when hanging and 1
            // when straight up. Above 0.8 means within about 37° of vertical.
            highestArm = MathF.Max(highestArm, Vector3.Transform(-Vector3.UnitY, character.Bone("ArmL").LocalRotation).Y);
        }

        Assert.True(highest > 0.3f * Bodies.Proportions(body).LegLength, $"jumped only {highest}");
        Assert.True(highestArm > 0.8f, "the arms never went up");
        // No further trigger is set: the jump has to return to idle by itself within this extra
        // second.
        character.Step(60);
        Assert.True(character.Animator.CurrentStateInfo.IsName(AnimatorParameters.Idle));
    }

    [Theory]
    [InlineData(Bodies.Monster, 0.8f, 1f / 60f)] // the big boss's playback speed
    [InlineData(Bodies.Monster, 0.95f, 1f / 60f)] // the mini boss's
    [InlineData(Bodies.Monster, 0.95f, 0.3f)] // stuttering frames that step over the landings
    [InlineData(Bodies.Hero, 1f, 1f / 60f)]
    public void The_boss_walk_stomps_step_1_and_step_2_once_each_per_cycle(string body, float speed, float frameSeconds)
    {
        const int Cycles = 5;
        var character = AnimatedCharacter.Skeleton(body);
        // The log sits on the same object as the animator so that it receives the clip's events.
        var log = character.Root.AddComponent<StepLog>();
        // If the state held something other than a single clip, the length would be 0, no frames
        // would run and the counts below would fail.
        var length = character.Animator.Controller!.FindState(AnimatorParameters.BossWalk)!.Motion is AnimationClip clip ? clip.Length : 0f;
        character.Animator.Speed = speed;
        character.Animator.Play(AnimatorParameters.BossWalk);

        // Stop a tenth of a cycle short of the end, clear of any landing.
        var seconds = (Cycles - 0.1f) * length / speed;
        // Playback speed stretches the time needed: at 0.8, 4.9 cycles take 4.9 / 0.8 = 6.125 clip
        // lengths. The cast drops the last partial frame, so the run never goes past the planned
        // end.
        character.Step((int)(seconds / frameSeconds), frameSeconds);

        var values = log.received.Where(e => e.Name == AnimatorParameters.StepEvent).Select(e => e.Value).ToArray();
        Assert.Equal(Cycles, values.Count(v => v == 1));
        Assert.Equal(Cycles, values.Count(v => v == 2));
        for (var i = 0; i < values.Length; i++)
        {
            // Counts alone would accept 1, 1, 2, 2. The steps must alternate, starting with 1,
            // even when a long frame jumps over a landing.
            Assert.Equal(i % 2 == 0 ? 1 : 2, values[i]);
        }

        Assert.All(log.received, e => Assert.Equal(AnimatorParameters.StepEvent, e.Name));
    }

    [Fact]
    public void Each_step_comes_as_its_foot_is_planted_in_front()
    {
        var character = AnimatedCharacter.Skeleton(Bodies.Monster);
        var log = character.Root.AddComponent<StepLog>();
        character.Animator.Play(AnimatorParameters.BossWalk);
        var legAtStep = new List<(int Foot, float LeftSwing, float RightSwing)>();
        for (var i = 0; i < 200; i++)
        {
            // Comparing the count before and after a frame finds the frame in which an event came,
            // so the leg angles are read from that same frame.
            var before = log.received.Count;
            character.Step();
            if (log.received.Count > before)
            {
                legAtStep.Add((log.received[^1].Value, Signed(Rotation.ToEuler(character.Bone("LegL").LocalRotation).X), Signed(Rotation.ToEuler(character.Bone("LegR").LocalRotation).X)));
            }
        }

        // Without this, a walk that sent no events would pass, as the loop below would have
        // nothing to check.
        Assert.NotEmpty(legAtStep);
        foreach (var (foot, left, right) in legAtStep)
        {
            // A negative swing is forwards: the stepping leg is the one in front.
            Assert.True(foot == 1 ? left < right : right < left, $"step {foot} with legs at {left} / {right}");
        }
    }

    public static TheoryData<string, string> EveryDeath()
    {
        var data = new TheoryData<string, string>();
        foreach (var body in new[] { Bodies.Hero, Bodies.Monster })
        {
            foreach (var death in AnimatorParameters.Deaths)
            {
                data.Add(body, death);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryDeath))]
    public void Deaths_play_once_and_hold_their_last_pose_on_the_ground(string body, string death)
    {
        var character = AnimatedCharacter.Skeleton(body);
        var hipsRest = character.Bone("Hips").LocalPosition.Y;
        character.Step(10);
        character.Animator.SetTrigger(death);

        // After 2.5 seconds the fall must be finished. The pose is stored, and another 1.5 seconds
        // must not change it.
        character.Step(150);
        var held = character.Snapshot();
        character.Step(90);

        Assert.True(character.Animator.CurrentStateInfo.IsName(death));
        Assert.False(character.Animator.CurrentStateInfo.Loop);
        // Normalized time keeps counting past the end of a clip that does not loop, although the
        // pose stays still.
        Assert.True(character.Animator.CurrentStateInfo.NormalizedTime > 1f);
        // The comparison is exact, without tolerance, so even slight drift in a held pose fails.
        Assert.Equal(held, character.Snapshot());
        // Holding still is not enough: the hips must also end more than 0.1 below their rest
        // height.
        Assert.True(character.Bone("Hips").LocalPosition.Y - hipsRest < -0.1f, "the body is not down");
    }

    [Fact]
    public void The_variants_of_a_kind_move_differently()
    {
        var character = AnimatedCharacter.Skeleton(Bodies.Monster);
        foreach (var group in new[] { AnimatorParameters.Walks, AnimatorParameters.Attacks, AnimatorParameters.Deaths, AnimatorParameters.Dances })
        {
            // The result is indexed by variant, then sample, then bone. ToArray takes the
            // snapshots straight away, which matters because all variants share one character and
            // each Pose replaces the previous one.
            var poses = group.Select(state => Enumerable.Range(0, 6).Select(i =>
            {
                character.Pose(state, i / 6f);
                return character.Snapshot();
            }).ToArray()).ToArray();
            for (var a = 0; a < poses.Length; a++)
            {
                for (var b = a + 1; b < poses.Length; b++)
                {
                    var difference = 0f;
                    for (var i = 0; i < poses[a].Length; i++)
                    {
                        for (var bone = 0; bone < poses[a][i].Length; bone++)
                        {
                            // The dot product of two equal rotations is 1 or -1, since q and -q
                            // are the same turn, so the term is 0 for a match and grows as they
                            // part. Only rotations count, summed over six samples and all bones.
                            difference += 1f - MathF.Abs(Quaternion.Dot(poses[a][i][bone].Rotation, poses[b][i][bone].Rotation));
                        }
                    }

                    Assert.True(difference > 0.05f, $"{group[a]} and {group[b]} look alike ({difference})");
                }
            }
        }
    }

    public static TheoryData<string> LoopingClips()
    {
        var data = new TheoryData<string>();
        // Names come from the hero only, but the test looks them up in both controllers, so the
        // monster needs the same looping states and clip names.
        foreach (var state in CharacterAnimations.Hero.States)
        {
            if (!state.Loop)
            {
                continue;
            }

            if (state.Motion is BlendTree2D tree)
            {
                foreach (var clip in tree.Clips)
                {
                    // A blend tree has several clips, so each gets its own case as "state/clip",
                    // the form ClipNamed splits again.
                    data.Add(state.Name + "/" + clip.Name);
                }
            }
            else
            {
                data.Add(state.Name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void Looping_clips_join_up_without_a_jump(string name)
    {
        foreach (var controller in new[] { CharacterAnimations.Hero, CharacterAnimations.Monster })
        {
            var clip = ClipNamed(controller, name);
            Assert.True(clip.Loop);
            foreach (var track in clip.Tracks)
            {
                // The pose a thousandth of a second before the end is compared with the one at 0,
                // since playback passes directly from one to the other.
                var (endPosition, endRotation, endScale) = Sample(track, clip.Length - 1e-3f);
                var (startPosition, startRotation, startScale) = Sample(track, 0f);
                Assert.True(Vector3.Distance(endPosition, startPosition) < 0.01f, $"{name} {track.Path} moves {endPosition} → {startPosition}");
                Assert.True(Vector3.Distance(endScale, startScale) < 0.01f, $"{name} {track.Path} scales {endScale} → {startScale}");
                // The angle between two rotations is twice the arc cosine of their dot product:
                // 0.99985 gives about 2°. The clamp keeps a rounding result just over 1 from
                // turning into NaN.
                var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(endRotation, startRotation)), 0f, 1f)) * 180f / MathF.PI;
                // Only turning is excused for tracks keyed in steps; their position and scale must
                // still join up.
                Assert.True(angle < 2f || SnapsOnPurpose(track), $"{name} {track.Path} turns {angle}° at the seam");
            }
        }
    }

    [Fact]
    public void Clips_only_move_the_characters_bones()
    {
        var bones = new HashSet<string>(CharacterClips.Bones);
        foreach (var controller in new[] { CharacterAnimations.Hero, CharacterAnimations.Monster })
        {
            foreach (var state in controller.States)
            {
                // A motion that is neither a blend tree nor a clip makes the cast throw, so a new
                // kind of motion has to be handled here.
                var clips = state.Motion is BlendTree2D tree ? tree.Clips : [(AnimationClip)state.Motion];
                foreach (var clip in clips)
                {
                    // Track paths are matched as plain bone names, so a path with parent names in
                    // it would only pass if the list held that same string.
                    Assert.All(clip.Tracks, t => Assert.Contains(t.Path, bones));
                }
            }
        }
    }

    private static AnimationClip ClipNamed(AnimatorController controller, string name)
    {
        var parts = name.Split('/');
        // An unknown state throws here, and Single throws when a clip name is missing or occurs
        // twice in the tree.
        var motion = controller.FindState(parts[0])!.Motion;
        return parts.Length == 1 ? (AnimationClip)motion : ((BlendTree2D)motion).Clips.Single(c => c.Name == parts[1]);
    }

    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Sample(BoneTrack track, float t)
    {
        // A channel without a curve gives a neutral value, 0 for position and rotation and 1 for
        // scale. Both ends of the loop then agree on it, so only animated channels can cause a
        // difference.
        float Value(Channel c, float rest) => track[c]?.Evaluate(t) ?? rest;
        return (
            new Vector3(Value(Channel.PositionX, 0f), Value(Channel.PositionY, 0f), Value(Channel.PositionZ, 0f)),
            Rotation.Euler(Value(Channel.RotationX, 0f), Value(Channel.RotationY, 0f), Value(Channel.RotationZ, 0f)),
            new Vector3(Value(Channel.ScaleX, 1f), Value(Channel.ScaleY, 1f), Value(Channel.ScaleZ, 1f)));
    }

    /// <summary>A turn keyed in steps (the robot's head) jumps at every key, the seam included.</summary>
    private static bool SnapsOnPurpose(BoneTrack track)
    {
        // The loop counts on the three rotation channels following each other in the enum. One
        // step key on one axis is enough to excuse the whole track's rotation.
        for (var c = Channel.RotationX; c <= Channel.RotationZ; c++)
        {
            if (track[c] is KeyframeCurve keys && keys.KeyList.Any(k => k.Shape == KeyShape.Step))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Brings angles from 0 to 360 into -180 to 180, so that a small backward lean read as 350
    /// becomes -10 and can be compared with a range around zero.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
