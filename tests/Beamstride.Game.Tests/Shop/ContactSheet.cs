using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Tests.Shop;

/// <summary>Pictures laid out in a grid on a light checker, for looking at many icons at once.</summary>
internal static class ContactSheet
{
    /// <summary>The pictures in a grid on the shop's cell colour, each in a cell of the largest's size.</summary>
    public static Texture2D Of(List<Texture2D> pictures, int columns)
    {
        const int cell = 272;
        var rows = (pictures.Count + columns - 1) / columns;
        var sheet = new Texture2D(columns * cell, rows * cell, "sheet");
        var ground = new Color(0.93f, 0.95f, 1f);
        for (var y = 0; y < sheet.Height; y++)
        {
            for (var x = 0; x < sheet.Width; x++)
            {
                sheet.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? ground : new Color(0.82f, 0.86f, 0.95f));
            }
        }

        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            var ox = ((i % columns) * cell) + ((cell - p.Width) / 2);
            var oy = ((rows - 1 - (i / columns)) * cell) + ((cell - p.Height) / 2);
            for (var y = 0; y < p.Height; y++)
            {
                for (var x = 0; x < p.Width; x++)
                {
                    var c = p.GetPixel(x, y);
                    var under = sheet.GetPixel(ox + x, oy + y);
                    sheet.SetPixel(ox + x, oy + y, Color.Lerp(under, c.WithAlpha(1f), c.A));
                }
            }
        }

        return sheet;
    }
}
