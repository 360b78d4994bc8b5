using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;

using static Beamstride.Game.Content.Interface.Shapes;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The game's icon for the window and the task bar: the hero's face on the sky blue of the game,
/// two eyes and their two laser beams, in a rounded square.
/// </summary>
public static class AppIcon
{
    public const string Path = "Canvas/appIcon";
    public const int Size = 128;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Path, Draw);
    }

    private static Sprite Draw()
    {
        var painter = new SpritePainter(Size, Size);
        var c = painter.Center;
        var rim = Color.FromHex("#26304A");
        painter.Outlined(Box(c, new Vector2(58f, 58f), 26f), Color.FromHex("#3DA5FF"), rim, 4f);
        painter.Fill(Box(c + new Vector2(0f, 30f), new Vector2(46f, 10f), 10f), Color.White.WithAlpha(0.25f));

        // The face with its hair, low in the square, so the beams have room to cross it.
        painter.Outlined(Circle(c + new Vector2(0f, -10f), 36f), Color.FromHex("#FFD7B5"), rim, 4f);
        painter.Fill(Ellipse(c + new Vector2(0f, 14f), new Vector2(34f, 16f)), Color.FromHex("#6B3E26"));

        // Two laser beams from the eyes to the upper right, a bright core in a pink glow.
        foreach (var x in new[] { -14f, 14f })
        {
            var eye = c + new Vector2(x, -8f);
            var end = new Vector2(Size - 8f, Size - 30f + (x * 0.6f));
            painter.Fill(Segment(eye, end, 6f), Color.FromHex("#FF4D8D").WithAlpha(0.6f));
            painter.Fill(Segment(eye, end, 2.2f), Color.White);
            painter.Outlined(Circle(eye, 9f), Color.White, rim, 3f);
            painter.Fill(Circle(eye + new Vector2(2f, 1f), 4.5f), rim);
        }

        painter.Fill(Box(c + new Vector2(0f, -30f), new Vector2(9f, 3f), 3f), Color.FromHex("#7A1F33"));
        return painter.ToSprite(Path);
    }
}
