using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Components;

/// <summary>
/// Makes the particle systems below this object play and stop together with the one on the object
/// itself. A system draws its particles between two colours only; a burst of confetti in many
/// colours is several systems, and the game starts and stops just the first one it finds.
/// </summary>
public sealed class ParticleChorus : Behaviour
{
    [NonSerialized]
    private readonly List<ParticleSystem> _voices = new();

    [NonSerialized]
    private ParticleSystem? _lead;

    [NonSerialized]
    private bool _wasPlaying;

    protected override void Awake()
    {
        _lead = GetComponent<ParticleSystem>();
        _voices.Clear();
        foreach (var system in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (!ReferenceEquals(system, _lead))
            {
                _voices.Add(system);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (_lead is null)
        {
            return;
        }

        var playing = _lead.IsPlaying;
        if (playing == _wasPlaying)
        {
            return;
        }

        _wasPlaying = playing;
        foreach (var voice in _voices)
        {
            if (playing)
            {
                voice.Stop(clear: true);
                voice.Play();
            }
            else
            {
                voice.Stop();
            }
        }
    }
}
