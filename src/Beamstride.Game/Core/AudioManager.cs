namespace Beamstride.Game.Core;

/// <summary>
/// The manager of sound and music. For now it only takes its place in the registry and loads the other
/// managers on its first frame.
/// </summary>
public class AudioManager : DuoBehaviour
{
    protected override void Awake()
    {
        RootManager.audioManager = this;
    }

    protected override void Start()
    {
        LoadManagers();
    }
}
