using Beamstride.Engine.Core;

namespace Beamstride.Engine.Slicing;

/// <summary>
/// Keeps an object and everything under it out of a blade's cut: not cut, not hidden, its colliders
/// left on. For things that leave the body their own way when it is cut (a hat that flies off).
/// </summary>
public sealed class SliceExempt : Component
{
}
