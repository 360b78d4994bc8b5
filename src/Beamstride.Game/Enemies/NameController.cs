using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;

namespace Beamstride.Game.Enemies;

/// <summary>
/// A name label with a country flag over a character: shows a name, keeps the flag just left of the
/// text whatever its length, and picks a random flag on its first frame.
/// </summary>
/// <remarks>
/// The flag's x is taken in the label's own units, so the template keeps the flag a direct child
/// of the object that carries the text, unscaled.
/// </remarks>
public class NameController : DuoBehaviour
{
    /// <summary>The gap between the flag's centre and the text's left edge, in the label's units.</summary>
    public const float FlagGap = 0.15f;

    /// <summary>The flag.</summary>
    public SpriteRenderer? flagIcon;

    /// <summary>The name.</summary>
    public TextLabel? textName;

    public bool randomizeFlag = true;

    /// <summary>The name shown.</summary>
    public string charName = string.Empty;

    protected override void Start()
    {
        LoadManagers();
        if (!randomizeFlag || !flagIcon.Exists())
        {
            return;
        }

        var flags = gameplayManager.flagIcons;
        if (flags.Count > 0)
        {
            flagIcon.Sprite = flags[Scene!.Random.Range(0, flags.Count)];
        }
    }

    /// <summary>Shows <paramref name="name"/>; with <paramref name="isPlayer"/> it is also saved as the player's name.</summary>
    public void SetName(string name, bool isPlayer)
    {
        ArgumentNullException.ThrowIfNull(name);
        charName = name;
        if (textName.Exists())
        {
            textName.Text = name;
            var layout = textName.GetLayout();
            if (flagIcon.Exists())
            {
                var flag = flagIcon.Transform;
                var local = flag.LocalPosition;
                local.X = LeftEdge(layout) - FlagGap;
                flag.LocalPosition = local;
            }
        }

        if (isPlayer)
        {
            Prefs.UpdatePlayerName(name);
        }
    }

    // The leftmost point of any run: the text's bounds as laid out around the label's position.
    private static float LeftEdge(Beamstride.Engine.UI.TextLayout layout)
    {
        var runs = layout.Runs;
        if (runs.Count == 0)
        {
            return 0f;
        }

        var left = float.PositiveInfinity;
        for (var i = 0; i < runs.Count; i++)
        {
            left = MathF.Min(left, runs[i].X);
        }

        return left;
    }
}
