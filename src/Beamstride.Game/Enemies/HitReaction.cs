using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Game.Enemies;

/// <summary>
/// An enemy's body giving under a hit it takes: the model squashes down and bulges out, springs
/// back past its rest with a little stretch, and settles, while it leans away from where the hit
/// came from. It rides on top of the enemy's own white flash and plays on game time, so it holds
/// still with the game.
/// </summary>
/// <remarks>
/// It moves only the child named <see cref="ModelName"/> (the skeleton's root); the body, its
/// collider and the bars stay where they are. A hit during a reaction starts it again from the
/// top. Nothing is allocated per hit.
/// </remarks>
public sealed class HitReaction : Behaviour
{
    public const string ModelName = "Model";

    /// <summary>How long the body takes to settle, in seconds of game time.</summary>
    public const float Seconds = 0.22f;

    /// <summary>How far the body squashes at the moment of the hit, as a share of its height.</summary>
    public const float Squash = 0.2f;

    /// <summary>How far it leans away from the hit at first, in degrees.</summary>
    public const float LeanDegrees = 11f;

    // One and a half swings over the reaction: down, up past rest, and a last small dip.
    private const float Swings = 1.5f;

    [NonSerialized]
    private Transform? _model;

    [NonSerialized]
    private Vector3 _restScale = Vector3.One;

    [NonSerialized]
    private Quaternion _restRotation = Quaternion.Identity;

    [NonSerialized]
    private Vector3 _leanAxis = Vector3.UnitX;

    [NonSerialized]
    private float _elapsed = -1f;

    /// <summary>True from a hit until the body has settled.</summary>
    public bool IsPlaying => _elapsed >= 0f;

    /// <summary>The body's squash now: 0 at rest, positive squashed, negative stretched.</summary>
    public float CurrentSquash => IsPlaying ? Squash * Shape(_elapsed / Seconds) : 0f;

    /// <summary>The body's rest pose, taken when the reaction is first needed.</summary>
    public Vector3 RestScale => _restScale;

    /// <summary>
    /// The body takes a hit travelling along <paramref name="direction"/> (world space; only its
    /// horizontal part counts): it squashes and leans the way the hit pushes it.
    /// </summary>
    public void Play(Vector3 direction)
    {
        if (!FindModel())
        {
            return;
        }

        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() > 1e-8f)
        {
            // Turning about this axis by a positive angle tips the top of the body along the push.
            var local = Vector3.Transform(Vector3.Normalize(flat), Quaternion.Inverse(Transform.Rotation));
            _leanAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, local));
        }

        _elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_elapsed < 0f || Scene is not { } scene)
        {
            return;
        }

        _elapsed += scene.Clock.DeltaTime;
        if (_elapsed >= Seconds)
        {
            Settle();
            return;
        }

        Apply(_elapsed / Seconds);
    }

    protected override void OnDisable()
    {
        if (_elapsed >= 0f)
        {
            Settle();
        }
    }

    /// <summary>A swing that starts full, crosses rest and dies away: 1 at the hit, 0 at the end.</summary>
    internal static float Shape(float t)
    {
        if (t <= 0f)
        {
            return 1f;
        }

        if (t >= 1f)
        {
            return 0f;
        }

        var fade = (1f - t) * (1f - t);
        return MathF.Cos(MathF.PI * Swings * t) * fade;
    }

    private bool FindModel()
    {
        if (_model.Exists())
        {
            return true;
        }

        _model = Transform.Find(ModelName);
        if (_model is null)
        {
            return false;
        }

        _restScale = _model.LocalScale;
        _restRotation = _model.LocalRotation;
        return true;
    }

    private void Apply(float t)
    {
        if (!_model.Exists())
        {
            _elapsed = -1f;
            return;
        }

        var swing = Shape(t);
        var down = Squash * swing;

        // The bulge keeps roughly the body's volume: half as much out as it goes down.
        var scale = new Vector3(1f + (down * 0.5f), 1f - down, 1f + (down * 0.5f));
        _model.LocalScale = _restScale * scale;

        var lean = LeanDegrees * MathF.Max(0f, 1f - t) * (1f - t);
        _model.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(_leanAxis, lean * MathEx.Deg2Rad) * _restRotation);
    }

    private void Settle()
    {
        _elapsed = -1f;
        if (_model.Exists())
        {
            _model.LocalScale = _restScale;
            _model.LocalRotation = _restRotation;
        }
    }
}
