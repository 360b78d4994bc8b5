/*
 * Builds the end-of-level screen as a tree of interface objects and gives its controller direct
 * references to the parts it works with. Register puts the pictures and a build function in the
 * registry; Build makes the root, then the helpers add branches under one container and fill
 * fields of the same EndLevelUIController. Siblings are created back to front, so the order of the
 * calls is also the drawing order. The finished tree shows nothing yet: the backdrop is
 * transparent, the container inactive and the footer scaled to zero.
 */
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.UI;
using Beamstride.Game.UI.EndLevel;

using static Beamstride.Game.Content.Interface.CanvasParts;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The template of the end-of-level screen, stored under <see cref="ResourcePaths.EndLevelUI"/>. The tree:
/// </summary>
/// <remarks>
/// <code>
/// EndLevelUI (EndLevelUIController)
///   ShadowDimBg                          dark backdrop; keeps the finger off the level
///   UIContainer
///     WinFx                              turning rays, twinkling sparkles, red ribbon
///     LoseFx                             cold haze, falling drops, grey-blue ribbon, broken heart
///     Title
///     FillingReward                      plate, dark and bright item icons, completed rays, percentage
///     MultiplierSlider                   red bar, yellow band, green band, five captions, arrow
///     Footer
///       RewardedGlow                     breathes behind the rewarded button
///       RewardedButton (Button)          holds the win, lose and fill rewarded groups
///       InterstitialHolder               the win and lose interstitial groups (each a button)
///       FillInterstitialHolder           the fill interstitial group (a button)
///       InterstitialButton               stays hidden; the groups' buttons stand in for it
/// </code>
/// </remarks>
internal static class EndLevelScreen
{
    public const string NoThanksText = "NO THANKS";
    public const string ClaimText = "CLAIM";

    /// <summary>
    /// Build takes this at alpha 0, so the darkness has to be raised through shadowDimBg.
    /// </summary>
    private static readonly Color Backdrop = Color.FromHex("#0D1226");
    private static readonly Color Green = Color.FromHex("#3DDC84");
    private static readonly Color GreenLip = Color.FromHex("#1E8C4E");
    private static readonly Color Pill = Color.FromHex("#2A3558");
    private static readonly Color PillLip = Color.FromHex("#151C33");
    /// <summary>
    /// The countdown's fill, the claim pill, the video mark and the multiplier badge write out the
    /// same values as Gold, GreenLip, ZoneRed and ZoneYellow, so a change of palette has to be made
    /// there too.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#FFE066");
    private static readonly Color ZoneRed = Color.FromHex("#FF4F5E");
    private static readonly Color ZoneYellow = Color.FromHex("#FFC93C");
    private static readonly Color ZoneGreen = Color.FromHex("#4CFF7A");

    /// <summary>
    /// The pictures go in before the template, so the paths Build loads are known whenever the
    /// build function runs. Shine and Coin belong to InterfaceSprites, which must be registered
    /// separately before the screen is built.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        EndLevelSprites.Register(resources);
        resources.RegisterTemplate(ResourcePaths.EndLevelUI, () => Build(resources));
    }

    private static GameObject Build(ResourceRegistry resources)
    {
        var root = Parts.Root("EndLevelUI");
        root.AddComponent<RectTransform>().StretchToParent();
        var c = root.AddComponent<EndLevelUIController>();

        // A sibling of UIContainer, not a child, so it stays active while the container is off and
        // can fade by itself.
        var backdrop = Element("ShadowDimBg", root);
        backdrop.Rect.StretchToParent();
        c.shadowDimBg = Picture(backdrop.Obj, null, Backdrop.WithAlpha(0f));
        // Picture turns ray casts off, so they have to be turned back on after the call for the
        // backdrop to catch touches.
        c.shadowDimBg.RaycastTarget = true;

        var container = Element("UIContainer", root);
        container.Rect.StretchToParent();
        c.UIContainer = container.Obj;

        c.winFx = BuildWinFx(resources, container.Obj);
        c.loseFx = BuildLoseFx(resources, container.Obj);

        // The ribbons hang from the container, not from WinFx and LoseFx, and share one place.
        // Each has to be switched along with its effects, or the lose ribbon covers the win one.
        c.winBanner = Banner("WinBanner", container.Obj, resources.Load<Sprite>(EndLevelSprites.WinRibbon));
        c.loseBanner = Banner("LoseBanner", container.Obj, resources.Load<Sprite>(EndLevelSprites.LoseRibbon));
        var title = Element("Title", container.Obj, new Vector2(0f, 452f), new Vector2(560f, 120f));
        c.titleText = Text(title.Obj, EndLevelUIController.SUCCESS_TITLE, 84f, Color.White);

        BuildFill(resources, container.Obj, c);
        BuildSlider(resources, container.Obj, c);
        BuildFooter(resources, container.Obj, c);

        // Switched off last, once the tree is built and wired. The root with the controller stays
        // active, and the container is reached through the UIContainer field.
        container.Obj.SetActive(false);
        return root;
    }

    /// <summary>
    /// The sprite is stretched to the element, so the size has to keep the drawing's shape: 620 by
    /// 166 is about 3.73 to 1, like the 560 by 150 ribbon.
    /// </summary>
    private static GameObject Banner(string name, GameObject parent, Sprite? sprite)
    {
        var ribbon = Element(name, parent, new Vector2(0f, 440f), new Vector2(620f, 166f));
        Picture(ribbon.Obj, sprite, Color.White);
        return ribbon.Obj;
    }

    private static GameObject BuildWinFx(ResourceRegistry resources, GameObject parent)
    {
        var fx = Element("WinFx", parent, new Vector2(0f, 230f), new Vector2(10f, 10f));
        var rays = Element("Rays", fx.Obj, Vector2.Zero, new Vector2(820f, 820f));
        Picture(rays.Obj, resources.Load<Sprite>(EndLevelSprites.Rays), Color.White);
        var spin = rays.Obj.AddComponent<Rotate>();
        spin.speed = 1f;
        // Turns about z alone, in the plane of the screen; the opposite sign in BuildFill sends
        // the item's rays the other way.
        spin.eulerAngles = new Vector3(0f, 0f, 18f);

        var glow = Element("Glow", fx.Obj, Vector2.Zero, new Vector2(520f, 520f));
        Picture(glow.Obj, resources.Load<Sprite>(InterfaceSprites.Shine), Color.White.WithAlpha(0.8f));

        var sparkle = resources.Load<Sprite>(EndLevelSprites.Sparkle);
        // X and Y are the offset from the group's centre and Z is the side of the square, so the
        // first sparkle is 52 wide, 250 to the left and 150 up.
        ReadOnlySpan<Vector3> spots = [new(-250f, 150f, 52f), new(230f, 190f, 40f), new(-180f, -120f, 34f), new(260f, -70f, 48f), new(-290f, 20f, 30f), new(150f, 300f, 30f), new(-120f, 320f, 38f), new(300f, 60f, 26f)];
        for (var i = 0; i < spots.Length; i++)
        {
            var s = spots[i];
            var node = Element("Sparkle" + i, fx.Obj, new Vector2(s.X, s.Y), new Vector2(s.Z, s.Z));
            Picture(node.Obj, sparkle, Color.White);
            var twinkle = node.Obj.AddComponent<Twinkle>();
            // Phase and period both come from the index, so neighbours do not twinkle together:
            // sparkle 4 gets phase 0.68 and period 0.8, sparkle 5 gets 0.85 and 0.9.
            twinkle.phase = i * 0.17f;
            twinkle.period = 0.7f + (0.1f * (i % 3));
        }

        return fx.Obj;
    }

    private static GameObject BuildLoseFx(ResourceRegistry resources, GameObject parent)
    {
        var fx = Element("LoseFx", parent, new Vector2(0f, 230f), new Vector2(10f, 10f));
        var haze = Element("Haze", fx.Obj, Vector2.Zero, new Vector2(760f, 760f));
        Picture(haze.Obj, resources.Load<Sprite>(EndLevelSprites.GloomGlow), Color.White);

        var drop = resources.Load<Sprite>(EndLevelSprites.Drop);
        ReadOnlySpan<Vector2> spots = [new(-260f, 200f), new(-150f, 260f), new(-40f, 230f), new(90f, 280f), new(200f, 220f), new(290f, 260f), new(-210f, 120f), new(250f, 110f)];
        for (var i = 0; i < spots.Length; i++)
        {
            var node = Element("Drop" + i, fx.Obj, spots[i], new Vector2(14f, 38f));
            Picture(node.Obj, drop, Color.White.WithAlpha(0.8f));
            var drift = node.Obj.AddComponent<Drift>();
            // Staggered like the sparkles: drop 4 gets phase 0.92 and 1.5 seconds, drop 5 gets
            // 1.15 and 1.7, so the drops do not move as one row.
            drift.phase = i * 0.23f;
            drift.seconds = 1.3f + (0.2f * (i % 3));
        }

        // Added after the drops, so they pass behind the heart.
        var heart = Element("BrokenHeart", fx.Obj, new Vector2(0f, -10f), new Vector2(230f, 216f));
        Picture(heart.Obj, resources.Load<Sprite>(EndLevelSprites.BrokenHeart), Color.White);
        return fx.Obj;
    }

    private static void BuildFill(ResourceRegistry resources, GameObject parent, EndLevelUIController c)
    {
        var group = Element("FillingReward", parent, new Vector2(0f, 200f), new Vector2(300f, 300f));
        c.fillingRewardParent = group.Obj;

        // The item's moment: golden rays turning the other way round a warm glow.
        var done = Element("FillCompletedFx", group.Obj, Vector2.Zero, new Vector2(640f, 640f));
        Picture(done.Obj, resources.Load<Sprite>(EndLevelSprites.Rays), Color.White);
        var halo = Element("Halo", done.Obj, Vector2.Zero, new Vector2(440f, 440f));
        Picture(halo.Obj, resources.Load<Sprite>(InterfaceSprites.Shine), Color.White);
        var spin = done.Obj.AddComponent<Rotate>();
        spin.speed = 1f;
        spin.eulerAngles = new Vector3(0f, 0f, -30f);
        c.fillCompletedFx = done.Obj;

        var plate = Element("Plate", group.Obj, Vector2.Zero, new Vector2(270f, 270f));
        Picture(plate.Obj, resources.Load<Sprite>(EndLevelSprites.ItemPlate), Color.White);

        var gift = resources.Load<Sprite>(EndLevelSprites.Gift);
        var dark = Element("FillBgDark", group.Obj, new Vector2(0f, 6f), new Vector2(180f, 180f));
        // The dark and bright icons share place, size and picture, so the bright one covers the
        // dark one exactly as it fills. A picture put into one has to go into the other as well.
        c.fillBgDark = Picture(dark.Obj, gift, new Color(0.1f, 0.12f, 0.25f, 0.85f), preserveAspect: true);
        var bright = Element("FillWhite", group.Obj, new Vector2(0f, 6f), new Vector2(180f, 180f));
        c.fillWhite = Picture(bright.Obj, gift, new Color(1f, 0.97f, 0.86f), preserveAspect: true);
        c.fillWhite.FillMethod = FillMethod.Vertical;
        c.fillWhite.FillOrigin = 0;
        // At 0 nothing of the bright icon is drawn and only the dark one shows; raising the amount
        // to 1 uncovers it along the vertical.
        c.fillWhite.FillAmount = 0f;

        var percent = Element("FillPercentageText", group.Obj, new Vector2(0f, -185f), new Vector2(360f, 110f));
        c.fillPercentageText = Text(percent.Obj, EndLevelUIController.FillPercentPrefix + "0", 64f, Gold);
        c.fillPercentageText.LineSpacing = 0.9f;
    }

    /// <summary>
    /// The three bands are centred on x 0 and stacked widest first, so only a strip of each is
    /// seen: green out to 20, yellow from 20 to 85, red from 85 to 190. In another order the wide
    /// bands would hide the narrow ones.
    /// </summary>
    private static void BuildSlider(ResourceRegistry resources, GameObject parent, EndLevelUIController c)
    {
        // Built at the size the arrow's path was laid out for, then shown larger.
        var group = Element("MultiplierSlider", parent, new Vector2(0f, -60f), new Vector2(400f, 150f));
        // The scale reaches all children, so 400 units show as 560 while local positions stay
        // unscaled. Code that moves the arrow or compares it with the bands has to stay in the
        // unscaled units.
        group.Obj.Transform.LocalScale = new Vector3(1.4f);
        c.multiplierSliderParent = group.Obj;

        var frame = Element("Frame", group.Obj, Vector2.Zero, new Vector2(392f, 64f));
        var rim = Picture(frame.Obj, null, Color.FromHex("#26304A"));
        // Half the height of 64, which makes the ends half circles. The red band is 380 by 52
        // inside this 392 by 64 frame, leaving a dark edge of 6 all round.
        rim.CornerRadius = 32f;
        var frameShadow = frame.Obj.AddComponent<Shadow>();
        frameShadow.EffectColor = new Color(0f, 0f, 0f, 0.4f);
        frameShadow.EffectDistance = new Vector2(0f, -6f);

        // Only the red band reaches the ends of the bar, so only it is rounded, at half its height
        // of 52; the inner bands keep straight sides.
        c.sliderRed = Zone("SliderRed", group.Obj, 380f, ZoneRed, 26f);
        c.sliderYellow = Zone("SliderYellow", group.Obj, 170f, ZoneYellow, 0f);
        c.sliderGreen = Zone("SliderGreen", group.Obj, 40f, ZoneGreen, 0f);

        var shine = Element("Gloss", group.Obj, new Vector2(0f, 14f), new Vector2(360f, 12f));
        Picture(shine.Obj, null, Color.White.WithAlpha(0.3f)).CornerRadius = 6f;

        // Suffix 1 is the right side and 2 the left. 52 is about the middle of the yellow strip,
        // and 128 lies a little inside the middle of the red one (137.5), away from the round end.
        // The captions have to move if the band widths change.
        c.redMultiplierText1 = Caption("RedText1", group.Obj, 128f);
        c.yellowMultiplierText1 = Caption("YellowText1", group.Obj, 52f);
        c.greenMultiplierText = Caption("GreenText", group.Obj, 0f);
        c.yellowMultiplierText2 = Caption("YellowText2", group.Obj, -52f);
        c.redMultiplierText2 = Caption("RedText2", group.Obj, -128f);

        // Starts under the right-hand red strip, with its top edge at -43, 11 below the frame's
        // lower edge at -32.
        var arrow = Element("SliderArrow", group.Obj, new Vector2(168f, -68f), new Vector2(44f, 50f));
        c.sliderArrow = Picture(arrow.Obj, resources.Load<Sprite>(EndLevelSprites.SliderArrow), Color.White);
    }

    private static Image Zone(string name, GameObject parent, float width, Color color, float radius)
    {
        var node = Element(name, parent, Vector2.Zero, new Vector2(width, 52f));
        var image = Picture(node.Obj, null, color);
        image.CornerRadius = radius;
        return image;
    }

    private static Label Caption(string name, GameObject parent, float x)
    {
        var node = Element(name, parent, new Vector2(x, 0f), new Vector2(60f, 40f));
        var label = Text(node.Obj, "x1", 22f, Color.White);
        return label;
    }

    private static void BuildFooter(ResourceRegistry resources, GameObject parent, EndLevelUIController c)
    {
        var footer = Element("Footer", parent, new Vector2(0f, -330f), new Vector2(460f, 300f));
        // Zero scale hides the footer while its objects stay active; it has to be grown through
        // footerParent before a button can be seen.
        footer.Obj.Transform.LocalScale = Vector3.Zero;
        c.footerParent = footer.Obj.Transform;

        var glow = Element("RewardedGlow", footer.Obj, Vector2.Zero, new Vector2(300f, 150f));
        Picture(glow.Obj, resources.Load<Sprite>(EndLevelSprites.ButtonGlow), Color.White);
        c.fxRewardedButton = glow.Obj.Transform;

        var coin = resources.Load<Sprite>(InterfaceSprites.Coin);
        var rewarded = FaceButton("RewardedButton", footer.Obj, Vector2.Zero, new Vector2(420f, 128f), Green, GreenLip);
        c.rewardedButton = rewarded;

        // The win, lose and fill groups lie over one another on the one rewarded button and are
        // all left active here, so their captions overlap until just one group is kept on. Their
        // pictures and labels ignore touches, which lets a press on a caption land on the button's
        // face.
        var win = Element("WinRewarded", rewarded.GameObject, Vector2.Zero, new Vector2(280f, 110f));
        c.winRewardedButtonParent = win.Obj;
        var winCoin = Element("Coin", win.Obj, new Vector2(-80f, 0f), new Vector2(70f, 70f));
        Picture(winCoin.Obj, coin, Color.White);
        // Left-aligned from just right of the coin, so long amounts grow away from it.
        var amount = Element("Amount", win.Obj, new Vector2(65f, 2f), new Vector2(200f, 90f));
        c.winRewardedButtonText = Text(amount.Obj, "0", 54f, Color.White);
        c.winRewardedButtonText.Alignment = TextAlignment.MiddleLeft;
        var claim = Element("ClaimPill", win.Obj, new Vector2(212f, 0f), new Vector2(108f, 56f));
        var claimFace = Picture(claim.Obj, null, Color.FromHex("#1E8C4E"));
        claimFace.CornerRadius = 32f;
        var claimText = Element("Text", claim.Obj, new Vector2(0f, 1f), new Vector2(104f, 50f));
        Text(claimText.Obj, ClaimText, 26f, Color.White, shadow: false);

        var lose = Element("LoseRewarded", rewarded.GameObject, Vector2.Zero, new Vector2(400f, 120f));
        c.loseRewardedButtonParent = lose.Obj;
        var loseText = Element("Text", lose.Obj, Vector2.Zero, new Vector2(360f, 90f));
        c.loseRewardedButtonText = Text(loseText.Obj, "RETRY", 56f, Color.White);
        c.loseRewardedButtonDecaySlider = Countdown(lose.Obj);

        var fill = Element("FillRewarded", rewarded.GameObject, Vector2.Zero, new Vector2(400f, 120f));
        c.fillRewardedButtonParent = fill.Obj;
        var fillText = Element("Text", fill.Obj, Vector2.Zero, new Vector2(360f, 90f));
        Text(fillText.Obj, ClaimText, 56f, Color.White);
        c.fillRewardedButtonDecaySlider = Countdown(fill.Obj);

        var video = Element("VideoMark", rewarded.GameObject, new Vector2(180f, 44f), new Vector2(44f, 44f));
        Picture(video.Obj, null, Color.FromHex("#FF4F5E")).CornerRadius = 12f;
        // The mark hangs from the button, not from a group, so it shows with whichever group is
        // on.
        c.rewardedVideoIcon.Add(video.Obj);

        // This holder and FillInterstitialHolder share one spot below the rewarded button: that
        // one ends at -64 and the buttons here begin at -106.
        var holder = Element("InterstitialHolder", footer.Obj, new Vector2(0f, -146f), new Vector2(320f, 84f));
        var winPass = FaceButton("WinInterstitial", holder.Obj, Vector2.Zero, new Vector2(300f, 80f), Pill, PillLip);
        c.winInterstitialButtonParent = winPass.GameObject;
        // Unlike the rewarded groups, each of these is a whole button, so it is stored twice: its
        // object, to show or hide it, and its button in this list.
        c.interstitialGroupButtons.Add(winPass);
        var passCoin = Element("Coin", winPass.GameObject, new Vector2(-104f, 0f), new Vector2(48f, 48f));
        Picture(passCoin.Obj, coin, Color.White);
        var passAmount = Element("Amount", winPass.GameObject, new Vector2(-8f, 1f), new Vector2(130f, 60f));
        c.winInterstitialButtonText = Text(passAmount.Obj, "0", 40f, Color.White);
        var badge = Element("Multiplier", winPass.GameObject, new Vector2(98f, 0f), new Vector2(76f, 50f));
        Picture(badge.Obj, null, Color.FromHex("#FFC93C")).CornerRadius = 25f;
        var badgeText = Element("Text", badge.Obj, new Vector2(0f, 1f), new Vector2(72f, 46f));
        c.winInterstitialMultipText = Text(badgeText.Obj, "x1", 30f, Color.FromHex("#5A3A00"), shadow: false);

        var losePass = FaceButton("LoseInterstitial", holder.Obj, Vector2.Zero, new Vector2(300f, 80f), Pill, PillLip);
        c.loseInterstitialButtonParent = losePass.GameObject;
        c.interstitialGroupButtons.Add(losePass);
        var losePassText = Element("Text", losePass.GameObject, new Vector2(0f, 1f), new Vector2(280f, 64f));
        c.loseInterstitialButtonText = Text(losePassText.Obj, "RETRY", 40f, Color.White);

        var fillHolder = Element("FillInterstitialHolder", footer.Obj, new Vector2(0f, -146f), new Vector2(320f, 84f));
        var fillPass = FaceButton("FillInterstitial", fillHolder.Obj, Vector2.Zero, new Vector2(300f, 80f), Pill, PillLip);
        c.fillInterstitialButtonParent = fillPass.GameObject;
        c.interstitialGroupButtons.Add(fillPass);
        var fillPassText = Element("Text", fillPass.GameObject, new Vector2(0f, 1f), new Vector2(280f, 64f));
        Text(fillPassText.Obj, NoThanksText, 36f, Color.White.WithAlpha(0.85f));

        // Has the place, size and colours of the group buttons, but no caption, and it is not
        // added to interstitialGroupButtons.
        var hidden = FaceButton("InterstitialButton", footer.Obj, new Vector2(0f, -146f), new Vector2(300f, 80f), Pill, PillLip);
        c.interstitialButton = hidden;
    }

    private static Button FaceButton(string name, GameObject parent, Vector2 position, Vector2 size, Color color, Color lip)
    {
        var node = Element(name, parent, position, size);
        var face = Picture(node.Obj, null, color);
        // The radius follows the height, so buttons of different size look alike: 128 high gives
        // about 41, 80 high gives 25.6.
        face.CornerRadius = size.Y * 0.32f;
        // Needed for the button to be pressed at all, since Picture leaves its image deaf to
        // touches.
        face.RaycastTarget = true;
        var shadow = node.Obj.AddComponent<Shadow>();
        // A hard shadow 8 units straight down in the darker colour reads as the button's thick
        // lower edge.
        shadow.EffectColor = lip;
        shadow.EffectDistance = new Vector2(0f, -8f);
        shadow.UseGraphicAlpha = true;
        var button = node.Obj.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>The thin bar along the bottom of a rewarded button that runs down before it presses itself.</summary>
    private static Slider Countdown(GameObject parent)
    {
        var node = Element("Countdown", parent, new Vector2(0f, -46f), new Vector2(320f, 14f));
        var track = Element("Background", node.Obj);
        track.Rect.StretchToParent();
        Picture(track.Obj, null, new Color(0f, 0f, 0f, 0.3f)).CornerRadius = 7f;
        var area = Element("Fill Area", node.Obj);
        area.Rect.StretchToParent();
        var fill = Element("Fill", area.Obj);
        // Both anchors start at the left edge over the full height, so the fill has no width of
        // its own; the slider sets its extent from the value through FillRect.
        fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        // Element gave the rect a size of 100 by 100, which on top of the anchors would make the
        // bar stick out beyond the track.
        fill.Rect.SizeDelta = Vector2.Zero;
        fill.Rect.AnchoredPosition = Vector2.Zero;
        Picture(fill.Obj, null, Color.FromHex("#FFE066")).CornerRadius = 7f;
        var slider = node.Obj.AddComponent<Slider>();
        // The bar only displays a value, so a finger must not be able to drag it.
        slider.Interactable = false;
        slider.FillRect = fill.Rect;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // Starts full, and is set after the limits so that 1 is already inside the range.
        slider.Value = 1f;
        return slider;
    }
}
