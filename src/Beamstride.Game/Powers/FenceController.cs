using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Powers;

/// <summary>One fence set of the fence power: its pieces are walls with hit points.</summary>
/// <remarks>
/// The root's children are the pieces, modelled at unit scale, and optionally the "VFX" dust that
/// plays as the set rises or falls. A set that is replaced is hidden, not destroyed.
/// </remarks>
public class FenceController : Behaviour
{
    private const float Shrunk = 0.01f;

    /// <summary>Base seconds of the grow and shrink; the pieces widen over twice as long.</summary>
    public float animDur = 0.5f;

    /// <summary>Grows the set into place (true) or shrinks and hides it (false).</summary>
    public void AnimateFence(bool isActive)
    {
        var from = isActive ? 0f : 1f;
        var to = isActive ? 1f : Shrunk;
        if (isActive && !GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == ChildNames.Vfx)
            {
                child.GetComponent<ParticleSystem>()?.Play();
                continue;
            }

            // Set before the tweens, so a grown piece is never seen at full size for a frame.
            child.LocalScale = new Vector3(from);
            child.TweenScaleY(to, animDur).From(from).SetEase(Ease.OutBounce);
            child.TweenScaleX(to, 2f * animDur).From(from).SetEase(Ease.OutBounce);
            var last = child.TweenScaleZ(to, animDur).From(from).SetEase(Ease.OutBounce);
            if (!isActive)
            {
                last.OnComplete(HideIfShown);
            }
        }
    }

    private void HideIfShown()
    {
        if (GameObject.Exists() && GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }
}
