using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Player;

/// <summary>
/// A small radial fill over a character: it pops up, sweeps its arc from one angle to another once
/// or several times, and hides again, unless it is cancelled first.
/// </summary>
public class ProgressController : Behaviour
{
    private const float ShownScale = 0.25f;
    private const float PopSeconds = 0.25f;
    private const float ArcAtRest = 360f;

    /// <summary>The circle.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The circle's own material; its "_Arc2" (degrees) is how much of the circle is drawn.</summary>
    public Material? fillMaterial;

    private bool _prepared;
    private Action? _doWhenAllFinish;
    private readonly Action _finished;

    public ProgressController()
    {
        _finished = Finished;
    }

    protected override void Start()
    {
        // A fill asked for before this first frame is already under way and must stay shown.
        if (_prepared)
        {
            return;
        }

        Prepare();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the circle and sweeps "_Arc2" from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds, <paramref name="repeatTimes"/> times (0 and 1 both mean once).
    /// </summary>
    public void StartProgress(float duration, float from, float to, Action? doWhenAllFinish, Action? doWhenEveryRepeatFinish, int repeatTimes)
    {
        // Asked before its first frame: it must not hide itself afterwards.
        Prepare();
        var material = fillMaterial!;
        var transform = Transform;
        Tween.KillTarget(material);
        Tween.KillTarget(transform);

        GameObject.SetActive(true);
        transform.TweenScale(ShownScale, PopSeconds).SetEase(Ease.OutBounce);

        _doWhenAllFinish = doWhenAllFinish;
        material.SetFloat(Material.Arc2, from);
        material.TweenFloat(Material.Arc2, to, duration)
            .SetEase(Ease.Linear)
            .SetLoops(Math.Max(1, repeatTimes), LoopType.Restart)
            .OnStepComplete(doWhenEveryRepeatFinish)
            .OnComplete(_finished);
    }

    /// <summary>Cancels a running fill without its completion actions; a hidden circle stays as it is.</summary>
    public void EndProgress()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        Prepare();
        _doWhenAllFinish = null;
        Tween.KillTarget(fillMaterial!);
        fillMaterial!.SetFloat(Material.Arc2, ArcAtRest);

        var transform = Transform;
        Tween.KillTarget(transform);
        transform.TweenScale(0f, PopSeconds).OnComplete(Hide);
    }

    private void Finished()
    {
        var done = _doWhenAllFinish;
        _doWhenAllFinish = null;
        done?.Invoke();

        Tween.KillTarget(Transform);
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        fillMaterial?.SetFloat(Material.Arc2, ArcAtRest);
        Hide();
    }

    private void Hide()
    {
        if (this.Exists())
        {
            GameObject.SetActive(false);
        }
    }

    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        Transform.LocalScale = System.Numerics.Vector3.Zero;

        // Without a renderer the fill still keeps its time, so its callers get their actions.
        fillMaterial = spriteRenderer is not null ? spriteRenderer.Material : new Material("Sprite", "ProgressFill");
        fillMaterial.SetFloat(Material.Arc2, ArcAtRest);
    }
}
