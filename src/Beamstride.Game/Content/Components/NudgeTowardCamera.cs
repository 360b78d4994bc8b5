using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Components;

/// <summary>
/// Keeps its object a little in front of its parent as the camera sees it, so a message or marker
/// over a character is never hidden inside the character's own head, whichever way it faces.
/// </summary>
public sealed class NudgeTowardCamera : Behaviour
{
    /// <summary>How far towards the camera, in world units.</summary>
    public float distance = 1f;

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null || Scene is not { } scene || Camera.Main(scene) is not { } camera)
        {
            return;
        }

        Transform.Position = parent.Position - (camera.Transform.Forward * distance);
    }
}
