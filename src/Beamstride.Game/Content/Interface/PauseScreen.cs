/*
 * Assembles the pause menu as a tree of canvas elements and hands back the controller that will
 * drive it. Build makes a full-size section, puts the card, ribbon and buttons under it, and
 * stores the buttons in the controller's fields as they are made. Switch makes the two round
 * toggles, each with a pair of stacked faces that a MenuSwitch component refers to. No press
 * handling is attached here, and no built state is kept in this class, so the returned controller
 * is the caller's handle on the menu.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.UI;
using Beamstride.Game.UI;
using Beamstride.Game.UI.Pause;

using static Beamstride.Game.Content.Interface.CanvasParts;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The pause overlay, built hidden at the top of the canvas: a dim backdrop that keeps presses off
/// the run, and the pop-up's white card with a "PAUSED" ribbon, the sound and vibration switches,
/// the aim mode (AIM: DRAG / AIM: POINTER), and RESUME, RESTART LEVEL and QUIT.
/// </summary>
internal static class PauseScreen
{
    public const string SectionName = "PauseSection";
    public const string Title = "PAUSED";
    public const string ResumeText = "RESUME";
    public const string RestartText = "RESTART LEVEL";
    public const string QuitText = "QUIT";

    private static readonly Color RestartBlue = Color.FromHex("#3DA5FF");
    private static readonly Color RestartBlueLip = Color.FromHex("#1F6FC2");

    /// <summary>
    /// Returns the controller while its section is still inactive, so the caller has to activate
    /// that object before anything shows. The pictures it loads by key must be registered in the
    /// resources beforehand.
    /// </summary>
    public static PauseMenuController Build(ResourceRegistry resources, GameObject canvasRoot)
    {
        var section = Element(SectionName, canvasRoot);
        section.Rect.StretchToParent();
        // The backdrop picture sits on the section object itself, not on a child, so it covers the
        // whole parent and is shown and hidden together with the card.
        var backdrop = Picture(section.Obj, null, InterfaceModules.Backdrop.WithAlpha(0.72f));
        backdrop.RaycastTarget = true;

        var panel = Element("Panel", section.Obj, new Vector2(0f, -10f), new Vector2(580f, 800f));
        var card = Picture(panel.Obj, null, Color.White);
        card.CornerRadius = 48f;
        card.RaycastTarget = true;
        var lip = panel.Obj.AddComponent<Shadow>();
        lip.EffectColor = InterfaceModules.CardLip;
        lip.EffectDistance = new Vector2(0f, -12f);

        // The card is 800 high, so its top edge lies at 400 from its centre. A ribbon centred at
        // 395 and 172 high runs from 309 to 481 and straddles that edge. The switches below end at
        // 245 + 55 = 300, so moving either one has only 9 units to spare.
        var ribbon = Element("Ribbon", panel.Obj, new Vector2(0f, 395f), new Vector2(620f, 172f));
        Picture(ribbon.Obj, resources.Load<Sprite>(LevelUpSprites.Ribbon), Color.White);
        var title = Element("Title", ribbon.Obj, new Vector2(0f, 16f), new Vector2(420f, 90f));
        Text(title.Obj, Title, 62f, Color.White);

        var controller = section.Obj.AddComponent<PauseMenuController>();
        controller.soundButton = Switch(resources, panel.Obj, "SoundSwitch", new Vector2(-70f, 245f), InterfaceSprites.SoundOn, InterfaceSprites.SoundOff);
        controller.vibrationButton = Switch(resources, panel.Obj, "VibrationSwitch", new Vector2(70f, 245f), InterfaceSprites.HapticOn, InterfaceSprites.HapticOff);

        (controller.aimButton, controller.aimText) = InterfaceModules.BuildButton(
            panel.Obj, "AimButton", new Vector2(0f, 120f), new Vector2(360f, 76f), Color.FromHex("#EEF2FA"), InterfaceModules.CardLip, 32f, 30f);
        // Only the colour is set here. The other three buttons get fixed wording below, but this
        // one is given none, because the label depends on the aim mode; the controller holds the
        // text as well as the button.
        controller.aimText.Color = InterfaceModules.Ink;

        (controller.resumeButton, var resume) = InterfaceModules.BuildButton(
            panel.Obj, "ResumeButton", new Vector2(0f, -10f), new Vector2(440f, 124f), InterfaceModules.ButtonGreen, InterfaceModules.ButtonGreenLip, 52f, 42f);
        resume.Text = ResumeText;
        (controller.restartButton, var restart) = InterfaceModules.BuildButton(
            panel.Obj, "RestartButton", new Vector2(0f, -160f), new Vector2(440f, 104f), RestartBlue, RestartBlueLip, 40f, 38f);
        restart.Text = RestartText;
        (controller.quitButton, var quit) = InterfaceModules.BuildButton(
            panel.Obj, "QuitButton", new Vector2(0f, -300f), new Vector2(300f, 84f), InterfaceModules.ButtonGrey, InterfaceModules.ButtonGreyLip, 36f, 30f);
        quit.Text = QuitText;

        // Hiding comes last, after the tree and the controller's fields are complete.
        section.Obj.SetActive(false);
        return controller;
    }

    /// <summary>A round switch with an on and an off face, as on the main menu.</summary>
    private static Button Switch(ResourceRegistry resources, GameObject parent, string name, Vector2 at, string onSprite, string offSprite)
    {
        var node = Element(name, parent, at, new Vector2(110f, 110f));
        var back = Picture(node.Obj, null, Color.FromHex("#EEF2FA"));
        // Half of the 110 side, which turns the square into a circle; change both together.
        back.CornerRadius = 55f;
        back.RaycastTarget = true;
        var shadow = node.Obj.AddComponent<Shadow>();
        shadow.EffectColor = InterfaceModules.CardLip;
        shadow.EffectDistance = new Vector2(0f, -6f);
        var button = node.Obj.AddComponent<Button>();
        button.TargetGraphic = back;
        // Both faces are created here and left active; MenuSwitch receives them as a pair, so
        // neither may be left unset.
        var faces = node.Obj.AddComponent<MenuSwitch>();
        faces.on = Face("On", onSprite);
        faces.off = Face("Off", offSprite);
        return button;

        GameObject Face(string child, string sprite)
        {
            var icon = Element(child, node.Obj);
            icon.Rect.StretchToParent();
            // On a stretched element the size is relative to the parent, so this must follow the
            // stretch: -26 leaves 13 on each side, an 84-unit icon inside the 110 disc.
            icon.Rect.SizeDelta = new Vector2(-26f, -26f);
            Picture(icon.Obj, resources.Load<Sprite>(sprite), Color.White);
            return icon.Obj;
        }
    }
}
