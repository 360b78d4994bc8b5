using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// CPU particles drawn as camera-facing billboards. Live particles sit at the front of a buffer of
/// <see cref="MaxParticles"/> allocated once, so playing allocates nothing per frame. It simulates in
/// its <c>Update</c> on game time (standing still at time scale 0) unless <see cref="UseUnscaledTime"/>;
/// every random pick comes from the scene's seeded random source, so runs repeat exactly.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [NonSerialized]
    internal int registrySlot = -1;

    [NonSerialized]
    private Particle[] _particles = [];

    [NonSerialized]
    private int _count;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private float _time;

    [NonSerialized]
    private float _emitDebt;

    [NonSerialized]
    private int _burstsFired;

    [NonSerialized]
    private int _cycle;

    [NonSerialized]
    private float _delayLeft;

    [field: SerializeField]
    public int MaxParticles { get; set; } = 200;

    /// <summary>Starts over after each <see cref="Duration"/>; otherwise emits for one duration only.</summary>
    [field: SerializeField]
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    [field: SerializeField]
    public float Duration { get; set; } = 5f;

    [field: SerializeField]
    public float StartDelay { get; set; }

    [field: SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    [field: SerializeField]
    public float EmissionRate { get; set; } = 10f;

    [field: SerializeField]
    public List<ParticleBurst> Bursts { get; private set; } = new();

    [field: SerializeField]
    public MinMaxFloat StartLifetime { get; set; } = new(1f);

    [field: SerializeField]
    public MinMaxFloat StartSpeed { get; set; } = new(5f);

    [field: SerializeField]
    public MinMaxFloat StartSize { get; set; } = new(0.2f);

    [field: SerializeField]
    public MinMaxFloat StartRotation { get; set; } = new(0f);

    /// <summary>Billboard spin in degrees per second.</summary>
    [field: SerializeField]
    public MinMaxFloat AngularVelocity { get; set; } = new(0f);

    [field: SerializeField]
    public MinMaxColor StartColor { get; set; } = new(Color.White);

    /// <summary>Multiplies the start colour over each particle's life; none leaves it as born.</summary>
    [field: SerializeField]
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life; none leaves it as born.</summary>
    [field: SerializeField]
    public FloatCurve? SizeOverLifetime { get; set; }

    /// <summary>Acceleration in world units per second squared (e.g. (0, −9.81, 0) to fall like stones).</summary>
    [field: SerializeField]
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (0 keeps it).</summary>
    [field: SerializeField]
    public float Drag { get; set; }

    [field: SerializeField]
    public ParticleShape Shape { get; set; } = new();

    [field: SerializeField]
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    [field: SerializeField]
    public bool UseUnscaledTime { get; set; }

    /// <summary>Removes the object once a non-looping system has finished and its last particle is gone.</summary>
    [field: SerializeField]
    public bool DestroyWhenFinished { get; set; }

    [field: SerializeField]
    public Material? Material { get; set; }

    [field: SerializeField]
    public Sprite? Sprite { get; set; }

    /// <summary>Light adds to what is behind (sparks, glows); otherwise alpha-blended (smoke).</summary>
    [field: SerializeField]
    public bool Additive { get; set; } = true;

    /// <summary>The live particles, oldest first until some die.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public int ParticleCount => _count;

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/> (or the end of a non-looping cycle with no particle left).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, past the start delay and within the emission duration.</summary>
    public bool IsEmitting => _playing && _delayLeft <= 0f && (Looping || _time < Duration);

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    public void Play()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _burstsFired = 0;
        _cycle = 0;
        _delayLeft = StartDelay;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; never more than the buffer holds.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var random = Scene?.Random ?? s_detachedRandom;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(ref _particles[_count], random);
            _count++;
        }
    }

    /// <summary>Advances the system by <paramref name="seconds"/>: emission, motion, colour, size and death.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        Age(seconds);
        if (_playing)
        {
            Advance(seconds);
        }
    }

    private static readonly RandomSource s_detachedRandom = new(1);

    protected override void Awake()
    {
        EnsureBuffer();
    }

    protected override void OnEnable()
    {
        if (Scene is { } scene)
        {
            RenderRegistry.For(scene).Add(this);
        }

        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Scene?.GetSystem<RenderRegistry>()?.Remove(this);
        Stop(clear: true);
    }

    protected override void Update()
    {
        var clock = Scene!.Clock;
        Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
        if (DestroyWhenFinished && !Looping && !_playing && _count == 0)
        {
            Destroy(GameObject);
        }
    }

    private void EnsureBuffer()
    {
        var size = Math.Max(0, MaxParticles);
        if (_particles.Length == size)
        {
            return;
        }

        var resized = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    private void Advance(float seconds)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= seconds;
            if (_delayLeft > 0f)
            {
                return;
            }

            seconds = -_delayLeft;
            _delayLeft = 0f;
        }

        var duration = MathF.Max(Duration, 1e-3f);
        while (seconds > 0f)
        {
            var step = Looping ? MathF.Min(seconds, duration - _time) : seconds;
            var from = _time;
            var to = _time + step;
            var emitEnd = MathF.Min(to, duration);
            if (emitEnd > from)
            {
                _emitDebt += EmissionRate * (emitEnd - from);
                var whole = (int)_emitDebt;
                if (whole > 0)
                {
                    _emitDebt -= whole;
                    Emit(whole);
                }
            }

            FireBursts(to);
            _time = to;
            seconds -= step;
            if (Looping && _time >= duration - 1e-6f)
            {
                _time = 0f;
                _burstsFired = 0;
                _cycle++;
            }
            else if (!Looping)
            {
                break;
            }
        }

        if (!Looping && _time >= duration && _count == 0)
        {
            _playing = false;
        }
    }

    private void FireBursts(float upTo)
    {
        // Bursts fire in the order of their times; each repeat counts as one firing.
        var index = 0;
        foreach (var burst in Bursts)
        {
            for (var c = 0; c < Math.Max(1, burst.Cycles); c++, index++)
            {
                if (index < _burstsFired)
                {
                    continue;
                }

                var at = burst.Time + (c * burst.Interval);
                if (at > upTo || at > MathF.Max(Duration, 1e-3f))
                {
                    return;
                }

                Emit(burst.Count);
                _burstsFired = index + 1;
            }
        }
    }

    private void Age(float seconds)
    {
        var gravity = Gravity;
        var damping = Drag > 0f ? MathF.Max(0f, 1f - (Drag * seconds)) : 1f;
        var colors = ColorOverLifetime;
        var sizes = SizeOverLifetime;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle takes the dead one's place.
                _count--;
                _particles[i] = _particles[_count];
                continue;
            }

            p.Velocity = (p.Velocity + (gravity * seconds)) * damping;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.AngularVelocity * seconds;
            var t = p.Age / p.Lifetime;
            p.Color = colors is null ? p.StartColor : p.StartColor * colors.Evaluate(t);
            p.Size = sizes is null ? p.StartSize : p.StartSize * sizes.Evaluate(t);
            i++;
        }
    }

    private void Spawn(ref Particle p, RandomSource random)
    {
        var (position, direction) = PickShapePoint(random);
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        p.Position = position;
        p.Velocity = direction * StartSpeed.Pick(random);
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random));
        p.Age = 0f;
        p.StartSize = StartSize.Pick(random);
        p.StartColor = StartColor.Pick(random);
        p.Rotation = StartRotation.Pick(random);
        p.AngularVelocity = AngularVelocity.Pick(random);
        p.Color = ColorOverLifetime is { } c ? p.StartColor * c.Evaluate(0f) : p.StartColor;
        p.Size = SizeOverLifetime is { } s ? p.StartSize * s.Evaluate(0f) : p.StartSize;
    }

    private (Vector3 Position, Vector3 Direction) PickShapePoint(RandomSource random)
    {
        var shape = Shape;
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var d = random.OnUnitSphere();
                if (shape.Kind == ParticleShapeKind.Hemisphere)
                {
                    d.Y = MathF.Abs(d.Y);
                }

                var r = shape.FromVolume ? shape.Radius * MathF.Cbrt(random.Value) : 0f;
                return (d * r, d);
            }

            case ParticleShapeKind.Box:
            {
                var h = shape.BoxSize * 0.5f;
                var p = new Vector3(random.Range(-h.X, h.X), random.Range(-h.Y, h.Y), random.Range(-h.Z, h.Z));
                return (p, Vector3.UnitZ);
            }

            default:
            {
                // A cone along +z: a point on the base disc, its direction tilted out by its distance from the centre.
                var disc = random.InsideUnitCircle();
                var tilt = MathF.Tan(Math.Clamp(shape.Angle, 0f, 89f) * MathEx.Deg2Rad);
                var direction = Vector3.Normalize(new Vector3(disc.X * tilt, disc.Y * tilt, 1f));
                return (new Vector3(disc.X * shape.Radius, disc.Y * shape.Radius, 0f), direction);
            }
        }
    }

    /// <summary>A particle's position in world space, whichever space the system simulates in.</summary>
    public Vector3 GetWorldPosition(in Particle particle) =>
        SimulationSpace == SimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);
}
