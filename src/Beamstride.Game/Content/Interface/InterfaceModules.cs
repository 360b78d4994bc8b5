using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Powers.LevelUp;
using Beamstride.Game.UI.Modules;

using static Beamstride.Game.Content.Interface.CanvasParts;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The templates of the interface's modules: the pop-up, the transition cover and the tap prompt,
/// stored under <see cref="ResourcePaths.PopUp"/>, <see cref="ResourcePaths.Transition"/> and
/// <see cref="ResourcePaths.TapTap"/>, where the interface manager loads them.
/// </summary>
/// <remarks>
/// <code>
/// UIPopUp (Image: the dim backdrop, PopUpController)   oversized, so it still covers while it scales in
///   Panel                       white rounded card with a lip
///     Ribbon / UpperTitle       the ribbon across the card's top
///     Header, InfoText
///     PriceRow                  PriceGlow, PricePill, CoinIcon (PriceCoinPlacement), PriceText
///     PositiveButton / Text     green
///     NegativeButton / Text     grey
/// UITransition (UITransition)   stretched over the canvas; no picture of its own, since every picture grows
///   CoverEdge, Cover            two sky-blue discs, the lighter one a rim as they grow
///   Shine                       a sunburst behind the texts
///   HeaderText, MiddleText
/// TapTap (TapTapController)     between the player and the control hint
///   FingerFx                    the tap flash
///   Finger                      turns about its wrist; rests tilted; taps right of the text
///   Text                        "TAP TO START"
/// </code>
/// </remarks>
internal static class InterfaceModules
{
    public const string TapPromptText = "TAP TO START";

    internal static readonly Color Ink = Color.FromHex("#26304A");
    internal static readonly Color SoftInk = Color.FromHex("#5B6685");
    internal static readonly Color CardLip = Color.FromHex("#9AA9CC");
    internal static readonly Color Backdrop = Color.FromHex("#0D1226");
    internal static readonly Color ButtonGreen = Color.FromHex("#3DDC84");
    internal static readonly Color ButtonGreenLip = Color.FromHex("#1E8C4E");
    internal static readonly Color ButtonGrey = Color.FromHex("#9AA9CC");
    internal static readonly Color ButtonGreyLip = Color.FromHex("#6A7BA3");
    private static readonly Color PriceGold = Color.FromHex("#E09A00");
    private static readonly Color CoverSky = Color.FromHex("#3DA5FF");
    private static readonly Color CoverRim = Color.FromHex("#8FD8FF");

    /// <summary>Where the fingertip sits on the hand's wrist pivot, in the hand picture's fractions: the hand turns about its wrist.</summary>
    private static readonly Vector2 WristPivot = new(0.52f, 0.12f);

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ModuleSprites.Register(resources);
        resources.RegisterTemplate(ResourcePaths.PopUp, () => BuildPopUp(resources));
        resources.RegisterTemplate(ResourcePaths.Transition, () => BuildTransition(resources));
        resources.RegisterTemplate(ResourcePaths.TapTap, () => BuildTapTap(resources));
    }

    private static GameObject BuildPopUp(ResourceRegistry resources)
    {
        var root = Parts.Root("UIPopUp");
        var rect = root.AddComponent<RectTransform>();
        rect.StretchToParent();
        // Half a screen beyond every edge: at the opening scale of 0.75 the backdrop still reaches past the screen.
        rect.SizeDelta = new Vector2(720f, 1600f);
        var backdrop = Picture(root, null, Backdrop.WithAlpha(0.72f));
        // The backdrop is what makes it modal: it catches every press outside the card.
        backdrop.RaycastTarget = true;
        var controller = root.AddComponent<PopUpController>();
        controller.positiveColor = ButtonGreen.WithAlpha(0.72f);

        var panel = Element("Panel", root, new Vector2(0f, -20f), new Vector2(600f, 700f));
        var card = Picture(panel.Obj, null, Color.White);
        card.CornerRadius = 48f;
        card.RaycastTarget = true;
        var lip = panel.Obj.AddComponent<Shadow>();
        lip.EffectColor = CardLip;
        lip.EffectDistance = new Vector2(0f, -12f);

        var ribbon = Element("Ribbon", panel.Obj, new Vector2(0f, 345f), new Vector2(640f, 172f));
        Picture(ribbon.Obj, resources.Load<Sprite>(LevelUpSprites.Ribbon), Color.White);
        var title = Element("UpperTitle", ribbon.Obj, new Vector2(0f, 16f), new Vector2(440f, 90f));
        controller.upperTitle = Text(title.Obj, string.Empty, 58f, Color.White);

        var header = Element("Header", panel.Obj, new Vector2(0f, 212f), new Vector2(540f, 80f));
        controller.header = Text(header.Obj, string.Empty, 52f, Ink, shadow: false);

        var info = Element("InfoText", panel.Obj, new Vector2(0f, 118f), new Vector2(520f, 110f));
        var infoLabel = Text(info.Obj, string.Empty, 32f, SoftInk, shadow: false);
        infoLabel.Bold = false;
        infoLabel.Wrap = true;
        controller.infoText = infoLabel;

        BuildPriceRow(resources, panel.Obj, controller);

        (controller.positiveButton, controller.positiveButtonText) =
            BuildButton(panel.Obj, "PositiveButton", new Vector2(0f, -148f), new Vector2(460f, 124f), ButtonGreen, ButtonGreenLip, 52f, 42f);
        (controller.negativeButton, controller.negativeButtonText) =
            BuildButton(panel.Obj, "NegativeButton", new Vector2(0f, -282f), new Vector2(320f, 84f), ButtonGrey, ButtonGreyLip, 36f, 30f);
        return root;
    }

    private static void BuildPriceRow(ResourceRegistry resources, GameObject panel, PopUpController controller)
    {
        var row = Element("PriceRow", panel, new Vector2(0f, 2f), new Vector2(360f, 110f));
        controller.priceRow = row.Obj;
        var glow = Element("PriceGlow", row.Obj, Vector2.Zero, new Vector2(400f, 150f));
        Picture(glow.Obj, resources.Load<Sprite>(ModuleSprites.PriceGlow), Color.White);
        var pill = Element("PricePill", row.Obj, Vector2.Zero, new Vector2(300f, 96f));
        Picture(pill.Obj, null, Color.FromHex("#FFF6DA")).CornerRadius = 48f;

        var price = Element("PriceText", row.Obj, new Vector2(28f, 2f), new Vector2(230f, 90f));
        var priceLabel = Text(price.Obj, "0", 60f, PriceGold, shadow: false);
        controller.priceText = priceLabel;

        var coin = Element("CoinIcon", row.Obj, new Vector2(-80f, 0f), new Vector2(76f, 76f));
        Picture(coin.Obj, resources.Load<Sprite>(InterfaceSprites.Coin), Color.White);
        var placement = coin.Obj.AddComponent<PriceCoinPlacement>();
        placement.snapToThis = priceLabel;
        placement.gap = 10f;
        controller.myCoinIcon = placement;
    }

    /// <summary>A rounded button with a darker lip under it and a bold white caption; it squishes when pressed.</summary>
    internal static (Button Button, Label Caption) BuildButton(
        GameObject parent, string name, Vector2 position, Vector2 size, Color face, Color lipColor, float textSize, float radius)
    {
        var node = Element(name, parent, position, size);
        var image = Picture(node.Obj, null, face);
        image.CornerRadius = radius;
        image.RaycastTarget = true;
        var lip = node.Obj.AddComponent<Shadow>();
        lip.EffectColor = lipColor;
        lip.EffectDistance = new Vector2(0f, -8f);
        var button = node.Obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedColor = new Color(0.88f, 0.9f, 0.92f);
        node.Obj.AddComponent<PressSquish>().button = button;

        var caption = Element("Text", node.Obj, new Vector2(0f, 2f), size - new Vector2(30f, 14f));
        return (button, Text(caption.Obj, string.Empty, textSize, Color.White));
    }

    private static GameObject BuildTransition(ResourceRegistry resources)
    {
        var root = Parts.Root("UITransition");
        root.AddComponent<RectTransform>().StretchToParent();
        var transition = root.AddComponent<UITransition>();

        // Grown to (2, 1.2), a disc this wide covers the corners of any phone up to 9:21.
        Disc("CoverEdge", 1560f, CoverRim);
        Disc("Cover", 1440f, CoverSky);
        // Grows with the cover into a soft sunburst behind the texts.
        var shine = Element("Shine", root, new Vector2(0f, 10f), new Vector2(720f, 720f));
        Picture(shine.Obj, resources.Load<Sprite>(InterfaceSprites.Shine), Color.White.WithAlpha(0.4f));
        shine.Obj.Transform.LocalScale = Vector3.Zero;

        var header = Element("HeaderText", root, new Vector2(0f, 50f), new Vector2(680f, 120f));
        transition.headerText = Text(header.Obj, UITransition.DefaultHeaderText, 80f, Color.White.WithAlpha(0f));
        var middle = Element("MiddleText", root, new Vector2(0f, -45f), new Vector2(660f, 70f));
        transition.middleText = Text(middle.Obj, UITransition.DefaultMiddleText, 40f, Color.FromHex("#FFE066").WithAlpha(0f));
        return root;

        void Disc(string name, float diameter, Color color)
        {
            var node = Element(name, root, Vector2.Zero, new Vector2(diameter, diameter));
            var image = Picture(node.Obj, null, color);
            image.CornerRadius = diameter * 0.5f;
            // Once grown it keeps presses off whatever it covers.
            image.RaycastTarget = true;
            node.Obj.Transform.LocalScale = Vector3.Zero;
        }
    }

    private static GameObject BuildTapTap(ResourceRegistry resources)
    {
        var root = Parts.Root("TapTap");
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rect.SizeDelta = new Vector2(640f, 200f);
        rect.AnchoredPosition = new Vector2(0f, 480f);
        var controller = root.AddComponent<TapTapController>();

        // The finger taps beside the text, clear of the player above and the control hint below.
        var tapPoint = new Vector2(215f, 12f);
        var flash = Element("FingerFx", root, tapPoint, new Vector2(150f, 150f));
        controller.fingerFxImg = Picture(flash.Obj, resources.Load<Sprite>(ModuleSprites.TapFlash), Color.White);

        // The wrist sits where the fingertip, upright, lands on the tap point.
        var handSize = new Vector2(105f, 140f);
        var tip = (InterfaceSprites.FingertipPivot - WristPivot) * handSize;
        var finger = Element("Finger", root, tapPoint - tip, handSize);
        finger.Rect.Pivot = WristPivot;
        finger.Rect.AnchoredPosition = tapPoint - tip;
        finger.Obj.Transform.LocalRotation = Rotation.Euler(TapTapController.RestingTilt);
        controller.fingerImg = Picture(finger.Obj, resources.Load<Sprite>(InterfaceSprites.Finger), Color.White);

        var text = Element("Text", root, new Vector2(-60f, 0f), new Vector2(460f, 80f));
        controller.text = Text(text.Obj, TapPromptText, 54f, Color.White);
        // A heavier drop than the other labels': the prompt sits over the bright road and grass.
        var drop = text.Obj.GetComponent<Shadow>()!;
        drop.EffectColor = Ink.WithAlpha(0.85f);
        drop.EffectDistance = new Vector2(0f, -5f);
        return root;
    }
}
