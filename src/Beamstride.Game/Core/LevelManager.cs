namespace Beamstride.Game.Core;

/// <summary>
/// The manager of the level progression. For now it only takes its place in the registry and loads the other
/// managers on its first frame.
/// </summary>
public class LevelManager : DuoBehaviour
{
    protected override void Awake()
    {
        RootManager.levelManager = this;
    }

    protected override void Start()
    {
        LoadManagers();
    }
}
