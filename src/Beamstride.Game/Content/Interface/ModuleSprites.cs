using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;

using static Beamstride.Game.Content.Interface.Shapes;

namespace Beamstride.Game.Content.Interface;

/// <summary>The pictures of the pop-up and the tap prompt that the other screens do not already draw.</summary>
public static class ModuleSprites
{
    /// <summary>The burst under the fingertip at each tap of the tap prompt.</summary>
    public const string TapFlash = "Canvas/Modules/tapFlash";

    /// <summary>The soft glow behind the pop-up's price.</summary>
    public const string PriceGlow = "Canvas/Modules/priceGlow";

    private static readonly Color FlashGold = Color.FromHex("#FFD23F");
    private static readonly Color Rim = Color.FromHex("#26304A");

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterPicture(TapFlash, DrawTapFlash);
        resources.RegisterPicture(PriceGlow, DrawPriceGlow);
    }

    private static Sprite DrawTapFlash()
    {
        var painter = new SpritePainter(160, 160);
        var c = painter.Center;
        painter.Paint(p =>
        {
            var r = Vector2.Distance(p, c) / 46f;
            return r >= 1f ? Color.Clear : Color.White.WithAlpha(0.55f * (1f - (r * r)));
        });
        // The dark rim keeps the flash readable over the pale road as well as the grass.
        painter.Outlined(Ring(c, 44f, 5f), Color.White, Rim, 3f);
        // Eight short strokes around the ring: the "pop" of a tap.
        for (var i = 0; i < 8; i++)
        {
            var angle = (i * MathF.PI / 4f) + (MathF.PI / 8f);
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var length = i % 2 == 0 ? 16f : 10f;
            painter.Outlined(Segment(c + (direction * 58f), c + (direction * (58f + length)), 4.5f), FlashGold, Rim, 3f);
        }

        return painter.ToSprite(TapFlash);
    }

    private static Sprite DrawPriceGlow()
    {
        var painter = new SpritePainter(256, 96);
        var c = painter.Center;
        painter.Paint(p =>
        {
            var d = (p - c) / new Vector2(124f, 44f);
            var r = d.Length();
            return r >= 1f ? Color.Clear : FlashGold.WithAlpha(0.45f * (1f - r) * (1f - r));
        });
        return painter.ToSprite(PriceGlow);
    }
}
