using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Input;

namespace Beamstride.Engine.Hosting;

/// <summary>
/// Records a session as it is played: set it as the scene's input observer, call
/// <see cref="AfterFrame"/> after every frame, and <see cref="Finish"/> at the end.
/// </summary>
public sealed class SessionRecorder : IInputObserver
{
    /// <summary>Frames between digests by default: often enough to name a divergence within half a second, rarely enough to keep the file small.</summary>
    public const int DefaultCheckpointInterval = 30;

    private readonly bool _fixedFrames;
    private readonly int _checkpointInterval;
    private int _frame;
    private bool _focused = true;

    /// <param name="fixedFrames">True when every frame is the headless host's fixed step, so frame times need not be kept.</param>
    /// <param name="checkpointInterval">Frames between digests; 1 digests every frame.</param>
    public SessionRecorder(SessionRecording recording, bool fixedFrames, int checkpointInterval = DefaultCheckpointInterval)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(checkpointInterval, 1);
        _checkpointInterval = checkpointInterval;
        Recording = recording ?? throw new ArgumentNullException(nameof(recording));
        _fixedFrames = fixedFrames;
        if (!fixedFrames)
        {
            recording.FrameSeconds = new List<float>();
        }
    }

    public SessionRecording Recording { get; }

    public void OnPointer(PointerAction action, Vector2 position) =>
        Recording.Inputs.Add(new RecordedInput(_frame, (RecordedInputKind)action, position.X, position.Y, 0));

    public void OnKey(Key key, bool down) =>
        Recording.Inputs.Add(new RecordedInput(_frame, down ? RecordedInputKind.KeyDown : RecordedInputKind.KeyUp, 0f, 0f, (int)key));

    public void OnTypedChar(char c) =>
        Recording.Inputs.Add(new RecordedInput(_frame, RecordedInputKind.TypedChar, 0f, 0f, c));

    /// <summary>Closes the frame just played: its length, and a digest every so many frames.</summary>
    public void AfterFrame(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_frame == 0)
        {
            Recording.ScreenWidth = scene.Screen.Width;
            Recording.ScreenHeight = scene.Screen.Height;
        }

        if (!_fixedFrames)
        {
            Recording.FrameSeconds!.Add(scene.Clock.UnscaledDeltaTime);
        }

        // The game pauses a run when the window loses the focus, so the focus is part of the input.
        if (scene.Screen.IsFocused != _focused)
        {
            _focused = scene.Screen.IsFocused;
            Recording.Inputs.Add(new RecordedInput(_frame, RecordedInputKind.Focus, 0f, 0f, _focused ? 1 : 0));
        }

        _frame++;
        if (_frame % _checkpointInterval == 0)
        {
            Recording.Checkpoints.Add(new RecordedCheckpoint(_frame, StateDigest.Take(scene).Values.ToList()));
        }
    }

    /// <summary>Ends the recording with the session's summary and writes it to <paramref name="path"/>.</summary>
    public void Finish(RunSummary summary, string path)
    {
        Recording.Frames = _frame;
        Recording.Summary = SessionRecording.PlayedPart(summary);
        Recording.Save(path);
    }
}
