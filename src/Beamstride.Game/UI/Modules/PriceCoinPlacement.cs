using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Modules;

/// <summary>
/// Keeps its own object, a coin icon, just left of the first character of <see cref="snapToThis"/>,
/// so a price of any width reads "coin, number" with the same gap.
/// </summary>
public sealed class PriceCoinPlacement : Component, ICoinIconPositioner
{
    /// <summary>The price label the icon stays beside.</summary>
    public Label? snapToThis;

    /// <summary>Canvas units between the icon's right edge and the text.</summary>
    public float gap = 10f;

    public void UpdatePos()
    {
        var label = snapToThis;
        var parent = Transform.Parent;
        if (!label.Exists() || parent is null)
        {
            return;
        }

        var box = label.RectTransform.Rect;
        var layout = label.GetLayout();
        // The left end of the text, at the middle of the label's box; an empty price leaves the box's own left.
        var textLeft = layout.Runs.Count > 0 ? box.X + layout.Runs[0].X : box.X;
        var world = label.Transform.TransformPoint(new Vector3(textLeft, box.Y + (box.Height * 0.5f), 0f));
        var local = parent.InverseTransformPoint(world);

        var halfWidth = 0f;
        if (GetComponent<RectTransform>() is { } own)
        {
            halfWidth = own.Rect.Width * 0.5f * Transform.LocalScale.X;
        }

        Transform.LocalPosition = new Vector3(local.X - halfWidth - gap, local.Y, Transform.LocalPosition.Z);
    }
}
