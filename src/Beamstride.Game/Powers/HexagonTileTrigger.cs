using Beamstride.Engine.Core;
using Beamstride.Engine.Physics;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Powers;

/// <summary>
/// What touches a hexagon tile: the player character's body entering the tile's trigger. Enemies,
/// bullets and the rest walk or fly over the tiles without a reaction.
/// </summary>
public class HexagonTileTrigger : Behaviour
{
    [NonSerialized]
    private HexagonController? _tile;

    protected override void Awake() => _tile = GetComponent<HexagonController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_tile is not null && IsPlayer(other))
        {
            _tile.HexagonTouched();
        }
    }

    private static bool IsPlayer(Collider other) =>
        other.GameObject.CompareTag(Tags.Player) || (other.AttachedRigidbody is { } body && body.GameObject.CompareTag(Tags.Player));
}
