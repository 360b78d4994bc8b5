namespace Beamstride.Game.Core;

/// <summary>
/// The manager of the level run. For now it only takes its place in the registry and loads the other
/// managers on its first frame.
/// </summary>
public class GameplayManager : DuoBehaviour
{
    protected override void Awake()
    {
        RootManager.gameplayManager = this;
    }

    protected override void Start()
    {
        LoadManagers();
    }
}
