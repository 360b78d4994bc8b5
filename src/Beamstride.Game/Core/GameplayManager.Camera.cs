using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Game.Core.Cameras;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Content;

namespace Beamstride.Game.Core;

// The camera rig of the run: which virtual camera is shown, whom they follow, and the shakes.
public partial class GameplayManager
{
    /// <summary>
    /// Shakes the main camera: the amplitude rises from 0 to <paramref name="shakePower"/> over half of
    /// <paramref name="shakeDuration"/> and falls back to 0 over the other half, at frequency
    /// <paramref name="shakeSpeed"/>, which stays set afterwards.
    /// </summary>
    public void CamShake(float shakePower, float shakeDuration, float shakeSpeed) =>
        _cameraRig.Shake(mainVCAMshake, shakePower, shakeDuration, shakeSpeed, Scene);

    private VirtualCamera? _menuVCAM;

    private void BindCameraTo(Transform cameraOwner)
    {
        RunCameraRig.Bind(cameraOwner, mainVCAM, endVCAMWin, endVCAMLose);
        RunCameraRig.Bind(cameraOwner, _menuVCAM, null, null);
    }

    private void SwitchCameraTo(CameraState camState)
    {
        cameraState = camState;
        RunCameraRig.Show(camState, mainVCAM, endVCAMWin, endVCAMLose);
        ShowMenuFraming(camState == CameraState.Default && gameState == GameState.MainMenu);
    }

    /// <summary>
    /// The main menu's shot over everything while a level waits for its first touch (it frames the
    /// upgrade building's sign too); off, the run's cameras show as the game switches them.
    /// </summary>
    private void ShowMenuFraming(bool show)
    {
        if (!_menuVCAM.Exists())
        {
            return;
        }

        _menuVCAM.Priority = show ? RunCameraRig.MenuPriority : 0;
    }

    private void FindVirtualCameras()
    {
        var scene = Scene!;
        mainVCAM = scene.FindWithTag(Tags.MainVCAM)?.GetComponent<VirtualCamera>();
        endVCAMWin = scene.FindWithTag(Tags.EndVCAMWin)?.GetComponent<VirtualCamera>();
        endVCAMLose = scene.FindWithTag(Tags.EndVCAMLose)?.GetComponent<VirtualCamera>();
        mainVCAMshake = mainVCAM?.Noise;
        _menuVCAM = scene.FindWithTag(GameScene.MenuCameraTag)?.GetComponent<VirtualCamera>();
        RunCameraRig.Still(mainVCAMshake);
    }
}
