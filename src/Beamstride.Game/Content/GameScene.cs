using System.Numerics;
using Beamstride.Engine.Cameras;
using Beamstride.Game.Core.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Audio;
using Beamstride.Game.Content.Effects;
using Beamstride.Game.Content.Interface;
using Beamstride.Game.Content.Shop;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;
using Beamstride.Game.Powers;

namespace Beamstride.Game.Content;

/// <summary>
/// The game's one scene: all content registered, the seven managers, the camera rig, the
/// interface canvas, and the scene data the managers are given. The managers then build the first
/// level run themselves when the scene starts.
/// </summary>
/// <remarks>
/// Nothing here depends on the order in which the scene wakes its objects: every reference a
/// manager needs from the scene data is set here, before the scene starts, and whatever a manager
/// finds for itself (cameras by tag, the confetti under the main camera) already exists by then.
/// </remarks>
public static class GameScene
{
    public const string MainCameraName = "Main Camera";

    /// <summary>The main camera's place behind and high above the character: a portrait framing with the laser's whole circle in view.</summary>
    public static readonly Vector3 MainFollowOffset = new(0f, 17f, -8.5f);

    /// <summary>Where the win camera looks from: low, in front of the character, which turns to face the camera when it wins.</summary>
    public static readonly Vector3 WinFollowOffset = new(0f, 2.8f, -6.2f);

    /// <summary>
    /// Where the win camera looks, above the character's feet: high enough that the hearts sit a
    /// third of the way down the picture, leaving room over them for the messages of the win
    /// ("BOSS DEFEATED!") under the level bar.
    /// </summary>
    public static readonly Vector3 WinLookOffset = new(0f, 1.7f, 0f);

    /// <summary>The lose camera: high overhead, looking down on the fallen character.</summary>
    public static readonly Vector3 LoseFollowOffset = new(0f, 19f, -3.5f);

    public const float MainFieldOfView = 50f;

    /// <summary>The main menu's own shot: the run camera's view slid over until the upgrade building's sign is in the clear.</summary>
    public const string MenuCameraTag = "MenuVCAM";

    /// <summary>Where the main camera looks, above the character's feet and a little ahead.</summary>
    public static readonly Vector3 MainLookOffset = new(0f, 0.6f, 0.5f);

    /// <summary>The colour behind everything; the sea covers most of the view, this shows only far off.</summary>
    public static readonly Color SkyColor = Palette.Hex("#8FD8FF");

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.MakeCurrent();

        // Building the game scene is what a launch is; reading the save data later counts nothing.
        PlayerPreferences.Of(scene).CountLaunch();
        var levels = GameContent.Register(scene.Resources);
        GameCanvas.RegisterContent(scene.Resources);

        var gameplay = Manager<GameplayManager>(scene, "GameplayManager");
        var levelManager = Manager<LevelManager>(scene, "LevelManager");
        levelManager.numLevels = levels;

        // The first level is the tutorial: once every level has been played it is left out.
        levelManager.numSkipLevels = 1;
        GameAudioData.Configure(Manager<AudioManager>(scene, "AudioManager"));
        Manager<AnimationManager>(scene, "AnimationManager");
        var shop = Manager<ShopManager>(scene, "ShopManager");
        ShopCatalogue.Fill(shop, scene.Resources);
        ShopScreen.Attach(shop, scene.Resources);
        Manager<BestAdManager>(scene, "BestAdManager");

        BuildCameras(scene);

        var canvas = GameCanvas.Build(scene);
        gameplay.playerSpawnPoint = Vector3.Zero;
        gameplay.levelProgress = canvas.GetComponentInChildren<LevelProgressController>(includeInactive: true);
        gameplay.gameTouchListener = canvas.Transform.FindObjectWithName(GameCanvas.TouchListenerName);
        gameplay.upgradeUi = canvas.GetComponentInChildren<UpgradeUIController>(includeInactive: true);
        gameplay.flagIcons = ResourceLoader.LoadFlagIcons(scene);
    }

    private static T Manager<T>(Scene scene, string name) where T : Behaviour, new() =>
        new GameObject(name, scene).AddComponent<T>();

    private static void BuildCameras(Scene scene)
    {
        // Enemies come from every side, so the view is steep and centred on the character: the
        // laser's whole circle stays on screen whichever way the road turns.
        var main = VirtualCam(scene, "MainVCAM", MainFollowOffset, MainLookOffset, MainFieldOfView, 10);

        // The shake is the main camera's noise; the game raises its gains, and they start still.
        // A hit shakes at gain 2 and speed 0.09, a boss's step at 4 and 0.08: about 9 Hz, a
        // quarter to half a unit and a degree or two.
        main.Noise.AmplitudeGain = 0f;
        main.Noise.FrequencyGain = 0f;
        main.Noise.PositionAmplitude = new Vector3(0.12f, 0.12f, 0.05f);
        main.Noise.RotationAmplitude = new Vector3(0.6f, 0.6f, 0.4f);
        main.Noise.Frequency = 100f;

        VirtualCam(scene, "EndVCAMWin", WinFollowOffset, WinLookOffset, 42f, 9);
        VirtualCam(scene, "EndVCAMLose", LoseFollowOffset, Vector3.Zero, 45f, 9);

        // The menu's shot is shown by the game only while a level waits for its first touch. A new
        // level cuts straight to it (the last level's close-up has nothing to do with the new
        // island, and a sweep from it would slide the world under the fading-in level row); the
        // first touch blends from it to the run's shot.
        var menu = VirtualCam(scene, MenuCameraTag, MainFollowOffset, MainLookOffset, MainFieldOfView, 0);
        menu.BlendIn = new CameraBlend(BlendStyle.Cut, 0f);
        var framing = menu.GameObject.AddComponent<MenuFraming>();
        framing.followOffset = MainFollowOffset;
        framing.lookAtOffset = MainLookOffset;

        var cameraObject = new GameObject(MainCameraName, scene) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = MainFollowOffset;
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = MainFieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 250f;
        camera.BackgroundColor = SkyColor;
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 0.9f);

        EffectTemplates.Confetti(new ContentKit(), cameraObject.Transform);
    }

    private static VirtualCamera VirtualCam(Scene scene, string tag, Vector3 offset, Vector3 lookOffset, float fieldOfView, int priority)
    {
        var obj = new GameObject(tag, scene) { Tag = tag };

        // Until it has someone to follow the shot stands over the island's middle.
        obj.Transform.Position = offset;
        obj.Transform.LookAt(lookOffset);
        var cam = obj.AddComponent<VirtualCamera>();
        cam.FollowOffset = offset;
        cam.LookAtOffset = lookOffset;
        cam.FieldOfView = fieldOfView;
        cam.Priority = priority;
        cam.FollowDamping = 0.08f;
        return cam;
    }
}
