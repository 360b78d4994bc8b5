using Beamstride.Engine.Core;

namespace Beamstride.Game.Content.Props;

/// <summary>Marks the solid part of a prop standing on the field, so a chasing character knows to go round it rather than push on.</summary>
public sealed class PropBody : Component
{
}
