using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Desktop.Demo;

/// <summary>Bobs and sways a character in place, so the demo is never still.</summary>
public sealed class DemoBob : Behaviour
{
    public float Phase;

    private Vector3 _home;
    private Quaternion _facing;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        _facing = Transform.LocalRotation;
    }

    protected override void Update()
    {
        var t = (Time.Time * 3f) + Phase;
        Transform.LocalPosition = _home + new Vector3(0f, MathF.Abs(MathF.Sin(t)) * 0.18f, 0f);
        Transform.LocalRotation = _facing * Rotation.Euler(0f, MathF.Sin(t * 0.5f) * 12f, MathF.Sin(t) * 4f);
    }
}

/// <summary>Swings the rigid-skinned character's limbs as it walks up and down the road.</summary>
public sealed class DemoWalk : Behaviour
{
    public Transform? Hips;
    public Transform? LeftLeg;
    public Transform? RightLeg;
    public Transform? LeftArm;
    public Transform? RightArm;

    private Vector3 _home;

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        var t = Time.Time;
        var swing = MathF.Sin(t * 7f) * 35f;
        Transform.LocalPosition = _home + new Vector3(MathF.Sin(t * 0.6f) * 0.6f, 0f, 0f);
        if (LeftLeg is not null && RightLeg is not null && LeftArm is not null && RightArm is not null && Hips is not null)
        {
            LeftLeg.LocalRotation = Rotation.Euler(swing, 0f, 0f);
            RightLeg.LocalRotation = Rotation.Euler(-swing, 0f, 0f);
            LeftArm.LocalRotation = Rotation.Euler(-swing * 0.8f, 0f, -8f);
            RightArm.LocalRotation = Rotation.Euler(swing * 0.8f, 0f, 8f);
            Hips.LocalPosition = new Vector3(0f, 0.9f + (MathF.Abs(MathF.Cos(t * 7f)) * 0.06f), 0f);
        }
    }
}

/// <summary>Fades its renderer's own material in and out: the transparent path of the renderer.</summary>
public sealed class DemoFade : Behaviour
{
    private MeshRenderer? _renderer;
    private Vector3 _home;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _home = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (_renderer is null)
        {
            return;
        }

        var t = Time.Time;
        _renderer.Material.Alpha = 0.25f + (0.45f * (0.5f + (0.5f * MathF.Sin(t * 1.7f))));
        Transform.LocalPosition = _home + new Vector3(0f, MathF.Sin(t * 1.3f) * 0.25f, 0f);
    }
}

/// <summary>
/// Points the laser from the character's eyes at the ground: at the pointer while it is held (a
/// quick way to see input arrive), sweeping on its own otherwise. Sparks fly where it lands.
/// </summary>
public sealed class DemoLaser : Behaviour
{
    public LineRenderer? Line;
    public Transform? Eyes;
    public Transform? Sparks;

    private Vector3 _target = new(0f, 0f, 5f);

    protected override void LateUpdate()
    {
        if (Line is null || Eyes is null || Scene is not { } scene)
        {
            return;
        }

        var eye = Eyes.Position + new Vector3(0f, 2.1f, 0.45f);
        var wanted = new Vector3(MathF.Sin(Time.Time * 0.9f) * 3.8f, 0f, 3.5f + (MathF.Cos(Time.Time * 0.7f) * 1.2f));
        if (scene.Input.PointerHeld && Camera.Main(scene) is { } camera)
        {
            var ray = camera.ScreenPointToRay(scene.Input.PointerPosition);
            if (ray.Direction.Y < -1e-3f)
            {
                wanted = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
            }
        }

        _target = Vector3.Lerp(_target, wanted, 0.25f);
        Line.SetPosition(0, eye);
        Line.SetPosition(1, _target);
        if (Sparks is not null)
        {
            Sparks.Position = _target + new Vector3(0f, 0.05f, 0f);
        }
    }
}

/// <summary>Runs the progress circle's radial fill round and round.</summary>
public sealed class DemoFill : Behaviour
{
    public SpriteRenderer? Sprite;

    protected override void Update()
    {
        Sprite?.Material.SetFloat(Material.Arc2, MathEx.Repeat(Time.Time * 90f, 360f));
    }
}
