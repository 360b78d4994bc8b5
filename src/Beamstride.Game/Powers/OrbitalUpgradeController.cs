using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Powers;

/// <summary>The orbiter power on a character: orbiters circling it, evenly spaced.</summary>
/// <remarks>
/// This component only places the orbiters; whatever circling they do comes from the carrier's
/// own spinner in the template, and the damage they deal is the enemy's contact handling.
/// </remarks>
public class OrbitalUpgradeController : DuoBehaviour
{
    private const float PopInSeconds = 0.5f;

    /// <summary>The parent of the orbiters; each of its children is one orbiter.</summary>
    public Transform? childCarrier;

    /// <summary>How far each orbiter stands from the centre, in the carrier's units.</summary>
    public float orbitDistance = 3f;

    /// <summary>The number of orbiters.</summary>
    public int orbitCount => childCarrier.Exists() ? childCarrier.ChildCount : 0;

    protected override void Awake()
    {
        // Made during play from a template, long after the managers came up.
        LoadManagers();
        if (!childCarrier.Exists())
        {
            childCarrier = Transform;
        }
    }

    /// <summary>Adds <paramref name="count"/> orbiters and spaces all of them evenly again.</summary>
    public void AddOrbiter(int count)
    {
        if (count <= 0 || !childCarrier.Exists() || OrbiterTemplate() is not { } template)
        {
            return;
        }

        var scene = Scene!;
        for (var i = 0; i < count; i++)
        {
            var orbiter = scene.Instantiate(template, childCarrier).Transform;
            var size = orbiter.LocalScale;
            orbiter.LocalScale = Vector3.Zero;
            orbiter.TweenScale(size, PopInSeconds);
        }

        ArrangeOrbiters();
    }

    /// <summary>
    /// Spreads the orbiters in whole degrees round the centre, in child order. The ones already out
    /// jump to their new places; the pop-in of the new ones hides the jump.
    /// </summary>
    private void ArrangeOrbiters()
    {
        var carrier = childCarrier!;
        var n = carrier.ChildCount;
        if (n == 0)
        {
            return;
        }

        var step = 360 / n;
        var centre = Transform.Position;
        var down = new Vector3(0f, -1f, 0f);
        for (var k = 1; k <= n; k++)
        {
            var orbiter = carrier.GetChild(k - 1);
            orbiter.LocalPosition = new Vector3(0f, 0f, orbitDistance);
            orbiter.Rotation = Quaternion.Identity;
            orbiter.RotateAround(centre, down, (k + 1) * step);
        }
    }

    private GameObject? OrbiterTemplate()
    {
        gameplayManager ??= RootManager.Of(this).gameplayManager;
        if (gameplayManager is not null && gameplayManager.prefabs.TryGetValue(TemplateKeys.Orbiter, out var template) && template.Exists())
        {
            return template;
        }

        Scene?.Log.Warning($"The template table has no \"{TemplateKeys.Orbiter}\" template: '{GameObject.Name}' adds no orbiters.");
        return null;
    }
}
