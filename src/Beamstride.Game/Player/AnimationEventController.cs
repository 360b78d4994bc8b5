using System.Numerics;
using Beamstride.Engine.Animation;
using Beamstride.Engine.Core;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Player;

/// <summary>
/// Turns a boss's footsteps into weight: a deep thud, a puff of dust under the foot that landed and
/// a shake of the camera. Everyone else's steps stay silent.
/// </summary>
public class AnimationEventController : DuoBehaviour, IAnimationEventReceiver
{
    private const string StepEvent = AnimatorParameters.StepEvent;
    private const string DustTemplateKey = TemplateKeys.Poof;
    private const float DustSeconds = 2f;

    public GameObject? leftF;

    public GameObject? rightF;

    /// <summary>Set when a boss is set up.</summary>
    public bool isBoss;

    protected override void Start()
    {
        LoadManagers();
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == StepEvent)
        {
            Step(animationEvent.IntParameter);
        }
    }

    /// <summary>A foot landed: 1 is the left foot, anything else the right.</summary>
    public void Step(int foot)
    {
        if (!isBoss || gameplayManager is null)
        {
            return;
        }

        var scene = Scene!;
        audioManager.PlaySfx(SoundNames.GiantStep, scene.Random.Range(0.5f, 0.6f));

        var onFoot = foot == AnimatorParameters.LeftFoot ? leftF : rightF;
        var at = onFoot.Exists() ? onFoot.Transform.Position : Transform.Position;
        if (gameplayManager.prefabs.TryGetValue(DustTemplateKey, out var template) && template.Exists())
        {
            EffectPool.Of(scene).Place(template, at, Quaternion.Identity, null, DustSeconds);
        }

        gameplayManager.CamShake(4f, 0.4f, 0.08f);
    }
}
