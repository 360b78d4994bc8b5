using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Game.Content.Components;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Enemies;

namespace Beamstride.Game.Content.Characters;

/// <summary>
/// The name label that can float over a character: the bold name with a dark rim and a small
/// country flag just left of it. The text sits on the root, the flag is its direct child, so the
/// flag's x is in the text's own units as <see cref="NameController.SetName"/> expects.
/// </summary>
internal static class NameLabelTemplate
{
    public const string FlagName = "Flag";

    /// <summary>Height of the name's line in world units.</summary>
    public const float NameSize = 0.32f;

    /// <summary>The flag's drawn size: a 3:2 flag about as tall as the name's capitals.</summary>
    public static readonly Vector2 FlagSize = new(0.27f, 0.18f);

    public static GameObject Build(ContentKit kit)
    {
        var root = Parts.Root("NameLabel");
        var label = Parts.Label(root, string.Empty, NameSize, Color.White);
        label.SortingOrder = 12;

        var (code, design) = Flags.Designs[0];
        var flag = Parts.Billboard(root, FlagName, Flags.Build(kit, code, design), new Vector3(-NameController.FlagGap, 0f, 0f), FlagSize, Color.White, 12);

        // The flag sits along the label's x: the label turns with the camera, not with its wearer.
        root.AddComponent<FaceCamera>();
        var controller = root.AddComponent<NameController>();
        controller.textName = label;
        controller.flagIcon = flag;
        return root;
    }
}
