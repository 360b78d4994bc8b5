using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Powers.Zone;

/// <summary>
/// The coins an upgrade zone sends hopping from the player to its building: each grows on the way
/// up, shrinks on the way down and is gone when it lands, and the building swells and bounces back
/// to its resting size as it arrives. The tween callbacks of a flight are bound once to a pooled
/// record, so flying a coin costs the coin's object and nothing more.
/// </summary>
public sealed class ZoneCoinFlights
{
    private const float RaiseY = 1f;
    private const float JumpPower = 2f;
    private const float JumpSeconds = 0.75f;
    private const float SmallScale = 0.125f;
    private const float LargeScale = 0.25f;
    private const float HalfFlight = JumpSeconds * 0.5f;
    private const float BuildingSwell = 60f;
    private const float BuildingPulseSeconds = 0.25f;

    /// <summary>The uniform scale the zone's building rests at between coins.</summary>
    public const float BuildingRestScale = 55f;

    private readonly Stack<Flight> _pool = new();

    /// <summary>
    /// Sends a copy of <paramref name="coinTemplate"/> from <paramref name="from"/> (raised by one)
    /// to <paramref name="building"/> (raised by one), as a child of <paramref name="parent"/>.
    /// </summary>
    public GameObject Fly(Scene scene, GameObject coinTemplate, Transform? parent, Vector3 from, GameObject building)
    {
        var coin = scene.Instantiate(coinTemplate, from + new Vector3(0f, RaiseY, 0f), Quaternion.Identity, parent);
        var flight = _pool.Count > 0 ? _pool.Pop() : new Flight(this);
        flight.Coin = coin;
        flight.Building = building;
        flight.Open = 2;

        var t = coin.Transform;
        t.TweenJump(building.Transform.Position + new Vector3(0f, RaiseY, 0f), JumpPower, 1, JumpSeconds).OnComplete(flight.Landed);
        t.LocalScale = new Vector3(SmallScale);
        t.TweenScale(LargeScale, HalfFlight).OnComplete(flight.Grown);
        return coin;
    }

    private void Return(Flight flight)
    {
        flight.Coin = null;
        flight.Building = null;
        _pool.Push(flight);
    }

    private sealed class Flight
    {
        public GameObject? Coin;
        public GameObject? Building;

        // The landing and the coin's last shrink end on the same frame in either order; the record
        // goes back to the pool once both have run.
        public int Open;
        public readonly Action Landed;
        public readonly Action Grown;
        public readonly Action Shrunk;
        private readonly ZoneCoinFlights _owner;

        public Flight(ZoneCoinFlights owner)
        {
            Landed = () =>
            {
                if (Building.Exists())
                {
                    Building.Transform.TweenScale(BuildingRestScale, BuildingPulseSeconds)
                        .From(new Vector3(BuildingSwell))
                        .SetEase(Ease.OutBounce);
                }

                Close();
            };
            Grown = () =>
            {
                if (Coin.Exists())
                {
                    Coin.Transform.TweenScale(SmallScale, HalfFlight).OnComplete(Shrunk);
                }
            };
            Shrunk = () =>
            {
                if (Coin.Exists())
                {
                    Coin.Scene!.Destroy(Coin);
                }

                Close();
            };
            _owner = owner;
        }

        private void Close()
        {
            if (--Open == 0)
            {
                _owner.Return(this);
            }
        }
    }
}
