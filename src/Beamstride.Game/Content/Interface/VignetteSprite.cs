using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The screen pulse's picture: white, clear over most of the view and thickening towards the
/// edges and corners, so a pulse tints the rim of the world view and never the middle where the
/// fight is. The pulse's colour (red for a hit, green for a heart or a level-up) tints it.
/// </summary>
internal static class VignetteSprite
{
    public const string Path = "Canvas/vignette";

    /// <summary>Drawn small and stretched over the screen: the falloff is soft, so no detail is lost.</summary>
    public const int Width = 90;
    public const int Height = 160;

    /// <summary>How far in from the edge (as a share of the half size) the tint has faded out completely.</summary>
    public const float ClearInside = 0.55f;

    // A superellipse rather than a circle: the tint hugs the straight edges of a tall screen
    // instead of eating into the middle of its long sides.
    private const float Squareness = 4f;

    public static void Register(ResourceRegistry resources) => resources.Register(Path, Draw);

    /// <summary>The tint's strength at a point given in half sizes from the centre (0 centre, 1 edge).</summary>
    public static float AlphaAt(float x, float y)
    {
        var d = MathF.Pow(MathF.Pow(MathF.Abs(x), Squareness) + MathF.Pow(MathF.Abs(y), Squareness), 1f / Squareness);
        var t = Math.Clamp((d - ClearInside) / (1.04f - ClearInside), 0f, 1f);
        var smooth = t * t * (3f - (2f * t));
        return smooth * MathF.Sqrt(smooth);
    }

    private static Sprite Draw()
    {
        var painter = new SpritePainter(Width, Height);
        var half = painter.Center;
        painter.Paint(p =>
        {
            var x = (p.X - half.X) / half.X;
            var y = (p.Y - half.Y) / half.Y;
            return Color.White.WithAlpha(AlphaAt(x, y));
        });
        return painter.ToSprite(Path);
    }
}
