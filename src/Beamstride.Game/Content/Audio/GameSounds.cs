using Beamstride.Engine.Audio;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Content.Audio;

/// <summary>
/// The game's clips by name, kept for the life of the app. A clip is handed out at once and its
/// samples synthesised only when something first needs them (the music takes a noticeable fraction of
/// a second; a clip is never rendered twice), so that building the scene costs no synthesis at all and
/// the host decides what to make ahead, and where.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, AudioClip> s_cache = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();
    private static readonly HashSet<string> s_knownNames = [.. SoundEffects.Recipes.Keys, .. SoundNames.Music];

    /// <summary>Every sound effect's name.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = [.. SoundEffects.Recipes.Keys];

    /// <summary>Every music loop's name.</summary>
    public static IReadOnlyList<string> MusicNames => SoundNames.Music;

    /// <summary>
    /// Every clip in the order a window wants them made: the menu's music first, since it plays as the
    /// game opens, then the level's music, then the effects.
    /// </summary>
    public static IReadOnlyList<string> WindowOrder { get; } =
        [SoundNames.MainMenuMusic, .. SoundNames.Music.Where(m => m != SoundNames.MainMenuMusic), .. SoundEffects.Recipes.Keys];

    /// <summary>The clip called <paramref name="name"/>; <see cref="KeyNotFoundException"/> for a name the game has no sound for.</summary>
    public static AudioClip Get(string name)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(name, out var clip))
            {
                if (!s_knownNames.Contains(name))
                {
                    throw new KeyNotFoundException($"The game has no sound called \"{name}\".");
                }

                clip = new AudioClip(name, () => Render(name), channels: 1, frequency: Synth.SampleRate);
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
