namespace Beamstride.Game.Core;

/// <summary>
/// The manager of rewards and the unlock item. For now it only takes its place in the registry and loads the other
/// managers on its first frame.
/// </summary>
public class BestAdManager : DuoBehaviour
{
    protected override void Awake()
    {
        RootManager.Of(this).adManager = this;
    }

    protected override void Start()
    {
        LoadManagers();
    }
}
