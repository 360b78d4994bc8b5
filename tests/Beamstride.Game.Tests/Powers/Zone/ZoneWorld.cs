using System.Numerics;
using Beamstride.Engine.Audio;
using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Powers;
using Beamstride.Game.Tests.Gameplay;

namespace Beamstride.Game.Tests.Powers.Zone;

/// <summary>
/// A running level of the gameplay fixture whose upgrade zone has its texts, fill, building and
/// glow parts, and a trigger round the player so big that walking never leaves it. Frames are one
/// physics step long, so each <see cref="PhysicsStep"/> is exactly one feeding step.
/// </summary>
internal sealed class ZoneWorld
{
    public const float StepSeconds = GameClock.DefaultFixedDeltaTime;

    public ZoneWorld(int coins)
    {
        World = new GameplayWorld();
        World.Managers.Audio.sfxClips =
        [
            Clip("TransferMoney", usingPitch: true),
            Clip("UpgradeUp", usingPitch: false),
        ];
        World.BeginRun();
        // The zone's first frame, where it takes its managers.
        World.Step();
        Zone = Gameplay.upgradeZoneController!;
        Dress();
        Gameplay.numCoins = coins;
    }

    public GameplayWorld World { get; }

    public Scene Scene => World.Scene;

    public GameplayManager Gameplay => World.Gameplay;

    public UpgradeZoneController Zone { get; }

    public Material Fill => Zone.progressMaterial!;

    public float FillShown => Fill.GetFloat(Material.Health);

    /// <summary>Puts the zone's trigger round the player and steps until the zone has noticed.</summary>
    public void Enter()
    {
        var player = Gameplay.player!;
        Zone.Transform.Position = player.Transform.Position;
        var trigger = Zone.GameObject.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(80f, 4f, 80f);
        trigger.IsTrigger = true;
        for (var i = 0; i < 10 && Zone.activeInteractor is null; i++)
        {
            PhysicsStep();
        }

        Assert.NotNull(Zone.activeInteractor);
    }

    public void PhysicsStep(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            Scene.Step(StepSeconds);
        }
    }

    /// <summary>Flying coins alive under the level.</summary>
    public int CoinsInFlight()
    {
        var count = 0;
        var level = Gameplay.world!.Transform;
        for (var i = 0; i < level.ChildCount; i++)
        {
            var child = level.GetChild(i).GameObject;
            if (child.Name.StartsWith("Para", StringComparison.Ordinal) && !child.IsDestroyed)
            {
                count++;
            }
        }

        return count;
    }

    public int Played(string clip) => World.PlayedCount(clip);

    /// <summary>Floating texts shown so far reading <paramref name="text"/>.</summary>
    public int FloatingTexts(string text)
    {
        var count = 0;
        foreach (var label in Gameplay.movement!.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            if (label.Text == text)
            {
                count++;
            }
        }

        return count;
    }

    private void Dress()
    {
        Zone.infoText = Part("InfoText").AddComponent<TextLabel>();
        Zone.wallText = Part("WallText").AddComponent<TextLabel>();
        Zone.upgradeGroundText = Part("GroundText").AddComponent<TextLabel>();
        Zone.upgradeGroundText.Text = UpgradeZoneController.UpgradeText;
        Zone.zone = Part("Zone").AddComponent<SpriteRenderer>();
        var arrow = Part("Arrow");
        Zone.arrow = arrow.AddComponent<SpriteRenderer>();
        arrow.SetActive(false);
        Zone.vfx = Part("Vfx").AddComponent<ParticleSystem>();
        Zone.vfx.PlayOnAwake = false;
        Zone.baseBuilding = Part("BaseBuilding");
        Zone.baseBuilding.Transform.Position = new Vector3(4f, 0f, 0f);
        Zone.baseBuilding.Transform.LocalScale = new Vector3(55f);
        var fill = Part("Progress").AddComponent<SpriteRenderer>();
        fill.SharedMaterial = new Material("Sprite", "Zone progress");
        Zone.progressSpriteRenderer = fill;
        Zone.progressMaterial = fill.Material;
        Zone.UpdateVisualStatus();
    }

    private GameObject Part(string name)
    {
        var part = new GameObject(name, Scene);
        part.Transform.SetParent(Zone.Transform, false);
        return part;
    }

    private static AudioManager.SfxClipsClass Clip(string name, bool usingPitch) => new()
    {
        clipName = name,
        audioClip = new AudioClip(name, new float[32]),
        usingPitch = usingPitch,
    };
}
