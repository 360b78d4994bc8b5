/*
 * Builds each body from its template and checks it against what the animation clips rely on: bone
 * names, body measures and contact with the ground. EveryPose supplies the ground test with
 * strings that hold either a state name alone or a state with a run direction after an "@", and
 * the test splits them again before posing. Ground heights are compared with the same character's
 * lowest point before any pose, so each body is its own reference.
 */
using Beamstride.Game.Content.Animation;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Tests.Animation;

/// <summary>The controllers against the real character templates: every bone found, and the motion sized to the body.</summary>
public class TemplateFitTests
{
    [Theory]
    [InlineData(Bodies.Hero)]
    [InlineData(Bodies.Monster)]
    public void Every_bone_the_clips_move_is_found_in_the_template(string body)
    {
        var character = AnimatedCharacter.FromTemplate(body);

        Assert.True(character.Animator.IsBound);
        // The equal count shows that no bone of the clips was left unbound; the loop then shows
        // that each one hangs under this character's root.
        Assert.Equal(CharacterClips.Bones.Count, character.Animator.BoundBoneCount);
        foreach (var bone in CharacterClips.Bones)
        {
            Assert.True(character.Animator.GetBone(bone)!.IsChildOf(character.Root.Transform));
        }
    }

    [Theory]
    [InlineData(Bodies.Hero)]
    [InlineData(Bodies.Monster)]
    public void The_body_measures_the_clips_are_sized_for_match_the_template(string body)
    {
        var p = Bodies.Proportions(body);
        var character = AnimatedCharacter.FromTemplate(body);
        var scale = character.Root.Transform.LocalScale.Y;
        var hips = character.Bone("Hips").LocalPosition;
        var leg = character.Bone("LegL").LocalPosition;
        var foot = character.Bone("FootL").LocalPosition;
        // LowestPoint includes the root's scale while the bone positions are local, so it is
        // divided back: at scale 2, a lowest point of 0.1 becomes 0.05.
        var sole = character.LowestPoint() / scale;

        Assert.Equal(p.HipHeight, hips.Y, 0.01f);
        // The left leg sits on the negative X side, hence the flipped sign.
        Assert.Equal(p.HipSpread, -leg.X, 0.01f);
        Assert.Equal(p.ShinLength, foot.Length(), 0.01f);
        // The top of the leg is the hip height plus the leg's own offset, and the leg runs from
        // there to the sole: 0.9 - 0.1 - 0 gives 0.8.
        Assert.Equal(p.LegLength, hips.Y + leg.Y - sole, 0.03f);
    }

    public static TheoryData<string, string> EveryPose()
    {
        var data = new TheoryData<string, string>();
        foreach (var body in new[] { Bodies.Hero, Bodies.Monster })
        {
            foreach (var state in CharacterAnimations.Triggers)
            {
                if (state == AnimatorParameters.Running)
                {
                    // Running also depends on the X and Z parameters, so it is tried in six
                    // directions. The diagonals use 0.7071 to keep a length of about 1, like the
                    // straight ones.
                    foreach (var direction in new[] { "0,1", "0,-1", "1,0", "-1,0", "0.7071,0.7071", "-0.7071,-0.7071" })
                    {
                        data.Add(body, state + "@" + direction);
                    }
                }
                else
                {
                    data.Add(body, state);
                }
            }
        }

        return data;
    }

    /// <summary>
    /// Legs have no knees, so every stride, crouch and fall has to lift or shorten them to keep the
    /// body out of the ground, and every stride has to lower the hips to keep the feet on it. A few
    /// centimetres of give is allowed for the chunky shoes; jumps, hops, dances and deaths may of
    /// course leave the ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryPose))]
    public void The_body_neither_sinks_into_the_ground_nor_floats_over_it(string body, string pose)
    {
        const float Give = 0.045f;
        var character = AnimatedCharacter.FromTemplate(body);
        // Read before the first Pose call, because posing moves the point it measures.
        var rest = character.LowestPoint();
        var state = pose;
        if (pose.Contains('@'))
        {
            // Splitting on both marks yields state, X and Z in one go. The invariant culture keeps
            // "0.7071" readable on machines that write decimals with a comma.
            var parts = pose.Split('@', ',');
            state = parts[0];
            character.Animator.SetFloat(AnimatorParameters.X, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            character.Animator.SetFloat(AnimatorParameters.Z, float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
        }

        // These states must also stay down on the ground; the others are only tested for sinking.
        var grounded = state is AnimatorParameters.Idle or AnimatorParameters.Running or AnimatorParameters.BossWalk
            || AnimatorParameters.Walks.Contains(state) || AnimatorParameters.Attacks.Contains(state);
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var whenLowest = 0f;
        var whenHighest = 0f;
        // Samples 49 moments, from 0 to exactly 1, so the first and last instants of the clip are
        // both covered.
        for (var i = 0; i <= 48; i++)
        {
            character.Pose(state, i / 48f);
            var point = character.LowestPoint();
            if (point < lowest)
            {
                lowest = point;
                whenLowest = i / 48f;
            }

            if (point > highest)
            {
                highest = point;
                whenHighest = i / 48f;
            }
        }

        Assert.True(lowest >= rest - Give, $"{pose} sinks {rest - lowest:0.000} at {whenLowest:0.00}");
        if (grounded)
        {
            Assert.True(highest <= rest + Give, $"{pose} floats {highest - rest:0.000} over the ground at {whenHighest:0.00}");
        }
    }
}
