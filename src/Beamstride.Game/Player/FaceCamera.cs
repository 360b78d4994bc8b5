using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Player;

/// <summary>Keeps a label turned to the camera: looking at the camera points its back there, so it turns half round.</summary>
public class FaceCamera : Behaviour
{
    protected override void Update()
    {
        var scene = Scene;
        if (scene is null || Camera.Main(scene) is not { } camera)
        {
            return;
        }

        var transform = Transform;
        transform.LookAt(camera.Transform.Position);
        transform.Rotate(0f, 180f, 0f);
    }
}
