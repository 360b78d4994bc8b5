/*
 * Checks the output that accepts sounds before a device exists and hands them over on Attach.
 * RecordingAudioOutput stands as the device and lists the calls it receives, so the tests compare
 * what the game asked for with what arrived. Handles given out before Attach must stay valid after
 * it, and Attach works once per output.
 */
using Beamstride.Desktop.Audio;
using Beamstride.Engine.Audio;

namespace Beamstride.Desktop.Tests.Audio;

/// <summary>The scene is built before the device exists: what it plays then must start on the device, and its handles keep working.</summary>
public class DeferredAudioOutputTests
{
    private static readonly AudioClip Music = new("MainMenu", new float[44100]);
    private static readonly AudioClip Hit = new("Hit", new float[4410]);

    [Fact]
    public void Voices_held_before_the_attach_start_on_the_device_as_last_set()
    {
        var output = new DeferredAudioOutput { MasterVolume = 0.5f };
        var music = output.Play(Music, 0.45f, 1f, loop: true);
        output.SetVolume(music, 0f);
        output.SetPitch(music, 1.2f);
        // Ended before the attach, so it must never reach the device: the single Play expected
        // below is the music.
        var stopped = output.Play(Hit, 1f, 1f, loop: false);
        output.Stop(stopped);
        Assert.True(output.IsPlaying(music));
        Assert.False(output.IsPlaying(stopped));

        var device = new RecordingAudioOutput();
        output.Attach(device);

        Assert.Equal(0.5f, device.MasterVolume);
        var play = Assert.Single(device.Calls, c => c.Kind == AudioCallKind.Play);
        // The voice starts with its last values, volume 0 and pitch 1.2, not the 0.45 and 1 it was
        // played with.
        Assert.Equal(("MainMenu", 0f, 1.2f, true), (play.ClipName, play.Volume, play.Pitch, play.Loop));
        Assert.True(output.IsPlaying(music));

        // The handle from before the attach reaches the device's voice.
        output.SetVolume(music, 0.3f);
        Assert.Equal(0.3f, device.Calls[^1].Volume);
        Assert.Equal(play.Voice, device.Calls[^1].Voice);
        output.Stop(music);
        Assert.False(output.IsPlaying(music));
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void Once_attached_calls_pass_on_and_ended_voices_are_forgotten()
    {
        var output = new DeferredAudioOutput();
        var device = new RecordingAudioOutput();
        output.Attach(device);
        var handles = new List<VoiceHandle>();
        for (var i = 0; i < 100; i++)
        {
            handles.Add(output.Play(Hit, 1f, 1f, loop: false));
        }

        Assert.Equal(100, handles.Distinct().Count());
        Assert.Equal(100, device.PlayingCount);
        // One step of 0.2 s outlasts the short clip and ends all hundred voices together.
        output.Advance(0.2f);

        Assert.Equal(0, device.PlayingCount);
        Assert.All(handles, h => Assert.False(output.IsPlaying(h)));
        Assert.Throws<InvalidOperationException>(() => output.Attach(new RecordingAudioOutput()));
    }

    [Fact]
    public void The_device_keeps_its_master_volume_unless_the_game_set_one()
    {
        var untouched = new DeferredAudioOutput();
        var device = new RecordingAudioOutput { MasterVolume = 0.8f };
        // Drops whatever the setup recorded, so the empty list below speaks of Attach alone.
        device.ClearCalls();

        untouched.Attach(device);

        // The deferred output's volume was never set, so Attach must not push a default over the
        // device's 0.8.
        Assert.Equal(0.8f, device.MasterVolume);
        Assert.Empty(device.Calls);
    }
}
