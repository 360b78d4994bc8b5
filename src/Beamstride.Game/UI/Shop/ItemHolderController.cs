using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Tweens;
using Beamstride.Engine.UI;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;
using Beamstride.Game.Shop;

namespace Beamstride.Game.UI.Shop;

/// <summary>
/// One cell of the shop screen: an item's icon, quality and status ("Using", "Owned", its price or
/// "Watch"), in the colours the shop manager gives. A click buys, wears or asks for a reward through
/// the shop manager; too few coins shake the cell red.
/// </summary>
public class ItemHolderController : DuoBehaviour
{
    public const string UsingText = "Using";
    public const string OwnedText = "Owned";
    public const string WatchText = "Watch";
    public const string LockedQualityText = "???";

    /// <summary>The id of the shake, so a second warning can finish the first at once.</summary>
    public const string ResetErrorId = "resetError";

    public const float ClickScaleFrom = 0.8f;
    public const float ClickSeconds = 0.5f;
    public const float NegativitySeconds = 0.75f;
    public const float ShakeStrength = 15f;
    public const int ShakeVibrato = 15;
    public const float ShakeRandomness = 90f;

    /// <summary>Room between the price text's left edge and the coin icon.</summary>
    public const float CoinGap = 25f;

    /// <summary>The frame, coloured by quality; its drop shadow is <see cref="bgOutlineShadow"/>.</summary>
    public Image? bgOutline;

    public Image? bgColor;

    public Image? itemIcon;

    /// <summary>The coin beside a price.</summary>
    public Image? collectibleIcon;

    /// <summary>The glow of an owned Legendary item.</summary>
    public GameObject? legendVfx;

    public Label? qualityTextMesh;

    public Label? priceTextMesh;

    public ItemType myItemType;

    public int myItemUid;

    /// <summary>The cell's own button, added on the first set-up.</summary>
    public Button? myButton;

    /// <summary>The entry shown.</summary>
    public ShopManager.GameAvailableItem? shopItemData;

    /// <summary>The frame's drop shadow: shown under locked cells, taken away from owned ones.</summary>
    public Shadow? bgOutlineShadow;

    // The shadow's colour as the template has it, to bring back when a cell shows its shadow again.
    [NonSerialized]
    private Color? _shadowColor;

    [NonSerialized]
    private TweenHandle _press;

    [NonSerialized]
    private TweenHandle _coinFlash;

    [NonSerialized]
    private TweenHandle _frameFlash;

    [NonSerialized]
    private TweenHandle _statusFlash;

    /// <summary>Whether the frame's drop shadow is drawn.</summary>
    public bool IsShadowShown => bgOutlineShadow is { } shadow && shadow.EffectColor.A > 0f;

    protected override void Awake()
    {
        LoadManagers();
    }

    /// <summary>Shows <paramref name="data"/>: status, colours, sprites, the coin beside a price.</summary>
    public void SetItemButton(ShopManager.GameAvailableItem data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A warning still fading would paint the price colours over what the cell shows now.
        _frameFlash.Kill();
        _statusFlash.Kill();
        shopItemData = data;
        var (qualityColor, qualityName) = QualityOf(data.itemQuality);
        var item = new ShopItem(data.itemUID, data.itemType);
        var worn = gameplayManager.equipment is { } equipment && equipment.Exists() && equipment.IsWearingItem(item);
        var owned = data.itemUnlocked || worn;
        var rewarded = data.itemSource == ItemSource.Rewarded;

        string status;
        Color statusColor;
        Color frameColor;
        var icon = data.itemIcon;
        var coinShown = collectibleIcon is { } coin && coin.GameObject.ActiveSelf;
        if (worn)
        {
            (status, statusColor, frameColor, coinShown) = (UsingText, shopManager.equippedTextColor, qualityColor, false);
            MoveStatusTo(0f);
        }
        else if (owned)
        {
            (status, statusColor, frameColor, coinShown) = (OwnedText, shopManager.ownedTextColor, qualityColor, false);
        }
        else if (!rewarded)
        {
            (status, statusColor, frameColor) = (FormatPrice(data.itemPrice), shopManager.priceTextColor, shopManager.lockedItemColor);
            icon = shopManager.lockedItemSprite;
        }
        else
        {
            (status, statusColor, frameColor, coinShown) = (WatchText, shopManager.rewardedWatchTextColor, shopManager.lockedItemColor, false);
            icon = shopManager.rewardedItemSprite;
            MoveStatusTo(0f);
        }

        if (priceTextMesh is not null)
        {
            priceTextMesh.Text = status;
            priceTextMesh.Color = statusColor;
        }

        if (bgColor is not null)
        {
            bgColor.Color = Color.White;
        }

        if (bgOutline is not null)
        {
            bgOutline.Color = frameColor;
        }

        if (itemIcon is not null)
        {
            itemIcon.Sprite = icon;
        }

        legendVfx?.SetActive(data.itemUnlocked && data.itemQuality == ItemQuality.Legendary);

        if (qualityTextMesh is not null)
        {
            qualityTextMesh.Text = owned ? qualityName : LockedQualityText;
            qualityTextMesh.Color = owned ? qualityColor : shopManager.lockedItemColor;
        }

        myItemType = data.itemType;
        myItemUid = data.itemUID;

        if (owned)
        {
            ShowShadow(false);
            MoveStatusTo(0f);
            if (itemIcon is not null)
            {
                itemIcon.Color = Color.White;
            }

            coinShown = false;
        }
        else
        {
            ShowShadow(true);
            if (itemIcon is not null)
            {
                itemIcon.Color = shopManager.lockedItemColor;
            }

            if (!worn)
            {
                PlaceCoinBesidePrice(rewarded);
            }
        }

        collectibleIcon?.GameObject.SetActive(coinShown);
        AddButtonOnce();
    }

    /// <summary>The same as <see cref="SetItemButton"/>: the cell shows the entry again.</summary>
    public void UpdateCellWith(ShopManager.GameAvailableItem shopItemData) => SetItemButton(shopItemData);

    /// <summary>Too few coins: the cell and the coin text flash red and the cell shakes.</summary>
    public void TriggerNegativity()
    {
        if (Scene is not { } scene)
        {
            return;
        }

        Tween.Complete(scene, ResetErrorId);
        audioManager.PlaySfx(SoundNames.Error, 1f);

        var red = new Color(1f, 0f, 0f, 1f);
        _coinFlash.Kill();
        if (shopManager.activeUiController is { } shop && shop.Exists() && shop.shopCoinText is { } coinText)
        {
            _coinFlash = coinText.TweenColor(shopManager.equippedTextColor, NegativitySeconds).From(red);
        }

        _frameFlash.Kill();
        if (bgOutline is not null)
        {
            _frameFlash = bgOutline.TweenColor(shopManager.lockedItemColor, NegativitySeconds).From(red);
        }

        _statusFlash.Kill();
        if (priceTextMesh is not null)
        {
            _statusFlash = priceTextMesh.TweenColor(shopManager.priceTextColor, NegativitySeconds).From(red);
        }

        // In the screen's plane only: a cell tipped about x or y would squash its texts out of sight.
        Transform.TweenShakeRotation(new Vector3(0f, 0f, ShakeStrength), NegativitySeconds, ShakeVibrato, ShakeRandomness, fadeOut: true)
            .SetInverted()
            .SetId(ResetErrorId);
    }

    /// <summary>A price with thousands separators (1000 is "1,000").</summary>
    public static string FormatPrice(int price) => price.ToString("N0", CultureInfo.InvariantCulture);

    private (Color Color, string Name) QualityOf(ItemQuality quality) => quality switch
    {
        ItemQuality.Legendary => (shopManager.legendaryColor, shopManager.legendaryQualityName),
        ItemQuality.Epic => (shopManager.epicColor, shopManager.epicQualityName),
        ItemQuality.Rare => (shopManager.rareColor, shopManager.rareQualityName),
        ItemQuality.Common => (shopManager.commonColor, shopManager.commonQualityName),
        _ => (Color.Black, string.Empty),
    };

    private void MoveStatusTo(float x)
    {
        if (priceTextMesh?.RectTransform is { } rect && rect.AnchoredPosition.X != x)
        {
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// Puts the coin icon beside the price, reading where the laid-out text begins. The coin is a
    /// child of the price text, so both are in the text's own space (from its pivot).
    /// </summary>
    private void PlaceCoinBesidePrice(bool rewarded)
    {
        if (priceTextMesh is null || collectibleIcon is null)
        {
            return;
        }

        var layout = priceTextMesh.GetLayout();
        var runLeft = float.PositiveInfinity;
        foreach (var run in layout.Runs)
        {
            runLeft = MathF.Min(runLeft, run.X);
        }

        var left = priceTextMesh.RectTransform.Rect.X + (float.IsPositiveInfinity(runLeft) ? 0f : runLeft);
        var coinRect = collectibleIcon.RectTransform;
        var half = coinRect.SizeDelta.X * collectibleIcon.Transform.LocalScale.X * 0.5f;
        if (!rewarded)
        {
            // Set rather than added to, so setting a cell up again does not walk the text away.
            MoveStatusTo(half);
        }

        coinRect.AnchoredPosition = new Vector2(left + CoinGap + half, coinRect.AnchoredPosition.Y);
    }

    private void ShowShadow(bool shown)
    {
        if (bgOutlineShadow is not { } shadow)
        {
            return;
        }

        _shadowColor ??= shadow.EffectColor;
        var color = _shadowColor.Value;
        shadow.EffectColor = shown ? color : color.WithAlpha(0f);
    }

    private void AddButtonOnce()
    {
        if (myButton.Exists())
        {
            return;
        }

        myButton = GameObject.AddComponent<Button>();
        myButton.TargetGraphic = bgColor;
        myButton.OnClick.AddListener(OnClicked);
    }

    private void OnClicked()
    {
        _press.Kill();
        _press = Transform.TweenScale(1f, ClickSeconds).From(ClickScaleFrom).SetEase(Ease.OutBounce);
        shopManager.ShopItemClicked(new ShopItem(myItemUid, myItemType));
    }
}
