using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Effects;

/// <summary>
/// The coin icons that fly from a point on the screen into the coin counter: each grows in at its
/// start, drifts out to a spread point, then flies to the counter's icon and is gone, and the
/// counter bumps as it lands.
/// </summary>
/// <remarks>
/// A fight picks up a coin every few frames, so the copies of the counter's icon are kept when they
/// land and handed out again, each with its tween callbacks bound once: once a few are warm, a
/// flight allocates nothing. A kept copy only has its picture switched off (switching its object
/// off and on would cost the scene's activation pass), and goes back to the top of the drawing
/// order when it flies again, as a fresh copy would.
/// </remarks>
public sealed class CoinFlights
{
    public const float StepSeconds = 0.65f;
    public const float PauseSeconds = 0.065f;
    public const float FlightScale = 0.5f;

    /// <summary>How far above the start point, in screen pixels, an icon appears.</summary>
    public const float RiseAbove = 100f;

    private readonly Transform _parent;
    private readonly Image _icon;
    private readonly Action _landed;
    private readonly Stack<Flight> _free = new();

    /// <param name="parent">Where the copies live (the interface's root).</param>
    /// <param name="icon">The counter's icon: what is copied and where the copies fly.</param>
    /// <param name="landed">Run each time an icon reaches the counter.</param>
    public CoinFlights(Transform parent, Image icon, Action landed)
    {
        _parent = parent;
        _icon = icon;
        _landed = landed;
    }

    /// <summary>Icons in the air.</summary>
    public int InFlight { get; private set; }

    /// <summary>Copies made so far (flying or kept for the next flight).</summary>
    public int Made { get; private set; }

    /// <summary>
    /// Flies one icon from <paramref name="screenPoint"/> (raised by <see cref="RiseAbove"/>) out by
    /// <paramref name="spread"/> and into the counter's icon; with <paramref name="skipFirstStep"/>
    /// it starts full size at the raised point and heads for the counter at once.
    /// </summary>
    public void Fly(Vector3 screenPoint, Vector2 spread, bool skipFirstStep)
    {
        var flight = Take();
        var icon = flight.Image!;
        var t = icon.Transform;
        icon.GameObject.SetActive(true);
        t.SetAsLastSibling();
        icon.Sprite = _icon.Sprite;
        icon.Color = _icon.Color;
        icon.Enabled = true;
        flight.Target = _icon.Transform.Position;
        InFlight++;

        var start = new Vector3(screenPoint.X, screenPoint.Y + RiseAbove, screenPoint.Z);
        t.Position = start;
        if (skipFirstStep)
        {
            t.LocalScale = new Vector3(FlightScale);
            flight.ToCounter(0f);
            return;
        }

        t.LocalScale = Vector3.Zero;
        t.TweenScale(FlightScale, StepSeconds).SetEase(Ease.OutSine);
        t.TweenMove(start + new Vector3(spread.X, spread.Y, 0f), StepSeconds).SetEase(Ease.OutSine).OnComplete(flight.Spread);
    }

    private Flight Take()
    {
        while (_free.Count > 0)
        {
            var kept = _free.Pop();
            if (kept.Image.Exists())
            {
                return kept;
            }
        }

        var copy = _parent.GameObject.Scene!.Instantiate(_icon.GameObject, _parent);
        Made++;
        return new Flight(this, copy.GetComponent<Image>()!);
    }

    private void Land(Flight flight)
    {
        InFlight--;
        _landed();
        if (flight.Image.Exists())
        {
            // Switched off whole, as every other pool's spares wait: a kept icon is not part of
            // the interface until it flies again.
            flight.Image.Enabled = false;
            flight.Image.GameObject.SetActive(false);
            _free.Push(flight);
        }
    }

    private sealed class Flight
    {
        public readonly Image Image;
        public Vector3 Target;
        public readonly Action Spread;
        private readonly Action _arrived;
        private readonly CoinFlights _owner;

        public Flight(CoinFlights owner, Image image)
        {
            _owner = owner;
            Image = image;
            Spread = () => ToCounter(PauseSeconds);
            _arrived = () => _owner.Land(this);
        }

        public void ToCounter(float delay)
        {
            if (!Image.Exists())
            {
                _owner.InFlight--;
                return;
            }

            Image.Transform.TweenMove(Target, StepSeconds).SetEase(Ease.OutSine).SetDelay(delay).OnComplete(_arrived);
        }
    }
}
