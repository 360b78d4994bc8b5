/*
 * Checks how long sounds live, using an output that records voices and ages them only when Advance
 * is called, so no real time passes. The first two tests go through an AudioSource in a started
 * scene; the last plays on the output directly to check that handles of finished voices stay dead
 * once new voices begin.
 */
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Makes a buffer of zeros with 44100 samples for each second asked for, so its length sets
    /// when a voice ends.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)]);

    [Fact]
    public void One_shots_overlap_play_restarts_and_stop_silences_everything_the_source_started()
    {
        var output = new RecordingAudioOutput();
        var scene = new Scene(new SceneOptions { AudioOutput = output });
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        scene.Start();
        source.Clip = Clip("loop", 2f);
        source.Loop = true;

        source.Play();
        source.Play();
        source.PlayOneShot(Clip("a", 1f));
        source.PlayOneShot(Clip("b", 1f));
        // The second Play replaced the first voice, so one looping voice and two one-shots remain.
        Assert.Equal(3, output.PlayingCount);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.Equal(0, output.PlayingCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Voices_end_with_their_clip_unless_they_loop()
    {
        var output = new RecordingAudioOutput();
        var scene = new Scene(new SceneOptions { AudioOutput = output });
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        scene.Start();
        source.Clip = Clip("short", 0.5f);
        source.Play();
        source.PlayOneShot(Clip("long", 1f));

        // 0.6 s outlasts the 0.5 s clip but not the 1 s one-shot; the next advance brings the
        // total to 1.1 s and ends that too.
        output.Advance(0.6f);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, output.PlayingCount);
        output.Advance(0.5f);
        Assert.Equal(0, output.PlayingCount);
    }

    [Fact]
    public void A_voice_that_ended_or_was_stopped_leaves_nothing_behind_for_the_voice_played_after_it()
    {
        var output = new RecordingAudioOutput();
        // At pitch 2 the half-second clip runs out after 0.25 s, so 0.3 s is enough to end it.
        var ended = output.Play(Clip("short", 0.5f), 1f, 2f, false);
        output.Advance(0.3f);
        Assert.False(output.IsPlaying(ended));
        var stopped = output.Play(Clip("stopped", 3f), 1f, 1f, false);
        output.Advance(1f);
        output.Stop(stopped);

        // Both records are free again; what comes next must age from zero at its own pitch, loop
        // if asked, and never answer for the handles that came before.
        var looping = output.Play(Clip("loop", 0.5f), 1f, 1f, true);
        // At pitch 0.5 this 1 s clip lasts 2 s: alive at 1.9 s, gone at 2.1 s. An age or pitch
        // carried over from an earlier voice would end it too soon.
        var plain = output.Play(Clip("plain", 1f), 1f, 0.5f, false);
        output.Advance(1.9f);
        Assert.True(output.IsPlaying(looping));
        Assert.True(output.IsPlaying(plain));
        Assert.False(output.IsPlaying(ended));
        Assert.False(output.IsPlaying(stopped));
        output.Advance(0.2f);
        Assert.True(output.IsPlaying(looping));
        Assert.False(output.IsPlaying(plain));
        Assert.Equal(1, output.PlayingCount);
    }
}
