using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;

namespace Beamstride.Game.Core.Cameras;

/// <summary>
/// The three virtual cameras of a run (main, win, lose) and the shakes of the main one. The rig
/// shows the camera of highest priority, so showing one is lowering all three and raising it.
/// </summary>
public sealed class RunCameraRig
{
    private const int LowPriority = 9;
    private const int HighPriority = 10;

    /// <summary>The main menu's shot, over the three cameras of the run while a level waits for its first touch.</summary>
    public const int MenuPriority = 11;

    private readonly Stack<CameraShake> _spareShakes = new();

    /// <summary>All three cameras follow and look at <paramref name="owner"/>.</summary>
    public static void Bind(Transform owner, VirtualCamera? main, VirtualCamera? win, VirtualCamera? lose)
    {
        foreach (var camera in (ReadOnlySpan<VirtualCamera?>)[main, win, lose])
        {
            if (camera.Exists())
            {
                camera.Follow = owner;
                camera.LookAt = owner;
            }
        }
    }

    /// <summary>Shows the camera for <paramref name="state"/>: the main one by default, else the win or lose one.</summary>
    public static void Show(CameraState state, VirtualCamera? main, VirtualCamera? win, VirtualCamera? lose)
    {
        foreach (var camera in (ReadOnlySpan<VirtualCamera?>)[main, win, lose])
        {
            if (camera.Exists())
            {
                camera.Priority = LowPriority;
            }
        }

        var shown = state switch
        {
            CameraState.Win => win,
            CameraState.Lose => lose,
            _ => main,
        };
        if (shown.Exists())
        {
            shown.Priority = HighPriority;
        }
    }

    /// <summary>A still camera: no shake, no shaking speed.</summary>
    public static void Still(CameraNoise? noise)
    {
        if (noise is not null)
        {
            noise.AmplitudeGain = 0f;
            noise.FrequencyGain = 0f;
        }
    }

    /// <summary>
    /// Shakes through <paramref name="noise"/>: the amplitude rises from 0 to <paramref name="power"/>
    /// over half of <paramref name="duration"/> and falls back over the other half, at frequency
    /// <paramref name="speed"/>, which stays set afterwards.
    /// </summary>
    public void Shake(CameraNoise? noise, float power, float duration, float speed, Scene? scene)
    {
        if (noise is null)
        {
            return;
        }

        noise.FrequencyGain = speed;

        // Each shake runs its own value; overlapping shakes write the gain in turn.
        var shake = _spareShakes.Count > 0 ? _spareShakes.Pop() : new CameraShake(_spareShakes);
        shake.Run(noise, power, duration / 2f, scene);
    }
}
