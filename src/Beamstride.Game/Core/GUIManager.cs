namespace Beamstride.Game.Core;

/// <summary>
/// The manager of the interface. For now it only takes its place in the registry and loads the other
/// managers on its first frame.
/// </summary>
public class GUIManager : DuoBehaviour
{
    protected override void Awake()
    {
        RootManager.uiManager = this;
    }

    protected override void Start()
    {
        LoadManagers();
    }
}
