using Beamstride.Engine.Core;

namespace Beamstride.Game.UI;

/// <summary>
/// Puts the end-of-level screen up under the interface and takes it down: a new screen from the
/// template for every end of level, removed again by the next switch to the menu or a run.
/// </summary>
public sealed class EndLevelScreenHost
{
    private readonly Transform _parent;

    public EndLevelScreenHost(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _parent = parent;
    }

    /// <summary>A new screen from <paramref name="template"/>, placed under the interface as the template places it.</summary>
    /// <exception cref="InvalidOperationException">The template carries no <see cref="EndLevelUIController"/>.</exception>
    public EndLevelUIController Open(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var screen = _parent.Scene!.Instantiate(template, _parent);
        return screen.GetComponent<EndLevelUIController>()
            ?? throw new InvalidOperationException($"The end-of-level template '{template.Name}' has no {nameof(EndLevelUIController)}.");
    }

    /// <summary>Removes <paramref name="screen"/>; nothing when it is already gone.</summary>
    public void Close(EndLevelUIController? screen)
    {
        if (screen.Exists())
        {
            _parent.Scene!.Destroy(screen.GameObject);
        }
    }
}
