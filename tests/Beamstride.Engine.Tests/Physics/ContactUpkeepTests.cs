using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;

namespace Beamstride.Engine.Tests.Physics;

/// <summary>Contacts that go on while the game changes what listens to them or turns the bodies in them.</summary>
public class ContactUpkeepTests
{
    public enum Change
    {
        AddListener,
        DestroyListener,
        DisableListener,
        ReplaceListener,
    }

    /// <summary>A ball resting on the ground, with one listener on the ball from the start; the change comes after ten steps of contact.</summary>
    [Theory]
    [InlineData(Change.AddListener, 10, 10)]
    // A destroyed component lives to the end of the frame it was destroyed in: it hears that frame's step.
    [InlineData(Change.DestroyListener, 1, 0)]
    [InlineData(Change.DisableListener, 0, 0)]
    [InlineData(Change.ReplaceListener, 0, 10)]
    public void Listeners_added_or_taken_off_mid_contact_hear_from_the_next_step_and_no_longer(Change change, int firstHears, int secondHears)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Object("Ball", new Vector3(0f, 0.5f, 0f));
        f.Body(ball);
        f.Sphere(ball, 0.5f);
        var first = ball.AddComponent<ContactLog>();
        f.Steps(10);
        var before = first.Entries.Count;
        Assert.True(before >= 5, $"the ball should be touching the ground by now ({before} reports)");

        ContactLog? second = null;
        switch (change)
        {
            case Change.AddListener:
                second = ball.AddComponent<ContactLog>();
                break;
            case Change.DestroyListener:
                f.Scene.Destroy(first);
                break;
            case Change.DisableListener:
                first.Enabled = false;
                break;
            default:
                f.Scene.Destroy(first);
                f.Steps(1);
                second = ball.AddComponent<ContactLog>();
                break;
        }

        var heardBefore = first.Entries.Count;
        f.Steps(10);

        Assert.Equal(firstHears, first.Entries.Count - heardBefore);
        Assert.Equal(secondHears, second?.Entries.Count ?? 0);
        if (second is { Entries.Count: > 0 })
        {
            // A listener added mid-contact joins a contact already going: it hears it go on.
            Assert.All(second.Entries, e => Assert.Equal("CollisionStay", e.Event));
        }
    }

    [Fact]
    public void A_body_the_game_turns_every_step_with_its_rotation_frozen_stays_in_contact_and_turns_its_shape()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var plank = f.Object("Plank", new Vector3(0f, 0.25f, 0f));
        var rb = f.Body(plank);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        f.Box(plank, new Vector3(4f, 0.5f, 0.5f));
        var log = plank.AddComponent<ContactLog>();
        f.Steps(10);
        log.Entries.Clear();

        // Turned a little each step, as a character turns to face its target, to a quarter turn.
        for (var i = 1; i <= 30; i++)
        {
            plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * i / 30f);
            f.Steps(1);
        }

        f.Steps(2);
        Assert.Equal(32, log.Count("CollisionStay", ground));
        Assert.Equal(0, log.Count("CollisionExit"));
        Assert.Equal(0, log.Count("CollisionEnter"));
        Assert.InRange(plank.Transform.Position.Y, 0.2f, 0.3f);

        // Its length now lies along z: a ray across x at z = 1.5 finds it, one across z at x = 1.5 does not.
        Assert.True(f.World.RaycastClosest(new Vector3(-5f, 0.25f, 1.5f), Vector3.UnitX, out var along, 10f));
        Assert.Same(plank, along.Collider.GameObject);
        Assert.False(f.World.RaycastClosest(new Vector3(1.5f, 0.25f, -5f), Vector3.UnitZ, out _, 10f));
    }
}
