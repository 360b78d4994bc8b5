namespace Beamstride.Game.Tests.TestSupport;

/// <summary>
/// The manager registry is static, so every test that builds managers joins this collection and
/// runs alone, never beside another test that registers managers of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ManagersCollection
{
    public const string Name = "Managers";
}
