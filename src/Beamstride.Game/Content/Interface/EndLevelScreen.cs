using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.UI;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Names;
using Beamstride.Game.UI;

using static Beamstride.Game.Content.Interface.CanvasParts;

namespace Beamstride.Game.Content.Interface;

/// <summary>The template of the end-of-level screen, stored under <see cref="ResourcePaths.EndLevelUI"/>.</summary>
internal static class EndLevelScreen
{
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(ResourcePaths.EndLevelUI, () => Build(resources));
    }

    private static GameObject Build(ResourceRegistry resources)
    {
        var root = Parts.Root("EndLevelUI");
        root.AddComponent<RectTransform>().StretchToParent();
        var controller = root.AddComponent<EndLevelUIController>();

        var backdrop = Element("ShadowDimBg", root);
        backdrop.Rect.StretchToParent();
        controller.shadowDimBg = Picture(backdrop.Obj, null, Color.FromHex("#0D1226").WithAlpha(0f));
        // The backdrop keeps presses off the level and the start-touch area behind the screen.
        controller.shadowDimBg.RaycastTarget = true;

        var container = Element("UIContainer", root);
        container.Rect.StretchToParent();
        controller.UIContainer = container.Obj;

        var title = Element("Title", container.Obj, new Vector2(0f, 330f), new Vector2(700f, 150f));
        controller.titleText = Text(title.Obj, EndLevelUIController.SUCCESS_TITLE, 104f, Color.FromHex("#FFE066"));

        var coins = Element("CoinsRow", container.Obj, new Vector2(0f, 90f), new Vector2(420f, 110f));
        controller.collectedCoinsParent = coins.Obj;
        var coin = Element("CoinIcon", coins.Obj, new Vector2(-100f, 0f), new Vector2(96f, 96f));
        Picture(coin.Obj, resources.Load<Sprite>(InterfaceSprites.Coin), Color.White);
        var amount = Element("CoinsText", coins.Obj, new Vector2(60f, 0f), new Vector2(240f, 100f));
        controller.collectedCoinsText = Text(amount.Obj, "0", 80f, Color.White);
        controller.collectedCoinsText.Alignment = TextAlignment.MiddleLeft;

        var footer = Element("Footer", container.Obj, new Vector2(0f, -260f), new Vector2(420f, 140f));
        footer.Obj.Transform.LocalScale = Vector3.Zero;
        controller.footerParent = footer.Obj.Transform;
        var button = Element("ContinueButton", footer.Obj, Vector2.Zero, new Vector2(380f, 124f));
        var face = Picture(button.Obj, null, Color.FromHex("#3DDC84"));
        face.CornerRadius = 40f;
        face.RaycastTarget = true;
        var shadow = button.Obj.AddComponent<Shadow>();
        shadow.EffectColor = Color.FromHex("#1E8C4E");
        shadow.EffectDistance = new Vector2(0f, -8f);
        shadow.UseGraphicAlpha = true;
        controller.continueButton = button.Obj.AddComponent<Button>();
        controller.continueButton.TargetGraphic = face;
        var caption = Element("Text", button.Obj, new Vector2(0f, 2f), new Vector2(360f, 110f));
        controller.continueButtonText = Text(caption.Obj, EndLevelUIController.CONTINUE_TEXT, 56f, Color.White);

        container.Obj.SetActive(false);
        return root;
    }
}
