/*
 * Tests three parts of the novice player on their own, without a scene: sight that lags, aim that
 * wanders and a finger that slips off. Each is advanced by hand with a chosen frame time, so the
 * tests can simulate minutes at several frame rates and check the results against ranges. Random
 * behaviour comes from derived seeds, which keeps each test repeatable.
 */
using Beamstride.Engine.Core;
using Beamstride.Game.Autoplay;

namespace Beamstride.Game.Tests.Autoplay;

/// <summary>The pieces of a person's limits the novice player is made of.</summary>
public class HumanLimitsTests
{
    [Theory]
    [InlineData(0.25f, 60f)]
    [InlineData(0.25f, 20f)]
    [InlineData(0.25f, 144f)]
    [InlineData(0.1f, 30f)]
    public void A_delayed_sight_hands_back_the_newest_picture_at_least_the_delay_old(float delay, float fps)
    {
        var dt = 1f / fps;
        // 256 pictures are ample: the longest case, 0.25 s at 144 frames a second, needs about 36.
        var sight = new DelayedSight<int>(delay, 256);
        for (var frame = 0; frame < 200; frame++)
        {
            var seen = sight.See(frame, dt);
            // The frame number is itself the picture, so subtracting gives its age. With a 0.25 s
            // delay at 20 frames a second, frame 10 should see picture 5, which is 0.25 s old.
            var age = (frame - seen) * dt;
            if (frame * dt < delay)
            {
                // Not that old a picture yet: the first one.
                Assert.Equal(0, seen);
            }
            else
            {
                Assert.InRange(age, delay - 1e-4f, delay + dt);
            }
        }
    }

    [Fact]
    public void A_delay_of_nothing_hands_back_the_picture_of_the_moment()
    {
        var sight = new DelayedSight<int>(0f, 4);
        Assert.Equal(5, sight.See(5, 1f / 60f));
        Assert.Equal(6, sight.See(6, 1f / 60f));
    }

    [Fact]
    public void A_delayed_sight_with_too_short_a_memory_hands_back_the_oldest_it_kept()
    {
        var sight = new DelayedSight<int>(1f, 8);
        var seen = 0;
        for (var frame = 0; frame < 100; frame++)
        {
            seen = sight.See(frame, 1f / 60f);
        }

        // A delay of 1 s would need 60 frames but only 8 are kept. After frame 99 those are 92 to
        // 99, and the oldest is returned.
        Assert.Equal(92, seen);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void The_aim_wanders_smoothly_round_zero_by_about_its_spread_whatever_the_frame_rate(float fps)
    {
        const float spread = 14f;
        var dt = 1f / fps;
        var wander = new AimWander(RandomSource.Derive(11, 1), spread, 0.6f);
        var sumSquares = 0.0;
        var sum = 0.0;
        var biggestStep = 0f;
        var last = 0f;
        // Ten minutes of wandering, long enough for the averages below to settle: 36000 steps at
        // 60 frames a second, 12000 at 20.
        var steps = (int)(600f * fps);
        for (var i = 0; i < steps; i++)
        {
            var now = wander.Advance(dt);
            biggestStep = MathF.Max(biggestStep, MathF.Abs(now - last));
            last = now;
            sum += now;
            sumSquares += now * now;
        }

        var rms = Math.Sqrt(sumSquares / steps);
        // For a spread of 14 this accepts 8.4 to 19.6 degrees, and the mean below must stay within
        // 4.2 of zero.
        Assert.InRange(rms, spread * 0.6, spread * 1.4);
        Assert.InRange(sum / steps, -spread * 0.3, spread * 0.3);

        // Smooth: no jump in one frame is more than a fraction of the whole wander.
        Assert.True(biggestStep < spread * (fps < 30f ? 1.2f : 0.7f), $"a step of {biggestStep:0.0} degrees");
    }

    [Fact]
    public void The_same_seed_wanders_the_same_way()
    {
        var a = new AimWander(RandomSource.Derive(5, 2), 14f, 0.6f);
        var b = new AimWander(RandomSource.Derive(5, 2), 14f, 0.6f);
        for (var i = 0; i < 500; i++)
        {
            Assert.Equal(a.Advance(1f / 60f), b.Advance(1f / 60f));
        }
    }

    [Theory]
    [InlineData(4f, 10f, 0.25f, 0.7f)]
    [InlineData(1f, 1f, 0.5f, 0.5f)]
    public void The_finger_slips_off_between_its_least_and_most_and_stays_off_as_long(float minEvery, float maxEvery, float minOff, float maxOff)
    {
        const float dt = 1f / 60f;
        var slips = new FingerSlips(RandomSource.Derive(9, 3), minEvery, maxEvery, minOff, maxOff);
        var on = new List<float>();
        var off = new List<float>();
        var run = 0f;
        var wasOff = false;
        for (var i = 0; i < 60 * 600; i++)
        {
            var isOff = slips.Advance(dt);
            // A stretch is filed only when the state flips, under the state that just ended. The
            // last, unfinished stretch is therefore left out and cannot fail the minimum length.
            if (isOff != wasOff)
            {
                (wasOff ? off : on).Add(run);
                run = 0f;
                wasOff = isOff;
            }

            run += dt;
        }

        // Even the slowest case, 10 s on and 0.7 s off, gives about 56 slips in 600 s.
        Assert.True(off.Count > 20, $"{off.Count} slips in ten minutes");
        // The state can change only on a frame, so a measured length may miss the limits by up to
        // one frame.
        Assert.All(on, t => Assert.InRange(t, minEvery - dt, maxEvery + dt));
        Assert.All(off, t => Assert.InRange(t, minOff - dt, maxOff + dt));
    }

    /// <summary>
    /// Each pair of lengths is tried with a least of zero and with a least above its most.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.1f, 0.2f)]
    [InlineData(2f, 1f, 0.1f, 0.2f)]
    [InlineData(1f, 2f, 0f, 0.2f)]
    [InlineData(1f, 2f, 0.3f, 0.2f)]
    public void Slips_without_lengths_that_make_sense_are_refused(float minEvery, float maxEvery, float minOff, float maxOff)
    {
        Assert.Throws<ArgumentException>(() => new FingerSlips(RandomSource.Derive(1, 1), minEvery, maxEvery, minOff, maxOff));
    }
}
