using Beamstride.Engine.Core;

namespace Beamstride.Engine.Physics;

/// <summary>A shape that takes part in contacts and queries. Solid colliders push; triggers only report.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}
