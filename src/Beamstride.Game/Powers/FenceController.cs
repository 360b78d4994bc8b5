using Beamstride.Game.Core;

namespace Beamstride.Game.Powers;

/// <summary>One fence set of the fence power: its pieces are walls with hit points.</summary>
public class FenceController : DuoBehaviour
{
    /// <summary>Grows the set into place (true) or shrinks and hides it (false).</summary>
    public void AnimateFence(bool isActive)
    {
        // SKELETON: the fence work fills this in.
    }
}
