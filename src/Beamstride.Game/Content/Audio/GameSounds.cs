using Beamstride.Engine.Audio;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Audio;

/// <summary>
/// The game's clips by name, synthesised the first time each is asked for and kept for the life of
/// the app (rendering the music takes a noticeable fraction of a second; a clip is never rendered twice).
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, AudioClip> s_cache = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>Every sound effect's name.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = [.. SoundEffects.Recipes.Keys];

    /// <summary>Every music loop's name.</summary>
    public static IReadOnlyList<string> MusicNames => SoundNames.Music;

    /// <summary>The clip called <paramref name="name"/>; <see cref="KeyNotFoundException"/> for a name the game has no sound for.</summary>
    public static AudioClip Get(string name)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(name, out var clip))
            {
                clip = new AudioClip(name, Render(name), channels: 1, frequency: Synth.SampleRate);
                s_cache[name] = clip;
            }

            return clip;
        }
    }

    /// <summary>Renders the samples afresh, bypassing the cache (tests use it to show rendering is repeatable).</summary>
    internal static float[] Render(string name) => name switch
    {
        SoundNames.MainGameMusic => MusicLoops.MainGame(),
        SoundNames.MainMenuMusic => MusicLoops.MainMenu(),
        _ when SoundEffects.Recipes.TryGetValue(name, out var recipe) => recipe(),
        _ => throw new KeyNotFoundException($"The game has no sound called \"{name}\"."),
    };
}
