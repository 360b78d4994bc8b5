using Beamstride.Game.Core;

namespace Beamstride.Game.Player;

/// <summary>
/// The laser's hit tester on a character's laser object. Only the type exists so far, so that
/// <see cref="CharMovement.slicer"/> can be declared; the hit test and the reaction to slicing
/// come with the laser work.
/// </summary>
public class Slicer : DuoBehaviour
{
}
