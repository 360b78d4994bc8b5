using Beamstride.Engine.Core;

namespace Beamstride.Game.UI;

/// <summary>The one check every section controller makes of what the canvas builder handed it.</summary>
internal static class SectionChildren
{
    /// <summary><paramref name="child"/>, or a loud content error naming the section and the missing child.</summary>
    /// <exception cref="KeyNotFoundException"><paramref name="child"/> was never handed over.</exception>
    public static T Require<T>(Component section, T? child, string name) where T : EngineObject =>
        child ?? throw Missing(section, name);

    /// <summary>Every entry of <paramref name="children"/>, of which there must be <paramref name="count"/>.</summary>
    /// <exception cref="KeyNotFoundException">An entry is missing.</exception>
    public static void RequireAll<T>(Component section, T?[] children, int count, string name) where T : EngineObject
    {
        if (children.Length != count)
        {
            throw Missing(section, $"{count} {name} (it has {children.Length})");
        }

        for (var i = 0; i < children.Length; i++)
        {
            if (children[i] is null)
            {
                throw Missing(section, $"{name}[{i}]");
            }
        }
    }

    public static KeyNotFoundException Missing(Component section, string name) =>
        new($"The interface element '{section.Name}' has no child {name}.");
}
