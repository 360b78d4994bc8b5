using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Game.Core;

namespace Beamstride.Game.Autoplay;

/// <summary>
/// The built-in player's visits to the shop between runs: now and then it opens the shop from the
/// main menu, buys and wears an item it can afford, and closes the shop again. Still to come.
/// </summary>
public sealed class ShopVisit
{
    private readonly Scene _scene;

    public ShopVisit(Scene scene) => _scene = scene;

    /// <summary>
    /// Where to tap next while a visit is under way, or null when the shop needs nothing now (no visit
    /// is due, or one just ended). Called on the main menu only, before the tap that starts a run.
    /// </summary>
    public Vector2? NextTap(RootManager root) => null;
}
