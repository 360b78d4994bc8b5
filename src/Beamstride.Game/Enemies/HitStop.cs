using Beamstride.Engine.Core;
using Beamstride.Game.Core;

namespace Beamstride.Game.Enemies;

/// <summary>
/// A blink of slow motion when a blow lands (a kill, a hit taken): the game runs at a tenth of its
/// speed for a few hundredths of a real second and then carries on, which gives the blow its
/// weight. It works through the scene's time scale and only ever takes it from 1 and back to 1.
/// </summary>
/// <remarks>
/// <para>
/// It starts only in a level run in play and while the game runs at full speed: never during the
/// pause or the level-up choice (both hold the time scale at 0), and never on top of another
/// stop. Whoever changes the time scale while a stop runs wins: the stop then ends without
/// touching it, so opening the level-up choice or the pause in that moment holds as it should.
/// </para>
/// <para>
/// The interface and the finger go on through a stop (the game is slowed, never frozen). After
/// a stop a short rest follows in which no other starts, so a crowd cut down in a sweep does not
/// stutter the game. It counts real time, so the same frames of a replay stop the same way.
/// </para>
/// </remarks>
public sealed class HitStop : IUpdateSystem
{
    /// <summary>How fast the game runs during a stop.</summary>
    public const float SlowScale = 0.1f;

    /// <summary>Real seconds after a stop in which no other one starts.</summary>
    public const float RestSeconds = 0.3f;

    private readonly Scene _scene;
    private double _until;
    private double _restUntil;

    private HitStop(Scene scene) => _scene = scene;

    /// <summary>True while a stop slows the game.</summary>
    public bool IsStopping { get; private set; }

    /// <summary>Stops started in this scene.</summary>
    public int Count { get; private set; }

    public static HitStop Of(Scene scene) => scene.GetOrAddSystem(static s => new HitStop(s));

    /// <summary>Slows the game for <paramref name="seconds"/> of real time, if a stop may start now.</summary>
    /// <returns>Whether it started.</returns>
    public bool Request(float seconds)
    {
        var clock = _scene.Clock;
        var now = clock.UnscaledTimeAsDouble;
        if (seconds <= 0f || IsStopping || now < _restUntil || clock.TimeScale != 1f || !IsInPlay())
        {
            return false;
        }

        clock.TimeScale = SlowScale;
        IsStopping = true;
        Count++;
        _until = now + seconds;
        _restUntil = _until + RestSeconds;
        return true;
    }

    public void Update()
    {
        if (!IsStopping)
        {
            return;
        }

        var clock = _scene.Clock;
        if (clock.TimeScale != SlowScale)
        {
            // Someone else set the pace meanwhile (the pause, the level-up choice): theirs holds.
            IsStopping = false;
            return;
        }

        if (clock.UnscaledTimeAsDouble + 1e-9 >= _until)
        {
            clock.TimeScale = 1f;
            IsStopping = false;
        }
    }

    private bool IsInPlay()
    {
        var gameplay = RootManager.Of(_scene).gameplayManager;
        return gameplay is not null && gameplay.gameState == GameState.InGame && !gameplay.gamePaused;
    }
}
