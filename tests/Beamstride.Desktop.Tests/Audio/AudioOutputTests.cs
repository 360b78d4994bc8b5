/*
 * Checks the 16-bit WAV encoder and the audio output that keeps voices running without a device.
 * The encoder tests read the produced bytes back at fixed header offsets, or convert one sample at
 * a time. The silent output has no clock of its own: a test plays a clip, moves time on with
 * Advance and then asks whether the voice still plays, so durations are counted in simulated
 * frames.
 */
using System.Buffers.Binary;
using System.Text;
using Beamstride.Desktop.Audio;
using Beamstride.Engine.Audio;

namespace Beamstride.Desktop.Tests.Audio;

public class WaveFileTests
{
    [Fact]
    public void Header_describes_16_bit_pcm_of_the_clip()
    {
        // Six interleaved samples in 2 channels make 3 stereo frames, and at 2 bytes a sample the
        // 12 data bytes checked below.
        var bytes = WaveFile.Encode16(new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f }, channels: 2, sampleRate: 22050);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22050 frames of 2 channels of 2 bytes, which is 88200.
        Assert.Equal(22050 * 2 * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // Skipping 2 bytes past the header lands on the second sample, 0.5, which scales to
        // 16383.5 and rounds to 16384.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(WaveFile.HeaderSize + 2)));
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767; only an input beyond the range, such
    /// as -3, is clipped to -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)] // clipped, not wrapped round to a negative
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]
    public void Samples_become_signed_16_bit_values(float sample, short expected)
    {
        Assert.Equal(expected, WaveFile.ToPcm16(sample));
    }
}

public class SilentAudioOutputTests
{
    private static readonly AudioClip HalfSecond = new("blip", new float[22050], channels: 1, frequency: 44100);

    [Theory]
    [InlineData(1f, 29, 31)] // 0.5 s at 60 frames a second
    [InlineData(2f, 14, 16)] // twice as fast, half as long
    [InlineData(0.5f, 59, 61)]
    public void A_one_shot_lasts_as_long_as_its_clip_at_its_pitch(float pitch, int stillPlayingAfter, int doneAfter)
    {
        // The bounds leave one frame either side of the exact length, because sixtieths do not add
        // up exactly in floats: at pitch 2 the clip lasts 15 frames, so it plays after 14 and is
        // done after 16.
        var output = new SilentAudioOutput();
        var voice = output.Play(HalfSecond, 1f, pitch, loop: false);
        for (var i = 0; i < stillPlayingAfter; i++)
        {
            output.Advance(1f / 60f);
        }

        Assert.True(output.IsPlaying(voice));
        for (var i = stillPlayingAfter; i < doneAfter; i++)
        {
            output.Advance(1f / 60f);
        }

        Assert.False(output.IsPlaying(voice));
    }

    [Fact]
    public void Loops_play_until_stopped_and_voices_overlap()
    {
        var output = new SilentAudioOutput();
        var music = output.Play(HalfSecond, 0.5f, 1f, loop: true);
        var first = output.Play(HalfSecond, 1f, 1f, loop: false);
        var second = output.Play(HalfSecond, 1f, 1f, loop: false);
        Assert.Equal(3, output.PlayingCount);
        Assert.NotEqual(first, second);
        // 600 frames are 10 seconds, twenty times the clip, so only a loop can outlast them.
        for (var i = 0; i < 600; i++)
        {
            output.Advance(1f / 60f);
        }

        Assert.True(output.IsPlaying(music));
        Assert.False(output.IsPlaying(first));
        output.Stop(music);
        Assert.False(output.IsPlaying(music));
        Assert.Equal(0, output.PlayingCount);
    }

    [Fact]
    public void A_pitch_change_while_playing_changes_how_long_is_left()
    {
        var output = new SilentAudioOutput();
        var voice = output.Play(HalfSecond, 1f, 1f, loop: false);
        // Half of the clip is left after 0.25 s. At pitch 4 that half takes 0.0625 s, so the voice
        // plays on after another 0.05 s and has ended after 0.07 s.
        output.Advance(0.25f);
        output.SetPitch(voice, 4f);
        output.Advance(0.05f);
        Assert.True(output.IsPlaying(voice));
        output.Advance(0.02f);
        Assert.False(output.IsPlaying(voice));
    }

    [Fact]
    public void A_clip_still_being_made_is_not_waited_for_and_its_voice_ends_once_it_exists()
    {
        // Holds the clip's factory back until Set, so the test decides when the samples exist.
        var release = new ManualResetEventSlim();
        var clip = new AudioClip("late", () =>
        {
            release.Wait();
            return new float[22050];
        });
        var output = new SilentAudioOutput();
        var voice = output.Play(clip, 1f, 1f, loop: false);

        // A second of frames without the samples: nothing blocks, the voice waits.
        for (var i = 0; i < 60; i++)
        {
            output.Advance(1f / 60f);
        }

        Assert.True(output.IsPlaying(voice));
        Assert.False(clip.IsReady);
        release.Set();
        // Reading the samples makes sure they exist before the next Advance. The second already
        // waited counts as played, so one more frame ends the voice.
        _ = clip.Samples;
        output.Advance(1f / 60f);
        Assert.False(output.IsPlaying(voice));
    }
}
