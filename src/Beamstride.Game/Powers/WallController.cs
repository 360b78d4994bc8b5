using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>One piece of a fence set: a wall with hit points and a health bar, worn down by enemies pressing it.</summary>
/// <remarks>
/// Every enemy touching the wall strikes it on every physics step; the wall's own cooldown turns
/// that into one blow per 0.6–0.8 s, however many enemies press on it.
/// </remarks>
public class WallController : DuoBehaviour
{
    private const float ShakeSeconds = 0.35f;
    private const int ShakeVibrato = 5;
    private const float ShakeRandomness = 10f;
    private static readonly Vector3 ShakeStrength = new(10f, 0f, 0f);

    /// <summary>How long the bar stays after the last blow.</summary>
    public float hpBarHideDuration = 1f;

    /// <summary>Hit points left; the template's value is the starting one.</summary>
    public float wallHp;

    /// <summary>The hit-point bar; its material's "_Health" is the fill.</summary>
    public SpriteRenderer? wallHpBar;

    /// <summary>The debris played at each blow.</summary>
    public ParticleSystem? vfx;

    /// <summary>The renderer whose world bounds the debris may appear in.</summary>
    public MeshRenderer? boundsRenderer;

    /// <summary>A blow's cooldown is running; further blows are ignored.</summary>
    public bool gotHit;

    /// <summary>Base cooldown between two blows; a little random time is added to each.</summary>
    public float hitCd = 0.5f;

    /// <summary>The starting hit points, taken when the wall first wakes.</summary>
    public float wallMaxHp;

    private Action? _clearHit;
    private Action? _hideBar;

    protected override void Awake()
    {
        LoadManagers();
        wallMaxHp = wallHp;
        if (wallHpBar.Exists())
        {
            wallHpBar.GameObject.SetActive(false);
        }

        // Made once, so blows during play allocate nothing.
        _clearHit = ClearHit;
        _hideBar = HideBar;
    }

    /// <summary>An enemy strikes the wall for <paramref name="dmg"/> hit points.</summary>
    public void GetHit(int dmg)
    {
        if (gotHit)
        {
            return;
        }

        var scene = Scene!;
        gotHit = true;
        wallHp -= dmg;
        if (wallHpBar.Exists())
        {
            wallHpBar.GameObject.SetActive(true);
            wallHpBar.Material.SetFloat(Material.Health, wallMaxHp > 0f ? wallHp / wallMaxHp : 0f);
        }

        PlayDebris(scene);

        if (wallHp < 1f)
        {
            WallDestroy();
            return;
        }

        Transform.TweenShakeRotation(ShakeStrength, ShakeSeconds, ShakeVibrato, ShakeRandomness, fadeOut: true);

        var tag = GameObject.InstanceId;
        animManager.StopCall(tag);
        animManager.CallAfter(_clearHit, hitCd + scene.Random.Range(0.1f, 0.3f));
        animManager.CallAfter(_hideBar, hpBarHideDuration, tag);
    }

    /// <summary>Removes the wall, its bar and its debris with it.</summary>
    public void WallDestroy() => Scene?.Destroy(GameObject);

    private void PlayDebris(Scene scene)
    {
        if (!vfx.Exists())
        {
            return;
        }

        vfx.Play();
        if (boundsRenderer.Exists())
        {
            var bounds = boundsRenderer.WorldBounds;
            var min = bounds.Min;
            var max = bounds.Max;
            vfx.Transform.Position = new Vector3(
                scene.Random.Range(min.X, max.X),
                scene.Random.Range(min.Y, max.Y),
                scene.Random.Range(min.Z, max.Z));
        }
    }

    // The bar goes with the wall, so a call that outlives the wall finds no bar and does nothing.
    private void ClearHit()
    {
        if (wallHpBar.Exists())
        {
            gotHit = false;
        }
    }

    private void HideBar()
    {
        if (wallHpBar.Exists())
        {
            wallHpBar.GameObject.SetActive(false);
        }
    }
}
