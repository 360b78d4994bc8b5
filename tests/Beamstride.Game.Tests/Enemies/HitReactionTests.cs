/*
 * Exercises the squash and lean that HitReaction gives an enemy's model when it is hit. The Enemy
 * helper builds a parent with a heading and a child named HitReaction.ModelName, and the tests
 * compare that child's pose with its rest pose. Play poses the model immediately, and stepping the
 * scene then carries the reaction through a rebound and back to rest.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Enemies;
using Beamstride.Game.Tests.TestSupport;

namespace Beamstride.Game.Tests.Enemies;

public sealed class HitReactionTests
{
    /// <summary>
    /// The yaw goes on the parent and the rest scale on the child, so a test can vary the heading
    /// without touching the model's local pose. The model is in place before HitReaction is added.
    /// </summary>
    private static (GameTestScene Test, HitReaction Reaction, Transform Model) Enemy(float yaw, Vector3 restScale)
    {
        var test = new GameTestScene();
        test.Start();
        var enemy = new GameObject("Enemy", test.Scene);
        enemy.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var model = new GameObject(HitReaction.ModelName, test.Scene);
        model.Transform.SetParent(enemy.Transform, false);
        model.Transform.LocalScale = restScale;
        return (test, enemy.AddComponent<HitReaction>(), model.Transform);
    }

    // The enemy's heading, the direction the beam travels, and the world axis its top must tip along.
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(180f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, -1f, 0f, -1f, 0f)]
    [InlineData(180f, 0.7f, 0.7f, 0.7f, 0.7f)]
    public void A_hit_squashes_the_body_and_leans_it_the_way_the_beam_pushes(float yaw, float dx, float dz, float tipX, float tipZ)
    {
        var (test, reaction, model) = Enemy(yaw, new Vector3(0.8f));

        // The downward -0.4 imitates a beam coming from above; the expected tip has no vertical
        // part.
        reaction.Play(new Vector3(dx, -0.4f, dz));

        Assert.True(model.LocalScale.Y < 0.8f, "squashed down");
        Assert.True(model.LocalScale.X > 0.8f, "bulging out");
        // Where the model's up axis points in the world shows the lean whatever the heading. A dot
        // product above 0.1 means roughly six degrees or more along the push.
        var top = Vector3.Transform(Vector3.UnitY, model.Rotation);
        var tip = new Vector3(top.X, 0f, top.Z);
        Assert.True(Vector3.Dot(tip, Vector3.Normalize(new Vector3(tipX, 0f, tipZ))) > 0.1f, $"the top tips along the push, not {tip}");
        test.Step();
        Assert.True(reaction.IsPlaying);
    }

    [Fact]
    public void The_body_settles_exactly_back_to_its_rest_pose()
    {
        var rest = new Vector3(0.8f, 0.9f, 0.8f);
        var (test, reaction, model) = Enemy(30f, rest);
        var restRotation = model.LocalRotation;

        reaction.Play(Vector3.UnitX);
        var stretched = false;
        // Thirty steps cap the wait, so a reaction that never ends fails the assertion below
        // instead of hanging. A negative squash means the body is stretched beyond its rest
        // height.
        for (var i = 0; i < 30 && reaction.IsPlaying; i++)
        {
            test.Step();
            stretched |= reaction.CurrentSquash < 0f;
        }

        Assert.False(reaction.IsPlaying);
        Assert.True(stretched, "it springs back past its rest");
        // Compared without tolerance: any leftover would add up over repeated hits. The uneven
        // rest scale would expose a reset to a uniform one.
        Assert.Equal(rest, model.LocalScale);
        Assert.Equal(restRotation, model.LocalRotation);
    }

    [Fact]
    public void A_hit_in_the_middle_of_a_reaction_starts_it_again_from_the_top()
    {
        var (test, reaction, model) = Enemy(0f, Vector3.One);
        reaction.Play(Vector3.UnitZ);
        test.Step(8);
        var later = reaction.CurrentSquash;

        reaction.Play(Vector3.UnitZ);

        Assert.Equal(HitReaction.Squash, reaction.CurrentSquash, 4);
        Assert.True(reaction.CurrentSquash > later);
        // The rest scale is one, so the height right after the second Play is exactly one minus
        // the full squash, with no step in between.
        Assert.Equal(1f - HitReaction.Squash, model.LocalScale.Y, 4);
    }

    [Fact]
    public void A_body_without_a_model_takes_hits_without_reacting()
    {
        var test = new GameTestScene();
        test.Start();
        var reaction = new GameObject("Bare", test.Scene).AddComponent<HitReaction>();

        // With no child of the expected name there is nothing to pose, so Play must neither throw
        // nor start.
        reaction.Play(Vector3.UnitX);
        test.Step();

        Assert.False(reaction.IsPlaying);
    }
}
