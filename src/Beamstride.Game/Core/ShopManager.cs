namespace Beamstride.Game.Core;

/// <summary>
/// The manager of the cosmetic shop. For now it only takes its place in the registry and, when
/// the shop exists, loads the other managers on its first frame.
/// </summary>
public class ShopManager : DuoBehaviour
{
    /// <summary>Whether the shop exists; without it the manager does nothing after registering.</summary>
    public bool shopActive = true;

    protected override void Awake()
    {
        RootManager.Of(this).shopManager = this;
    }

    protected override void Start()
    {
        if (shopActive)
        {
            LoadManagers();
        }
    }
}
