using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Components;

/// <summary>
/// Turns its object to the main camera's rotation every frame, so what is laid out along its x
/// (a flag beside a name) stays beside it on screen however the character under it turns.
/// </summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        if (Scene is { } scene && Camera.Main(scene) is { } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
