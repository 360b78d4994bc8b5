/*
 * Checks KeyMap in both directions: each engine key must survive the trip to raylib and back, and
 * chosen raylib keys must give the expected engine key.
 */
using Beamstride.Desktop.Input;
using Beamstride.Engine.Input;
using Raylib_cs;

namespace Beamstride.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key_and_comes_back()
    {
        // Key.None is left out because it is the answer for unmapped raylib keys, as with Kp5
        // below. Walking the enum brings newly added keys under the test.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var raylib = keys.Select(KeyMap.ToRaylib).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, raylib);
        // Two engine keys on one raylib key would shrink the distinct count, and the way back
        // could return only one of them.
        Assert.Equal(raylib.Count, raylib.Distinct().Count());
        foreach (var key in keys)
        {
            Assert.Equal(key, KeyMap.ToEngine(KeyMap.ToRaylib(key)));
        }
    }

    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Kp5, Key.None)] // keys the game never asks about
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void Raylib_keys_map_to_the_same_engine_keys(KeyboardKey raylib, Key engine)
    {
        Assert.Equal(engine, KeyMap.ToEngine(raylib));
    }
}
