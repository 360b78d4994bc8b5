using System.Text;
using Beamstride.Engine.Core;
using Beamstride.Engine.Resources;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Enemies;

/// <summary>
/// Hands out random enemy names from the "Util/EnemyNames" text, one name a line, each styled with
/// a random capitalisation and stripped of its spaces. One per scene (<see cref="Of"/>), drawing
/// from a random stream of its own so names never shift the scene's other draws.
/// </summary>
public sealed class NameGenerator
{
    /// <summary>Names the random stream the names are drawn from.</summary>
    public const int NameStream = 0x4E414D45;

    /// <summary>The lines of the names text.</summary>
    public readonly string[] names;

    private readonly RandomSource _random;
    private readonly int _distinctCount;

    /// <summary>
    /// The names from <paramref name="text"/>, split at every line feed and nothing else: a carriage
    /// return stays part of its name and an empty last line is an entry of its own, as in the file.
    /// </summary>
    public NameGenerator(string text, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(random);
        names = text.Split('\n');
        _random = random;
        _distinctCount = new HashSet<string>(names, StringComparer.Ordinal).Count;
    }


    /// <summary>The scene's generator, loading the names text the first time it is asked for.</summary>
    /// <exception cref="FileNotFoundException">The scene's content has no names text.</exception>
    public static NameGenerator Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Services.GetOrAdd(static s =>
        {
            var asset = s.Resources.Load<TextAsset>(ResourcePaths.EnemyNames)
                ?? throw new FileNotFoundException(ResourceLoader.MissingFileMessage, ResourcePaths.EnemyNames);
            return new NameGenerator(asset.Text, RandomSource.Derive(s.Seed, NameStream));
        });
    }

    /// <summary><paramref name="count"/> different lines, in random order, each styled and without spaces.</summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// <paramref name="count"/> is negative or more than the text has different lines: the draw
    /// could never finish, so it is refused rather than left to spin.
    /// </exception>
    public string[] GetRandomEnemyNames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _distinctCount);

        var chosen = new string[count];
        var taken = new HashSet<string>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            string pick;
            do
            {
                pick = names[_random.Range(0, names.Length)];
            }
            while (!taken.Add(pick));

            chosen[i] = pick;
        }

        for (var i = 0; i < count; i++)
        {
            chosen[i] = FormatEnemyName(chosen[i]).Replace(" ", string.Empty, StringComparison.Ordinal);
        }

        return chosen;
    }

    /// <summary>
    /// One in ten names alternates its case (upper at even places), one in ten shouts, four in ten
    /// stay as written and four in ten come out in lower case.
    /// </summary>
    public string FormatEnemyName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var roll = _random.Range(0, 10);
        return roll switch
        {
            0 => Alternate(name),
            1 => name.ToUpperInvariant(),
            <= 5 => name,
            _ => name.ToLowerInvariant(),
        };
    }

    private static string Alternate(string name)
    {
        var builder = new StringBuilder(name.Length);
        for (var i = 0; i < name.Length; i++)
        {
            builder.Append(i % 2 == 0 ? char.ToUpperInvariant(name[i]) : char.ToLowerInvariant(name[i]));
        }

        return builder.ToString();
    }
}
