using Beamstride.Engine.Resources;

namespace Beamstride.Game.Content.Interface;

/// <summary>The templates of the pop-up, the transition cover and the tap prompt. Still to come.</summary>
internal static class InterfaceModules
{
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
    }
}
