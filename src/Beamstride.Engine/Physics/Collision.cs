using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Physics;

/// <summary>
/// What a solid contact reports to one side: the other collider, its object and body, and where
/// they touch. The engine reuses these objects: read them inside the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The deepest point of the contact in world space, as found at the start of the step.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit contact normal pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The other side's velocity minus this side's, as they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
