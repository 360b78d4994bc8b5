/*
 * Checks how an AudioClip gets its samples from a ready array, a maker delegate or a stored copy,
 * and how ClipPreparation and RecordingAudioOutput rely on that. The makers count their runs or
 * throw, so a test can tell whether samples were made, not merely that they exist. Each test
 * builds its own clips. The cache test runs two preparations over one temporary folder, and the
 * first must be done before the second starts.
 */
using Beamstride.Engine.Audio;
using Beamstride.Engine.Resources;
using Beamstride.Engine.Tests.Settings;

namespace Beamstride.Engine.Tests.Audio;

/// <summary>Clips whose samples are made when first needed, or ahead on workers, or read back from the cache.</summary>
public class LazyClipTests
{
    private static float[] Tone(int frames) => [.. Enumerable.Range(0, frames).Select(i => MathF.Sin(i * 0.1f))];

    [Fact]
    public void Samples_are_made_once_when_first_needed_however_many_threads_ask()
    {
        var makes = 0;
        var clip = new AudioClip("Hit", () =>
        {
            Interlocked.Increment(ref makes);
            // Holds the maker open so that other threads ask while it is still running; without
            // the pause a double run could go unseen.
            Thread.Sleep(5);
            return Tone(4410);
        });
        Assert.False(clip.IsReady);
        Assert.Equal(0, makes);

        // Length needs the samples, so each call asks for them. 4410 frames last 0.1 s at the
        // clip's default rate of 44,100 a second.
        Parallel.For(0, 8, _ => Assert.Equal(0.1f, clip.Length, 4));

        Assert.True(clip.IsReady);
        Assert.Equal(1, makes);
    }

    /// <summary>
    /// Frames are samples divided by the two channels: 200 stored give 100, and the maker's 120
    /// give 60. 201 cannot be split evenly, so that copy is refused and the maker runs.
    /// </summary>
    public static TheoryData<string, bool, int> StoredCopies => new()
    {
        // what the store holds, whether the maker runs, the frames the clip ends with
        { "a whole copy", false, 100 },
        { "nothing", true, 60 },
        { "an odd length for two channels", true, 60 },
    };

    [Theory]
    [MemberData(nameof(StoredCopies))]
    public void Preparing_takes_a_stored_copy_when_it_fits_and_makes_the_samples_otherwise(string stored, bool makerRuns, int frames)
    {
        var made = false;
        var clip = new AudioClip("Stereo", () =>
        {
            made = true;
            return Tone(120);
        }, channels: 2);
        float[]? copy = stored switch
        {
            "a whole copy" => Tone(200),
            "an odd length for two channels" => Tone(201),
            _ => null,
        };

        Assert.Equal(makerRuns, clip.Prepare(() => copy));
        Assert.Equal(makerRuns, made);
        Assert.Equal(frames, clip.SampleFrames);
        // The samples are in place by now, so Prepare returns false without calling its delegate,
        // which would throw.
        Assert.False(clip.Prepare(() => throw new InvalidOperationException("a ready clip asks no store")));
    }

    [Fact]
    public void A_maker_that_fails_fails_for_whoever_asks_and_is_tried_again()
    {
        var fail = true;
        var clip = new AudioClip("Flaky", () => fail ? throw new InvalidOperationException("no synth") : Tone(10));

        // The failure is not remembered: the clip stays unready, so the next read calls the maker
        // again and finds it working.
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.False(clip.IsReady);
        fail = false;
        Assert.Equal(10, clip.SampleFrames);
    }

    [Fact]
    public void The_recording_output_ends_a_voice_after_its_clips_length_whether_made_ahead_or_not()
    {
        var made = new AudioClip("Ready", Tone(4410));
        var lazy = new AudioClip("Lazy", () => Tone(4410));
        var output = new RecordingAudioOutput();
        var first = output.Play(made, 1f, 1f, loop: false);
        var second = output.Play(lazy, 1f, 1f, loop: false);
        var music = output.Play(new AudioClip("Music", () => throw new InvalidOperationException("a loop is never measured")), 1f, 1f, loop: true);

        // Both clips last 0.1 s: 0.09 s is just short of the end, and 0.02 s more makes 0.11 s,
        // just past it.
        output.Advance(0.09f);
        Assert.True(output.IsPlaying(first) && output.IsPlaying(second));
        output.Advance(0.02f);
        Assert.False(output.IsPlaying(first) || output.IsPlaying(second));
        Assert.True(output.IsPlaying(music));
    }

    [Fact]
    public async Task Prepared_clips_are_kept_and_a_later_launch_reads_them_instead_of_making_them()
    {
        using var folder = new TempFolder();
        var makes = 0;
        AudioClip[] Clips() =>
        [
            .. Enumerable.Range(0, 6).Select(i => new AudioClip($"Clip{i}", () =>
            {
                Interlocked.Increment(ref makes);
                // Gives each clip its own length, 100 to 105 samples, so a mixed-up cache entry
                // would fail the comparison at the end.
                return Tone(100 + i);
            })),
        ];

        var first = Clips();
        var preparation = ClipPreparation.Start(first, new ContentCache(folder.Root, "v1"), workers: 3);
        await preparation.Done.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(6, preparation.Prepared);
        Assert.All(first, c => Assert.True(c.IsReady));
        Assert.Equal(6, makes);

        var later = Clips();
        // New clips and a new cache object over the same folder and version: the maker count
        // staying at 6 shows that the samples came from what the first run stored.
        await ClipPreparation.Start(later, new ContentCache(folder.Root, "v1"), workers: 2).Done.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(6, makes);
        for (var i = 0; i < later.Length; i++)
        {
            Assert.Equal(first[i].Samples, later[i].Samples);
        }
    }

    [Fact]
    public async Task A_clip_whose_maker_fails_does_not_stop_the_others()
    {
        AudioClip[] clips =
        [
            new("Broken", () => throw new InvalidOperationException("no synth")),
            new("Fine", () => Tone(10)),
        ];

        // With one worker, the same worker that met the failure must go on to the second clip.
        // Done must also complete without a fault, or the await would throw.
        var preparation = ClipPreparation.Start(clips, cache: null, workers: 1);

        await preparation.Done.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.False(clips[0].IsReady);
        Assert.True(clips[1].IsReady);
    }
}
