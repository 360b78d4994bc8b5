using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.UI;
using Beamstride.Game.Powers;
using Beamstride.Game.Powers.LevelUp;

using static Beamstride.Game.Content.Interface.CanvasParts;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The level-up screen, built in code inside the canvas's level-up section, with its controller
/// handed every part it drives. The tree:
/// </summary>
/// <remarks>
/// <code>
/// LevelUpSection (UpgradeUIController)   hidden until the first level-up
///   Bg                                   dark backdrop; keeps the finger off the game
///   Glow, Star, Ribbon, LevelText        the title: "LEVEL n" on a ribbon under a star
///   XLevelLeftText                       the mini-boss countdown
///   UpgradeCarrier (GridLayout)          one column of the buttons shown, in child order
///     Upgrade_ExtraChar … Upgrade_Rocket (Image, Button, UpgradeButton, PressSquish)
///       Icon, Name, Description
///       Locked                           hidden; its first child "Text" says what level it needs
///         Text, Padlock
/// </code>
/// </remarks>
public static class LevelUpScreen
{
    public const string CarrierName = "UpgradeCarrier";

    public static readonly Vector2 ButtonSize = new(600f, 150f);

    private static readonly Color Ink = Color.FromHex("#26304A");
    private static readonly Color SoftInk = Color.FromHex("#5B6685");
    private static readonly Color CardLip = Color.FromHex("#9AA9CC");

    /// <summary>Builds the screen into <paramref name="section"/> and returns its controller.</summary>
    public static UpgradeUIController Build(ResourceRegistry resources, GameObject section)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(section);
        var controller = section.AddComponent<UpgradeUIController>();

        var bg = Element("Bg", section, Vector2.Zero, Vector2.Zero);
        bg.Rect.StretchToParent();
        controller.bg = Picture(bg.Obj, null, Color.FromHex("#0D1226").WithAlpha(0f));
        controller.bg.RaycastTarget = true;
        controller.bg.Enabled = false;

        var glow = Element("Glow", section, new Vector2(0f, 470f), new Vector2(520f, 520f));
        controller.glow = Picture(glow.Obj, resources.Load<Sprite>(InterfaceSprites.Shine), Color.White.WithAlpha(0f));

        var star = Element("Star", section, new Vector2(0f, 480f), new Vector2(170f, 170f));
        controller.star = Picture(star.Obj, resources.Load<Sprite>(LevelUpSprites.Star), Color.White.WithAlpha(0f));

        var ribbon = Element("Ribbon", section, new Vector2(0f, 370f), new Vector2(600f, 160f));
        controller.ribbon = Picture(ribbon.Obj, resources.Load<Sprite>(LevelUpSprites.Ribbon), Color.White.WithAlpha(0f));

        var title = Element("LevelText", ribbon.Obj, new Vector2(0f, 14f), new Vector2(420f, 90f));
        controller.levelText = Text(title.Obj, UpgradeUIController.LevelTextPrefix + "2", 66f, Color.White.WithAlpha(0f));

        var line = Element("XLevelLeftText", section, new Vector2(0f, 268f), new Vector2(640f, 60f));
        controller.xLevelLeftText = Text(line.Obj, string.Empty, 34f, Color.FromHex("#FFE066").WithAlpha(0f));

        var carrier = Element(CarrierName, section, new Vector2(0f, -110f), new Vector2(640f, 620f));
        var grid = carrier.Obj.AddComponent<GridLayout>();
        grid.Columns = 1;
        grid.CellSize = ButtonSize;
        grid.Spacing = new Vector2(0f, 30f);
        grid.ChildAlignment = TextAlignment.MiddleCenter;
        controller.upgradeCarrier = carrier.Obj.Transform;

        foreach (var entry in UpgradeCatalogue.Entries)
        {
            BuildButton(resources, carrier.Obj, entry);
        }

        // The section's children form the screen; each is shown only while it is open.
        for (var i = 0; i < section.Transform.ChildCount; i++)
        {
            section.Transform.GetChild(i).GameObject.SetActive(false);
        }

        return controller;
    }

    private static void BuildButton(ResourceRegistry resources, GameObject carrier, UpgradeEntry entry)
    {
        var node = Element(entry.ButtonName, carrier, Vector2.Zero, ButtonSize);
        var face = Picture(node.Obj, null, Color.White);
        face.CornerRadius = 34f;
        face.RaycastTarget = true;
        var lip = node.Obj.AddComponent<Shadow>();
        lip.EffectColor = CardLip;
        lip.EffectDistance = new Vector2(0f, -10f);
        var button = node.Obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.86f, 0.9f, 1f);
        var squish = node.Obj.AddComponent<PressSquish>();
        squish.button = button;

        var icon = Element("Icon", node.Obj, new Vector2(-222f, 0f), new Vector2(118f, 118f));
        Picture(icon.Obj, resources.Load<Sprite>(LevelUpSprites.IconPath(entry.Type)), Color.White);

        var name = Element("Name", node.Obj, new Vector2(62f, 26f), new Vector2(420f, 56f));
        var title = Text(name.Obj, entry.Title, 40f, Ink, shadow: false);
        title.Alignment = TextAlignment.MiddleLeft;

        var about = Element("Description", node.Obj, new Vector2(62f, -26f), new Vector2(420f, 44f));
        var description = Text(about.Obj, entry.Description, 25f, SoftInk, shadow: false);
        description.Bold = false;
        description.Alignment = TextAlignment.MiddleLeft;

        var badge = Element(UpgradeCatalogue.LockedName, node.Obj, Vector2.Zero, Vector2.Zero);
        badge.Rect.StretchToParent();
        // The veil lets the teaser's name show through: the point of a teaser is to be read.
        Picture(badge.Obj, resources.Load<Sprite>(LevelUpSprites.LockedVeil), Color.White);
        var text = Element("Text", badge.Obj, new Vector2(168f, 0f), new Vector2(240f, 110f));
        var lockedText = Text(text.Obj, UpgradeUIController.LockedTextPrefix + "3", 31f, Color.FromHex("#FFD23F"));
        var padlock = Element("Padlock", badge.Obj, new Vector2(-222f, 0f), new Vector2(96f, 96f));
        Picture(padlock.Obj, resources.Load<Sprite>(LevelUpSprites.Padlock), Color.White);
        badge.Obj.SetActive(false);

        var upgrade = node.Obj.AddComponent<UpgradeButton>();
        upgrade.type = entry.Type;
        upgrade.button = button;
        upgrade.face = face;
        upgrade.lockedBadge = badge.Obj;
        upgrade.lockedText = lockedText;
        node.Obj.SetActive(false);
    }
}
