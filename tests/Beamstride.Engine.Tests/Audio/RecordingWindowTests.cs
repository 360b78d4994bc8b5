using Beamstride.Engine.Audio;

namespace Beamstride.Engine.Tests.Audio;

/// <summary>A headless session plays sounds for hours: the recording keeps the latest calls, not all of them.</summary>
public class RecordingWindowTests
{
    [Fact]
    public void Only_a_window_of_the_latest_calls_is_kept_and_every_call_is_counted()
    {
        var output = new RecordingAudioOutput(keptCalls: 10);
        var clip = new AudioClip("Hit", new float[8]);
        for (var i = 0; i < 1000; i++)
        {
            output.Play(clip, 1f, 1f + (i / 1000f), false);
        }

        Assert.Equal(1000, output.TotalCalls);
        Assert.InRange(output.Calls.Count, 10, 20);
        Assert.Equal(1f + (999 / 1000f), output.Calls[^1].Pitch);

        // The kept calls are the latest ones, in order.
        var pitches = output.Calls.Select(c => c.Pitch).ToList();
        Assert.Equal(pitches.Order(), pitches);
    }
}
