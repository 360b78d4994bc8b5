using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.UI;

namespace Beamstride.Game.UI.Effects;

/// <summary>Keeps a coin icon just left of a price label, wherever the price's text begins.</summary>
public sealed class CoinPositioner : Behaviour
{
    /// <summary>How far left of the text's start, in screen pixels, the icon sits.</summary>
    public const float Gap = 110f;

    /// <summary>The price label to follow (set on the template).</summary>
    public Label? snapToThis;

    protected override void Start() => UpdatePos();

    /// <summary>Moves the icon beside the label's first character; call it after the label's text changed.</summary>
    public void UpdatePos()
    {
        var label = snapToThis;
        if (!label.Exists())
        {
            return;
        }

        var x = FirstCharacterLeft(label);
        var at = label.Transform.Position;
        // An element the canvas has not laid out yet would drop a move made now at its first layout.
        GetComponent<RectTransform>()?.Apply();
        Transform.Position = new Vector3((x * 0.5f) + at.X - Gap, at.Y, 1f);
    }

    // The left of the first character of the first line, in the label's own units (from its pivot).
    private static float FirstCharacterLeft(Label label)
    {
        var layout = label.GetLayout();
        var lines = layout.Lines;
        if (lines.Count == 0 || lines[0].RunCount == 0)
        {
            return 0f;
        }

        var run = layout.Runs[lines[0].FirstRun];
        return label.RectTransform.Rect.X + run.X;
    }
}
