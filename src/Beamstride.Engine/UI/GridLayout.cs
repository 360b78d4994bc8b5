using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.UI;

/// <summary>Space kept clear inside a layout's box, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding None => default;
}

/// <summary>
/// Places its active children in a grid of equal cells, row by row from the top left. The canvas
/// applies it in every layout pass, before the children are laid out, so it overrides their anchors,
/// size and position.
/// </summary>
public sealed class GridLayout : Behaviour
{
    [field: SerializeField]
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    [field: SerializeField]
    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    [field: SerializeField]
    public int Columns { get; set; }

    [field: SerializeField]
    public Padding Padding { get; set; }

    /// <summary>Where the block of cells sits when it is smaller than the box.</summary>
    [field: SerializeField]
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Cells per row for the current box.</summary>
    public int ColumnCount(float width)
    {
        if (Columns > 0)
        {
            return Columns;
        }

        var available = width - Padding.Left - Padding.Right + Spacing.X;
        return Math.Max(1, (int)MathF.Floor(available / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
    }

    /// <summary>Lays the children out now.</summary>
    public void Apply()
    {
        if (GetComponent<RectTransform>() is not { } own)
        {
            return;
        }

        // Index loops: the children list is an interface, and a foreach over it would allocate every pass.
        var children = Transform.Children;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (IsLaidOut(children[i]))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        var size = own.Size;
        var columns = ColumnCount(size.X);
        var usedColumns = Math.Min(columns, count);
        var rows = (count + columns - 1) / columns;
        var block = new Vector2(
            (usedColumns * CellSize.X) + ((usedColumns - 1) * Spacing.X),
            (rows * CellSize.Y) + ((rows - 1) * Spacing.Y));
        var available = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        var startX = Padding.Left + ((available.X - block.X) * ChildAlignment.Horizontal());
        var startY = Padding.Top + ((available.Y - block.Y) * (1f - ChildAlignment.Vertical()));

        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsLaidOut(child))
            {
                continue;
            }

            var rect = child.GameObject.GetComponent<RectTransform>()!;
            var column = index % columns;
            var row = index / columns;
            var left = startX + (column * (CellSize.X + Spacing.X));
            var top = startY + (row * (CellSize.Y + Spacing.Y));
            var pivot = rect.Pivot;
            var topLeft = new Vector2(0f, 1f);
            var position = new Vector2(left + (pivot.X * CellSize.X), -(top + ((1f - pivot.Y) * CellSize.Y)));
            if (rect.AnchorMin != topLeft || rect.AnchorMax != topLeft)
            {
                rect.SetAnchors(topLeft, topLeft);
            }

            if (rect.SizeDelta != CellSize)
            {
                rect.SizeDelta = CellSize;
            }

            if (rect.AnchoredPosition != position)
            {
                rect.AnchoredPosition = position;
            }

            index++;
        }
    }

    private static bool IsLaidOut(Transform child) =>
        child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is not null;
}
