using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Core.Cameras;

/// <summary>
/// One camera shake's rise and fall. A boss shakes the camera at every step, so a shake's values
/// and callbacks live in a record that is kept for the next shake once its fall has ended,
/// rather than in new closures each time.
/// </summary>
internal sealed class CameraShake
{
    private readonly Stack<CameraShake> _spare;
    private readonly Action<float> _write;
    private readonly Action _fall;
    private readonly Action _ended;
    private CameraNoise? _noise;
    private float _power;
    private float _half;
    private Scene? _scene;

    public CameraShake(Stack<CameraShake> spare)
    {
        _spare = spare;
        _write = value => _noise!.AmplitudeGain = value;
        _fall = Fall;
        _ended = Ended;
    }

    public void Run(CameraNoise noise, float power, float half, Scene? scene)
    {
        _noise = noise;
        _power = power;
        _half = half;
        _scene = scene;
        Tween.Value(0f, power, half, _write, scene).OnComplete(_fall);
    }

    private void Fall() => Tween.Value(_power, 0f, _half, _write, _scene).OnComplete(_ended);

    private void Ended()
    {
        _noise = null;
        _scene = null;
        _spare.Push(this);
    }
}
