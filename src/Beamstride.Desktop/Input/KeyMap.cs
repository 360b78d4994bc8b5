using Beamstride.Engine.Input;
using Raylib_cs;

namespace Beamstride.Desktop.Input;

/// <summary>The engine's keys and the window system's (Raylib's) key codes, both ways.</summary>
public static class KeyMap
{
    private static readonly (Key Engine, KeyboardKey Raylib)[] s_pairs = BuildPairs();
    private static readonly Dictionary<KeyboardKey, Key> s_toEngine = s_pairs.ToDictionary(p => p.Raylib, p => p.Engine);

    /// <summary>Every key the engine knows, with its Raylib code.</summary>
    public static IReadOnlyList<(Key Engine, KeyboardKey Raylib)> Pairs => s_pairs;

    /// <summary>The engine key for a Raylib code; <see cref="Key.None"/> for keys the game never asks about.</summary>
    public static Key ToEngine(KeyboardKey key) => s_toEngine.GetValueOrDefault(key, Key.None);

    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (engine, raylib) in s_pairs)
        {
            if (engine == key)
            {
                return raylib;
            }
        }

        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] BuildPairs()
    {
        var pairs = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
        };

        // Function keys, letters and digits are consecutive in both enumerations.
        for (var i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        for (var i = 0; i < 26; i++)
        {
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        return pairs.ToArray();
    }
}
