/*
 * Tests recording a session and playing it back. A SessionRecorder observes the scene's input and,
 * after each frame, stores a checkpoint of digest values; SessionReplay then feeds the recorded
 * inputs to a newly built scene and compares its digests with those checkpoints. Save and Load are
 * tested separately with a recording filled by hand. Recorder tests attach the observer before
 * starting the scene and set the frame count themselves before replaying.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Hosting;
using Beamstride.Engine.Input;
using Beamstride.Engine.Settings;
using Beamstride.Engine.Tests.Settings;

namespace Beamstride.Engine.Tests.Hosting;

public class SessionRecordingTests
{
    [Fact]
    public void A_recording_reads_back_as_written_and_feeds_each_frame_its_own_input()
    {
        using var folder = new TempFolder();
        var recording = new SessionRecording
        {
            GameVersion = "1.2.3",
            Seed = -42,
            StartSettings = new MemorySettingsStore().ToFileText(),
            Switches = ["--powers"],
            ScreenWidth = 540,
            ScreenHeight = 1170,
            Frames = 3,
            FrameSeconds = [0.016f, 0.033f, 0.017f],
        };
        // Two inputs share frame 0, frame 1 has none and frame 2 has one, which gives the Feed
        // calls below a full, an empty and a single case.
        recording.Inputs.Add(new RecordedInput(0, RecordedInputKind.PointerPress, 10.5f, 20f, 0));
        recording.Inputs.Add(new RecordedInput(0, RecordedInputKind.PointerMove, 11f, 21f, 0));
        recording.Inputs.Add(new RecordedInput(2, RecordedInputKind.KeyDown, 0f, 0f, (int)Key.Escape));
        // long.MinValue is the extreme of its type, so a format that narrowed the value or dropped
        // its sign would be caught.
        recording.Checkpoints.Add(new RecordedCheckpoint(3, [new("coins", 12L), new("hash", long.MinValue)]));
        var path = folder.PathOf("a.rec");
        recording.Save(path);

        var back = SessionRecording.Load(path, "1.2.3");
        Assert.Equal((-42, 540, 1170, 3), (back.Seed, back.ScreenWidth, back.ScreenHeight, back.Frames));
        Assert.Equal(recording.Switches, back.Switches);
        Assert.Equal(recording.FrameSeconds, back.FrameSeconds);
        Assert.Equal(recording.Inputs, back.Inputs);
        Assert.Equal(recording.Checkpoints[0].Values, back.Checkpoints[0].Values);

        var scene = new Scene(new SceneOptions());
        // Feed takes the frame and the index of the first input not yet delivered, and returns the
        // new index. It goes from 0 to 2 on frame 0, stays at 2 on frame 1 and reaches 3 on frame
        // 2, so the caller must pass each result on.
        var next = back.Feed(scene, 0, 0);
        Assert.Equal(2, next);
        Assert.Equal(2, back.Feed(scene, 1, next));
        Assert.Equal(3, back.Feed(scene, 2, next));
    }

    [Fact]
    public void A_recording_of_another_version_or_layout_is_refused_by_name()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("a.rec");
        new SessionRecording { GameVersion = "1.0.0", Seed = 1, StartSettings = "{}" }.Save(path);

        var e = Assert.Throws<FormatException>(() => SessionRecording.Load(path, "2.0.0"));
        Assert.Contains("recorded by Beamstride 1.0.0", e.Message, StringComparison.Ordinal);

        // Three bytes can't hold a recording; the loader must report that as a FormatException
        // too, not as a read past the end.
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Throws<FormatException>(() => SessionRecording.Load(path, "1.0.0"));
    }

    [Fact]
    public void A_replay_names_the_first_digest_value_that_differs()
    {
        // A scene whose state is the pointer presses it saw: leave one out and the replay must say so.
        static (Scene Scene, HeadlessHost Host) Build()
        {
            // The seed equals the one in the recording, and each replay gets a new scene because
            // the press count would otherwise carry over.
            var scene = new Scene(new SceneOptions { Seed = 5 });
            scene.AddSystem(new PressDigest(scene));
            return (scene, new HeadlessHost(scene));
        }

        var (scene, host) = Build();
        var recording = new SessionRecording { GameVersion = "x", Seed = 5, StartSettings = "{}" };
        var recorder = new SessionRecorder(recording, fixedFrames: true, checkpointInterval: 1);
        scene.Input.Observer = recorder;
        scene.Start();
        for (var frame = 0; frame < 20; frame++)
        {
            if (frame is 4 or 12)
            {
                scene.Input.QueuePointerPress(new Vector2(frame, frame));
                scene.Input.QueuePointerRelease(new Vector2(frame, frame));
            }

            host.Step();
            // Must follow Step, since the checkpoint has to hold the state the frame left behind.
            // An interval of 1 takes one after every frame, so a difference is found on the frame
            // where it starts.
            recorder.AfterFrame(scene);
        }

        recording.Frames = 20;
        var (again, againHost) = Build();
        again.Start();
        // Null means the replay reached the end with every checkpoint matching.
        Assert.Null(new SessionReplay(recording, againHost).PlayToEnd());

        // Drops the second press and its release but keeps the checkpoints, so the inputs no
        // longer explain the recorded state.
        recording.Inputs.RemoveAll(e => e.Frame == 12);
        var (third, thirdHost) = Build();
        third.Start();
        // Checkpoints count finished frames: the input of frame index 12 first shows in checkpoint
        // 13, where the replay has seen one press and the recording two.
        Assert.Equal("frame 13: presses is 1, recorded 2", new SessionReplay(recording, thirdHost).PlayToEnd());
    }

    [Fact]
    public void The_windows_focus_is_recorded_and_played_back_as_input()
    {
        static (Scene Scene, HeadlessHost Host) Build()
        {
            var scene = new Scene(new SceneOptions { Seed = 2 });
            scene.AddSystem(new FocusDigest(scene));
            return (scene, new HeadlessHost(scene));
        }

        var (scene, host) = Build();
        var recording = new SessionRecording { GameVersion = "x", Seed = 2, StartSettings = "{}" };
        var recorder = new SessionRecorder(recording, fixedFrames: true, checkpointInterval: 1);
        scene.Input.Observer = recorder;
        scene.Start();
        for (var frame = 0; frame < 12; frame++)
        {
            // Focus is reported on every frame: true for 0 to 3, false for 4 to 8 and true again
            // from 9.
            scene.Screen.ReportFocus(frame is < 4 or >= 9);
            host.Step();
            recorder.AfterFrame(scene);
        }

        recording.Frames = 12;
        // Only changes are recorded, with code 0 for lost and 1 for regained. Frames 0 to 3 add
        // nothing because the screen already counts as focused.
        Assert.Equal([(4, 0), (9, 1)], recording.Inputs.Where(e => e.Kind == RecordedInputKind.Focus).Select(e => (e.Frame, e.Code)));
        var (again, againHost) = Build();
        again.Start();
        Assert.Null(new SessionReplay(recording, againHost).PlayToEnd());
    }

    private sealed class FocusDigest(Scene scene) : IStateDigestSource
    {
        /// <summary>
        /// The digest reads focus from the scene, so the replay only matches if the recorded focus
        /// inputs really reach the screen.
        /// </summary>
        public void AddTo(StateDigest digest) => digest.Add("focused", scene.Screen.IsFocused ? 1 : 0);
    }

    private sealed class PressDigest(Scene scene) : IStateDigestSource
    {
        public void AddTo(StateDigest digest) => digest.Add("presses", scene.Input.PointerPressCount);
    }
}
