using Beamstride.Engine.Core;

namespace Beamstride.Engine.Physics;

/// <summary>What a solid contact reports to each side: the other collider and its object.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
