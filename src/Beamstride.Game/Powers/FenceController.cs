using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>
/// The fence power around the player. Only the type exists so far, so that the run can declare
/// where it keeps the active fence; the fences come with the fence work.
/// </summary>
public class FenceController : DuoBehaviour
{
}
