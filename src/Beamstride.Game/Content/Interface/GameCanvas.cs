using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;
using Beamstride.Game.Powers;
using Beamstride.Game.UI;
using Beamstride.Game.UI.Pause;
using Beamstride.Game.UI.Modules;
using Beamstride.Game.Core.Names;

using static Beamstride.Game.Content.Interface.CanvasParts;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The game's interface canvas, built in code: every screen section with its controller, the
/// level-progress display, the start-touch area, and the templates of the two main-menu switches and
/// the end-of-level screen. Each section's controller is handed its children here, and the
/// <see cref="InterfaceLayout"/> on the root hands the sections to <see cref="GUIManager"/>.
/// </summary>
/// <remarks>
/// <para>Call <see cref="RegisterContent"/> on the scene's registry, then <see cref="Build"/>. The tree:</para>
/// <code>
/// GameCanvas (Canvas, UISafeArea, InterfaceLayout, GUIManager)
///   Pulse                        the screen pulse: a vignette on the world view, under the interface
///   GameTouchListener            full-screen, see-through; a press starts the run
///   SafeArea
///     DIMBg                      black, hidden
///     LevelsSection              (LevelsSectionController) LevelProgress (slider), ShineEffect, ChestIcon,
///                                LevelBox1..5 (label "Text"), Level1..4KeyIcon, Level5SkullIcon
///     ControllerSection          (ControlsHintController) Infinity, Arrow, Area, Finger, Text
///     CurrentLevelProgress       (LevelProgressSectionController) CurrentLevelBox (label "Text"), RaceTypeLevelText,
///                                LevelProgressDisplay (LevelProgressController: ProgressText, ProgressBar)
///     CollectibleSection         (CoinCounterController) CollectibleBG, CollectibleIcon, CollectibleText,
///                                CollectedAmountText
///     LevelUpSection             (UpgradeUIController) hidden: the level-up screen, see LevelUpScreen
///   PopUpText
///   PauseSection                 (PauseMenuController) hidden: the pause overlay, see PauseScreen
/// </code>
/// <para>
/// Sections start hidden and their pictures and texts see-through; the interface fades them in. Only
/// controls catch the pointer, so a press anywhere else reaches the start-touch area underneath.
/// "SafeArea" is kept inside the screen's safe area by the root's <see cref="UISafeArea"/>.
/// </para>
/// </remarks>
public static class GameCanvas
{
    public const string CanvasName = "GameCanvas";
    public const string TouchListenerName = "GameTouchListener";
    public const string LevelProgressDisplayName = "LevelProgressDisplay";
    public const string LevelUpSectionName = "LevelUpSection";
    public const string EndLevelTemplatePath = ResourcePaths.EndLevelUI;

    // Opaque: the in-game section fades every picture it holds up to full alpha.
    private static readonly Color BarBack = Color.FromHex("#2A3352");

    /// <summary>The interface's sprites and the templates of the switches and the end-of-level screen.</summary>
    public static void RegisterContent(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        InterfaceSprites.Register(resources);
        LevelUpSprites.Register(resources);
        VignetteSprite.Register(resources);
        resources.RegisterTemplate(GUIManager.MuteButtonModulePath, () => BuildSwitch(resources, "MuteButton", InterfaceSprites.SoundOn, InterfaceSprites.SoundOff, new Vector2(170f, -70f)));
        resources.RegisterTemplate(GUIManager.HapticButtonModulePath, () => BuildSwitch(resources, "HapticButton", InterfaceSprites.HapticOn, InterfaceSprites.HapticOff, new Vector2(70f, -70f)));
        AppIcon.Register(resources);
        EndLevelScreen.Register(resources);
        ShopScreen.Register(resources);
        InterfaceModules.Register(resources);
    }

    /// <summary>Builds the canvas in <paramref name="scene"/> and returns its root, which carries the <see cref="GUIManager"/>.</summary>
    /// <exception cref="FileNotFoundException"><see cref="RegisterContent"/> was not called on the scene's registry.</exception>
    public static GameObject Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.MakeCurrent();
        var resources = scene.Resources;
        var endScreen = ResourceLoader.LoadPrefab(scene, EndLevelTemplatePath);

        var root = new GameObject(CanvasName, scene);
        var canvas = root.AddComponent<Canvas>();
        _ = canvas.RectTransform;
        var layout = root.AddComponent<InterfaceLayout>();

        // First, so it is drawn under everything else: a pulse tints the rim of the world view and
        // leaves every section of the interface as it is.
        var pulse = Element(GUIManager.PulseObjName, root);
        pulse.Rect.StretchToParent();
        layout.pulse = Picture(pulse.Obj, resources.Load<Sprite>(VignetteSprite.Path), Color.White.WithAlpha(0f));

        var touch = Element(TouchListenerName, root);
        touch.Rect.StretchToParent();
        var touchImage = touch.Obj.AddComponent<Image>();
        touchImage.Color = Color.Clear;
        touch.Obj.AddComponent<GameTouchListener>();

        var safeArea = Element(GUIManager.SafeAreaObjName, root);
        safeArea.Rect.StretchToParent();
        // Once "SafeArea" is there to fit: in a running scene the component wakes at once.
        root.AddComponent<UISafeArea>();

        var dim = Element(GUIManager.DimObjBgName, safeArea.Obj);
        dim.Rect.StretchToParent();
        layout.dimBackground = Picture(dim.Obj, null, Color.Black.WithAlpha(0f));
        dim.Obj.SetActive(false);

        layout.levels = BuildLevelsSection(resources, safeArea.Obj);
        layout.controlsHint = BuildControllerSection(resources, safeArea.Obj);
        layout.levelProgress = BuildLevelProgressSection(resources, safeArea.Obj);
        layout.coinCounter = BuildCollectibleSection(resources, safeArea.Obj);
        layout.levelUp = BuildLevelUpSection(resources, safeArea.Obj);

        var pop = Element(GUIManager.PopUpTextObjName, root, new Vector2(0f, 150f), new Vector2(640f, 150f));
        layout.popUpText = Text(pop.Obj, string.Empty, 84f, Color.White.WithAlpha(0f));
        pop.Obj.Transform.LocalScale = Vector3.Zero;

        // Over everything of the canvas; a desktop player's Esc, M and the window's focus reach it.
        var pause = PauseScreen.Build(resources, root);
        root.AddComponent<DesktopKeys>().pauseMenu = pause;

        // Last, once the tree it looks up is complete: in a running scene it wakes at once.
        var gui = root.AddComponent<GUIManager>();
        gui.GameType = GameType.Normal;
        gui.ControllerType = ControllerType.DragFourWays;
        gui.endLevelUITemplate = endScreen;
        return root;
    }

    // ---- sections --------------------------------------------------------------------------

    private static LevelsSectionController BuildLevelsSection(ResourceRegistry resources, GameObject safeArea)
    {
        var section = Element(GUIManager.LevelsSectionObjName, safeArea, new Vector2(0f, -300f), new Vector2(660f, 200f), anchor: new Vector2(0.5f, 1f));
        var controller = section.Obj.AddComponent<LevelsSectionController>();
        controller.boxes = new Image?[GUIManager.LevelCount];
        controller.boxTexts = new Label?[GUIManager.LevelCount];
        controller.keyIcons = new Image?[GUIManager.LevelCount - 1];

        // Six evenly spaced stops: the five boxes and the chest; the line fills 20 a box.
        const float spacing = 110f;
        const float first = -275f;

        var line = Bar("LevelProgress", section.Obj, new Vector2(0f, 0f), new Vector2(-first * 2f, 16f), Color.FromHex("#FFD23F"));
        line.MaxValue = 100f;
        line.Transform.LocalScale = Vector3.Zero;
        controller.progressLine = line;

        var chestAt = new Vector2(first + (spacing * GUIManager.LevelCount), 4f);
        var shine = Element("ShineEffect", section.Obj, chestAt, new Vector2(210f, 210f));
        controller.shineEffect = Picture(shine.Obj, resources.Load<Sprite>(InterfaceSprites.Shine), Color.White.WithAlpha(0f));
        var chest = Element("ChestIcon", section.Obj, chestAt, new Vector2(100f, 88f));
        controller.chestIcon = Picture(chest.Obj, resources.Load<Sprite>(InterfaceSprites.Chest), Color.White.WithAlpha(0f), preserveAspect: true);

        for (var i = 1; i <= GUIManager.LevelCount; i++)
        {
            var box = Element("LevelBox" + i, section.Obj, new Vector2(first + (spacing * (i - 1)), 0f), new Vector2(84f, 84f));
            controller.boxes[i - 1] = Picture(box.Obj, resources.Load<Sprite>(InterfaceSprites.LevelNext), Color.White.WithAlpha(0f));
            var label = Element("Text", box.Obj, new Vector2(0f, 3f), new Vector2(84f, 70f));
            controller.boxTexts[i - 1] = Text(label.Obj, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, Color.White.WithAlpha(0f));
        }

        for (var i = 1; i < GUIManager.LevelCount; i++)
        {
            var key = Element("Level" + i + "KeyIcon", section.Obj, new Vector2(first + (spacing * (i - 1)) + 30f, 46f), new Vector2(46f, 46f));
            controller.keyIcons[i - 1] = Picture(key.Obj, resources.Load<Sprite>(InterfaceSprites.Key), Color.White.WithAlpha(0f));
        }

        var skull = Element("Level5SkullIcon", section.Obj, new Vector2(first + (spacing * (GUIManager.LevelCount - 1)), 66f), new Vector2(58f, 58f));
        controller.skullIcon = Picture(skull.Obj, resources.Load<Sprite>(InterfaceSprites.Skull), Color.White.WithAlpha(0f));

        section.Obj.SetActive(false);
        return controller;
    }

    private static ControlsHintController BuildControllerSection(ResourceRegistry resources, GameObject safeArea)
    {
        // Placed so that the figure-eight, whose points are fixed in this section's units, sits in the middle.
        var section = Element(GUIManager.ControllerUiObjName, safeArea, new Vector2(-InterfaceSprites.InfinityCenter.X, 360f), new Vector2(420f, 260f), anchor: new Vector2(0.5f, 0f));
        var controller = section.Obj.AddComponent<ControlsHintController>();

        var infinity = Element("Infinity", section.Obj, InterfaceSprites.InfinityCenter, InterfaceSprites.InfinitySize);
        controller.infinity = Picture(infinity.Obj, resources.Load<Sprite>(InterfaceSprites.Infinity), Color.White.WithAlpha(0f));

        var arrow = Element("Arrow", section.Obj, new Vector2(0f, -40f), new Vector2(256f, 64f));
        controller.arrow = Picture(arrow.Obj, resources.Load<Sprite>(InterfaceSprites.Arrow), Color.White.WithAlpha(0f));

        var area = Element("Area", section.Obj, new Vector2(35f, -60f), new Vector2(130f, 130f));
        controller.area = Picture(area.Obj, resources.Load<Sprite>(InterfaceSprites.Area), Color.White.WithAlpha(0f));
        area.Obj.Transform.LocalScale = new Vector3(0.6f);

        var finger = Element("Finger", section.Obj, new Vector2(85f, -40f), new Vector2(84f, 112f));
        finger.Rect.Pivot = InterfaceSprites.FingertipPivot;
        finger.Rect.AnchoredPosition = new Vector2(85f, -40f);
        controller.finger = Picture(finger.Obj, resources.Load<Sprite>(InterfaceSprites.Finger), Color.White.WithAlpha(0f));

        var text = Element("Text", section.Obj, new Vector2(35f, 90f), new Vector2(460f, 70f));
        controller.text = Text(text.Obj, GUIManager.ControllerUiTitle, 44f, Color.White.WithAlpha(0f));

        section.Obj.SetActive(false);
        return controller;
    }

    private static LevelProgressSectionController BuildLevelProgressSection(ResourceRegistry resources, GameObject safeArea)
    {
        var section = Element(GUIManager.LevelProgressSectionObjName, safeArea, new Vector2(0f, -190f), new Vector2(660f, 130f), anchor: new Vector2(0.5f, 1f));
        var sectionController = section.Obj.AddComponent<LevelProgressSectionController>();

        var box = Element("CurrentLevelBox", section.Obj, new Vector2(-265f, 0f), new Vector2(96f, 96f));
        Picture(box.Obj, resources.Load<Sprite>(InterfaceSprites.LevelCurrent), Color.White.WithAlpha(0f));
        var number = Element("Text", box.Obj, new Vector2(0f, 3f), new Vector2(96f, 80f));
        sectionController.levelText = Text(number.Obj, "1", 44f, Color.White.WithAlpha(0f));

        var race = Element("RaceTypeLevelText", section.Obj, new Vector2(250f, 0f), new Vector2(150f, 90f));
        sectionController.raceText = Text(race.Obj, string.Empty, 40f, Color.White.WithAlpha(0f));

        var display = Element(GameCanvas.LevelProgressDisplayName, section.Obj, new Vector2(55f, -6f), new Vector2(420f, 110f));
        var text = Element("ProgressText", display.Obj, new Vector2(0f, 26f), new Vector2(420f, 56f));
        var label = Text(text.Obj, string.Empty, 30f, Color.White.WithAlpha(0f));
        var bar = Bar("ProgressBar", display.Obj, new Vector2(0f, -26f), new Vector2(400f, 30f), Color.FromHex("#FF5A4E"), alpha: 0f);
        var controller = display.Obj.AddComponent<LevelProgressController>();
        controller.text = label;
        controller.progressBar = bar;
        sectionController.progressBar = bar;

        section.Obj.SetActive(false);
        return sectionController;
    }

    private static CoinCounterController BuildCollectibleSection(ResourceRegistry resources, GameObject safeArea)
    {
        var section = Element(GUIManager.CollectibleUiObjName, safeArea, new Vector2(-140f, -70f), new Vector2(220f, 72f), anchor: new Vector2(1f, 1f));
        var controller = section.Obj.AddComponent<CoinCounterController>();

        var bg = Element("CollectibleBG", section.Obj);
        bg.Rect.StretchToParent();
        controller.background = Picture(bg.Obj, resources.Load<Sprite>(InterfaceSprites.Pill), Color.White.WithAlpha(0f));

        var icon = Element("CollectibleIcon", section.Obj, new Vector2(-72f, 0f), new Vector2(64f, 64f));
        controller.icon = Picture(icon.Obj, resources.Load<Sprite>(InterfaceSprites.Coin), Color.White.WithAlpha(0f));

        var text = Element("CollectibleText", section.Obj, new Vector2(28f, 0f), new Vector2(140f, 64f));
        var label = Text(text.Obj, "0", 40f, Color.White.WithAlpha(0f));
        label.Alignment = TextAlignment.MiddleLeft;
        controller.counterText = label;

        var floating = Element("CollectedAmountText", section.Obj, new Vector2(0f, -70f), new Vector2(200f, 50f));
        controller.collectedAmountText = Text(floating.Obj, string.Empty, 34f, Color.FromHex("#FFE066").WithAlpha(0f));

        section.Obj.SetActive(false);
        return controller;
    }

    /// <summary>The level-up screen, hidden until the first level-up; <see cref="LevelUpScreen"/> builds it.</summary>
    private static UpgradeUIController BuildLevelUpSection(ResourceRegistry resources, GameObject safeArea)
    {
        var room = Element(LevelUpSectionName, safeArea);
        room.Rect.StretchToParent();
        room.Obj.SetActive(false);
        return LevelUpScreen.Build(resources, room.Obj);
    }

    // ---- templates -------------------------------------------------------------------------

    private static GameObject BuildSwitch(ResourceRegistry resources, string name, string onSprite, string offSprite, Vector2 position)
    {
        var root = Parts.Root(name);
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rect.SizeDelta = new Vector2(84f, 84f);
        rect.AnchoredPosition = position;
        var back = root.AddComponent<Image>();
        back.Color = Color.White;
        back.CornerRadius = 24f;
        back.RaycastTarget = true;
        var shadow = root.AddComponent<Shadow>();
        shadow.EffectColor = TextShadow;
        shadow.EffectDistance = new Vector2(0f, -5f);
        root.AddComponent<Button>().TargetGraphic = back;
        var faces = root.AddComponent<MenuSwitch>();
        faces.on = Face("On", onSprite);
        faces.off = Face("Off", offSprite);
        return root;

        GameObject Face(string child, string sprite)
        {
            var icon = Element(child, root);
            icon.Rect.StretchToParent();
            icon.Rect.SizeDelta = new Vector2(-12f, -12f);
            Picture(icon.Obj, resources.Load<Sprite>(sprite), Color.White);
            return icon.Obj;
        }
    }

    // ---- helpers ---------------------------------------------------------------------------

    /// <summary>A read-only bar: a dark track and a coloured fill that grows from the left.</summary>
    private static Slider Bar(string name, GameObject parent, Vector2 position, Vector2 size, Color fill, float alpha = 1f)
    {
        var node = Element(name, parent, position, size);
        var radius = size.Y * 0.5f;
        var track = Element("Background", node.Obj);
        track.Rect.StretchToParent();
        Picture(track.Obj, null, BarBack.WithAlpha(BarBack.A * alpha)).CornerRadius = radius;

        var fillArea = Element("Fill Area", node.Obj);
        fillArea.Rect.StretchToParent();
        var fillNode = Element("Fill", fillArea.Obj);
        fillNode.Rect.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fillNode.Rect.SizeDelta = Vector2.Zero;
        fillNode.Rect.AnchoredPosition = Vector2.Zero;
        Picture(fillNode.Obj, null, fill.WithAlpha(alpha)).CornerRadius = radius;

        var slider = node.Obj.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fillNode.Rect;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0f;
        return slider;
    }
}
