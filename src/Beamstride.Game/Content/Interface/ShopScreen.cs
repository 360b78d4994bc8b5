using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.UI.Shop;

using static Beamstride.Game.Content.Interface.CanvasParts;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The templates of the shop screen, its cell and tab, and the main menu's shop button. The screen:
/// </summary>
/// <remarks>
/// <code>
/// ShopUI (ShopUIController)          fills the interface root
///   Backdrop                         dark, catches every press so none reaches the level
///   Panel (GrowIn)                   rounded card
///     Ribbon, Title                  "SHOP"
///     Tabs (GridLayout)              tabButtonContainer: the HATS and SKINS tabs are made here
///     CoinPill, CoinIcon, CoinText   shopCoinText
///     Grid (GridLayout, GridFit)     itemGridContainer: three columns of cells
///     CloseButton (ShopCloseButton)
/// ShopCell (ItemHolderController)    bgOutline with its drop shadow; the button is added on set-up
///   Back                             bgColor
///   Glow                             legendVfx, turning slowly
///   Icon, Quality
///   Status                           priceTextMesh
///     Coin                           collectibleIcon
/// ShopTab (Image, Button, ShopTab)
///   Text
/// ShopButton (Image, Button)         bottom right of the main menu
///   Icon, Text                       a bag and "SHOP"
/// </code>
/// </remarks>
internal static class ShopScreen
{
    public const string CellTemplatePath = "Prefabs/UI/ShopCell";
    public const string TabTemplatePath = "Prefabs/UI/ShopTab";
    public const string ShopButtonLabel = "SHOP";
    public const string CloseButtonName = "CloseButton";
    public const string PanelName = "Panel";

    /// <summary>Room for four rows of three: a dozen items of a tab fit on a 9:16 screen without scrolling.</summary>
    public static readonly Vector2 CellSize = new(200f, 222f);

    public const int Columns = 3;

    private static readonly Vector2 PanelSize = new(680f, 1120f);
    private static readonly Color Ink = Color.FromHex("#26304A");
    private static readonly Color PanelFace = Color.FromHex("#F4F7FF");
    private static readonly Color PanelLip = Color.FromHex("#9AA9CC");
    private static readonly Color Backdrop = Color.FromHex("#0D1226").WithAlpha(0.72f);
    private static readonly Color PillFace = Color.FromHex("#2C3656");
    private static readonly Color CellDrop = Color.FromHex("#1A2035").WithAlpha(0.45f);

    // The coin text's resting colour is the one its red warning fades back to (the shop's "Using" green).
    private static readonly Color CoinTextColor = new(0.5f, 0.9f, 0.1f, 1f);

    private const float CoinSize = 40f;
    private const float CoinToTextGap = 6f;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ShopSprites.Register(resources);
        resources.RegisterTemplate(CellTemplatePath, () => BuildCell(resources));
        resources.RegisterTemplate(TabTemplatePath, () => BuildTab(resources));
        resources.RegisterTemplate(ResourcePaths.ShopUI, () => BuildScreen(resources));
        resources.RegisterTemplate(ResourcePaths.ShopButton, () => BuildShopButton(resources));
    }

    /// <summary>Hands the shop manager its screen and button templates, and the locked-item icons if the catalogue gave none.</summary>
    public static void Attach(ShopManager shop, ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(resources);
        shop.shopUIPrefab = resources.Load<GameObject>(ResourcePaths.ShopUI);
        shop.shopUIButton = resources.Load<GameObject>(ResourcePaths.ShopButton);
        shop.lockedItemSprite ??= resources.Load<Sprite>(ShopSprites.LockedItem);
        shop.rewardedItemSprite ??= resources.Load<Sprite>(ShopSprites.RewardedItem);
    }

    private static GameObject BuildScreen(ResourceRegistry resources)
    {
        var root = Parts.Root("ShopUI");
        root.AddComponent<RectTransform>().StretchToParent();
        var controller = root.AddComponent<ShopUIController>();
        controller.itemHolderPrefab = resources.Load<GameObject>(CellTemplatePath);
        controller.shopTabButton = resources.Load<GameObject>(TabTemplatePath);

        var backdrop = Element("Backdrop", root);
        backdrop.Rect.StretchToParent();
        Picture(backdrop.Obj, null, Backdrop).RaycastTarget = true;

        var panel = Element(PanelName, root, new Vector2(0f, -30f), PanelSize);
        var face = Picture(panel.Obj, null, PanelFace);
        face.CornerRadius = 48f;
        // The card itself catches presses too, so one between two cells is not taken for the backdrop's.
        face.RaycastTarget = true;
        var lip = panel.Obj.AddComponent<Shadow>();
        lip.EffectColor = PanelLip;
        lip.EffectDistance = new Vector2(0f, -12f);
        panel.Obj.AddComponent<GrowIn>();

        var top = PanelSize.Y * 0.5f;
        var ribbon = Element("Ribbon", panel.Obj, new Vector2(0f, top + 8f), new Vector2(540f, 150f));
        Picture(ribbon.Obj, resources.Load<Sprite>(LevelUpSprites.Ribbon), Color.White);
        var title = Element("Title", ribbon.Obj, new Vector2(0f, 14f), new Vector2(400f, 90f));
        Text(title.Obj, ShopButtonLabel, 64f, Color.White);

        var tabs = Element("Tabs", panel.Obj, new Vector2(-128f, top - 122f), new Vector2(394f, 84f));
        var tabGrid = tabs.Obj.AddComponent<GridLayout>();
        tabGrid.Columns = 2;
        tabGrid.CellSize = new Vector2(190f, 84f);
        tabGrid.Spacing = new Vector2(14f, 0f);
        tabGrid.ChildAlignment = TextAlignment.MiddleCenter;
        controller.tabButtonContainer = tabs.Obj.Transform;

        var pill = Element("CoinPill", panel.Obj, new Vector2(216f, top - 122f), new Vector2(212f, 72f));
        Picture(pill.Obj, null, PillFace).CornerRadius = 36f;
        var coin = Element("CoinIcon", pill.Obj, new Vector2(-70f, 0f), new Vector2(58f, 58f));
        Picture(coin.Obj, resources.Load<Sprite>(InterfaceSprites.Coin), Color.White);
        var coinText = Element("CoinText", pill.Obj, new Vector2(30f, 0f), new Vector2(134f, 60f));
        controller.shopCoinText = Text(coinText.Obj, "0", 38f, CoinTextColor);
        controller.shopCoinText.Alignment = TextAlignment.MiddleLeft;

        var gridTop = top - 176f;
        var gridHeight = gridTop + (PanelSize.Y * 0.5f) - 22f;
        var grid = Element("Grid", panel.Obj, new Vector2(0f, gridTop), new Vector2(PanelSize.X - 30f, gridHeight));
        grid.Rect.Pivot = new Vector2(0.5f, 1f);
        grid.Rect.AnchoredPosition = new Vector2(0f, gridTop);
        var layout = grid.Obj.AddComponent<GridLayout>();
        layout.Columns = Columns;
        layout.CellSize = CellSize;
        layout.Spacing = new Vector2(14f, 14f);
        layout.ChildAlignment = TextAlignment.UpperCenter;
        grid.Obj.AddComponent<GridFit>().grid = layout;
        controller.itemGridContainer = grid.Obj.Transform;

        var close = Element(CloseButtonName, panel.Obj, new Vector2((PanelSize.X * 0.5f) - 26f, top - 20f), new Vector2(96f, 96f));
        var closeFace = Picture(close.Obj, resources.Load<Sprite>(ShopSprites.Close), Color.White);
        closeFace.RaycastTarget = true;
        var closeButton = close.Obj.AddComponent<Button>();
        closeButton.TargetGraphic = closeFace;
        var binding = close.Obj.AddComponent<ShopCloseButton>();
        binding.button = closeButton;
        binding.shop = controller;
        return root;
    }

    private static GameObject BuildCell(ResourceRegistry resources)
    {
        var root = Parts.Root("ShopCell");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = CellSize;
        var controller = root.AddComponent<ItemHolderController>();
        controller.bgOutline = Picture(root, null, Color.White);
        controller.bgOutline.CornerRadius = 30f;
        controller.bgOutline.RaycastTarget = true;
        controller.bgOutlineShadow = root.AddComponent<Shadow>();
        controller.bgOutlineShadow.EffectColor = CellDrop;
        controller.bgOutlineShadow.EffectDistance = new Vector2(0f, -8f);

        var back = Element("Back", root);
        back.Rect.StretchToParent();
        back.Rect.SizeDelta = new Vector2(-16f, -16f);
        controller.bgColor = Picture(back.Obj, resources.Load<Sprite>(ShopSprites.CellBack), Color.White);

        var glow = Element("Glow", root, new Vector2(0f, 6f), new Vector2(184f, 184f));
        Picture(glow.Obj, resources.Load<Sprite>(ShopSprites.LegendGlow), Color.White);
        var spin = glow.Obj.AddComponent<Rotate>();
        spin.speed = 1f;
        spin.eulerAngles = new Vector3(0f, 0f, -40f);
        controller.legendVfx = glow.Obj;
        glow.Obj.SetActive(false);

        var icon = Element("Icon", root, new Vector2(0f, 6f), new Vector2(124f, 124f));
        controller.itemIcon = Picture(icon.Obj, null, Color.White, preserveAspect: true);

        var quality = Element("Quality", root, new Vector2(0f, 86f), new Vector2(176f, 36f));
        controller.qualityTextMesh = Text(quality.Obj, string.Empty, 26f, Color.White, shadow: false);

        var status = Element("Status", root, new Vector2(0f, -80f), new Vector2(150f, 44f));
        controller.priceTextMesh = Text(status.Obj, string.Empty, 32f, Ink, shadow: false);

        // The cell puts the coin at the price's left edge + its gap + half the coin; the pivot, out
        // past the coin's right side, turns that spot into "just left of the price".
        var coin = Element("Coin", status.Obj, Vector2.Zero, new Vector2(CoinSize, CoinSize));
        coin.Rect.Pivot = new Vector2(1f + ((ItemHolderController.CoinGap + CoinToTextGap + (CoinSize * 0.5f)) / CoinSize), 0.5f);
        coin.Rect.AnchoredPosition = Vector2.Zero;
        controller.collectibleIcon = Picture(coin.Obj, resources.Load<Sprite>(InterfaceSprites.Coin), Color.White);
        return root;
    }

    private static GameObject BuildTab(ResourceRegistry resources)
    {
        var root = Parts.Root("ShopTab");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(190f, 84f);
        var tab = root.AddComponent<ShopTab>();
        tab.image = Picture(root, resources.Load<Sprite>(ShopSprites.Tab), Color.White);
        tab.image.RaycastTarget = true;
        tab.button = root.AddComponent<Button>();
        tab.button.TargetGraphic = tab.image;
        var text = Element("Text", root, new Vector2(0f, 4f), new Vector2(170f, 64f));
        tab.label = Text(text.Obj, string.Empty, 38f, Color.White);
        return root;
    }

    private static GameObject BuildShopButton(ResourceRegistry resources)
    {
        var root = Parts.Root("ShopButton");
        var rect = root.AddComponent<RectTransform>();
        // Bottom right: clear of the switches and coins at the top, the level bar and the hint in the middle.
        rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        rect.SizeDelta = new Vector2(136f, 136f);
        rect.AnchoredPosition = new Vector2(-96f, 120f);
        var back = root.AddComponent<Image>();
        back.Color = Color.White;
        back.CornerRadius = 36f;
        back.RaycastTarget = true;
        var shadow = root.AddComponent<Shadow>();
        shadow.EffectColor = TextShadow;
        shadow.EffectDistance = new Vector2(0f, -6f);
        root.AddComponent<Button>().TargetGraphic = back;

        var icon = Element("Icon", root, new Vector2(0f, 16f), new Vector2(88f, 88f));
        Picture(icon.Obj, resources.Load<Sprite>(ShopSprites.Bag), Color.White);
        var text = Element("Text", root, new Vector2(0f, -44f), new Vector2(124f, 40f));
        Text(text.Obj, ShopButtonLabel, 30f, Ink, shadow: false);
        return root;
    }
}
