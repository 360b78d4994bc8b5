using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Shop;

/// <summary>
/// Shrinks a grid's object when its cells need more rows than its box holds, so a long catalogue
/// still fits on the screen without scrolling. Put the object's pivot where the block should stay.
/// </summary>
public sealed class GridFit : Behaviour
{
    public GridLayout? grid;

    /// <summary>The scale the cells need now: 1 when they fit.</summary>
    public float FitScale()
    {
        if (grid is null || GetComponent<RectTransform>() is not { } rect)
        {
            return 1f;
        }

        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                count++;
            }
        }

        var columns = grid.ColumnCount(rect.Size.X);
        var rows = (count + columns - 1) / columns;
        var height = (rows * grid.CellSize.Y) + (Math.Max(0, rows - 1) * grid.Spacing.Y) + grid.Padding.Top + grid.Padding.Bottom;
        return height <= rect.Size.Y || height <= 0f ? 1f : rect.Size.Y / height;
    }

    protected override void Update()
    {
        var scale = FitScale();
        var want = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != want)
        {
            Transform.LocalScale = want;
        }
    }
}
