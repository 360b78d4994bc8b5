using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Player;

/// <summary>
/// What the player's body runs into: coins are collected, a trap kills, the finish line wins. It
/// also owns the progress circle over the character and tells the upgrade zones whether the player
/// stands still.
/// </summary>
public class CharInteractor : DuoBehaviour
{
    private const float CoinShrinkSeconds = 0.3f;

    public ProgressController? progressCircle;

    /// <summary>The object of the last collision contact that began and has not ended.</summary>
    public GameObject? activeCollisionObject;

    /// <summary>The same for trigger contacts.</summary>
    public GameObject? activeTriggerObject;

    public CharMovement? movement;

    protected override void Start()
    {
        LoadManagers();
        movement = GetComponent<CharMovement>() ?? GetComponentInParent<CharMovement>();
        if (!progressCircle.Exists())
        {
            progressCircle = GetComponentInChildren<ProgressController>(includeInactive: true)
                ?? movement?.GetComponentInChildren<ProgressController>(includeInactive: true);
        }
    }

    /// <summary>True while no finger is down: the upgrade zones take coins only from a player standing still.</summary>
    public bool CanInteract() => movement is null || !movement.isTouching;

    public void ShowProgress(float duration)
    {
        progressCircle?.StartProgress(duration, 360f, 0f, null, null, 0);
    }

    public void EndProgress()
    {
        progressCircle?.EndProgress();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other == activeCollisionObject)
        {
            return;
        }

        if (other.CompareTag(Tags.Trap))
        {
            gameplayManager.Die();
        }

        activeCollisionObject = other;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject == activeCollisionObject)
        {
            activeCollisionObject = null;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var touched = other.GameObject;
        if (touched == activeTriggerObject)
        {
            return;
        }

        if (touched.CompareTag(Tags.Coin) && touched.Name != ChildNames.CollectedCoin)
        {
            // Renamed at once, so a second collider or contact of the same coin pays nothing while it shrinks.
            touched.Name = ChildNames.CollectedCoin;
            var scene = Scene!;
            touched.Transform.TweenScale(0f, CoinShrinkSeconds).OnComplete(() =>
            {
                if (touched.Exists())
                {
                    scene.Destroy(touched);
                }
            });
            gameplayManager.GainCoin(touched.Transform.Position);
        }

        if (touched.CompareTag(Tags.FinishLine))
        {
            gameplayManager.RunWinStage();
        }

        activeTriggerObject = touched;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject == activeTriggerObject)
        {
            activeTriggerObject = null;
        }
    }
}
