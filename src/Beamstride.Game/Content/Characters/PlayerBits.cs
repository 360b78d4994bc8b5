using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Components;
using Beamstride.Game.Content.Looks;
using Beamstride.Game.Core.Names;
using Beamstride.Game.UI.Effects;

namespace Beamstride.Game.Content.Characters;

/// <summary>The small templates that live over the player: a heart of the hit-point row and the rising message label.</summary>
internal static class PlayerBits
{
    /// <summary>
    /// World units per point of the game's message sizes: messages come in sizes 4 to 7, which
    /// should read as a bold line about half a unit tall over the character.
    /// </summary>
    public const float FloatingTextScale = 0.1f;

    /// <summary>
    /// One heart: a white heart with a dark rim, tinted by the game (green full, white shielded,
    /// gray lost). The tint is the renderer's colour on the heart's own object.
    /// </summary>
    public static GameObject Heart(ContentKit kit)
    {
        var heart = Parts.Root(TemplateKeys.Heart);
        var sprite = heart.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteArt.Heart(kit);
        sprite.Size = new Vector2(0.4f, 0.4f);
        sprite.Color = Palette.HeartGreen;
        sprite.SortingOrder = 8;
        return heart;
    }

    /// <summary>
    /// The rising message: a bold white label, invisible (alpha 0) until the game fades it in. It is
    /// created under the player at this placement and moved up from there; the label itself sits
    /// on a child that stays on the camera's side of the character and takes its place in the
    /// scene's stack of messages, over the hearts.
    /// </summary>
    public static GameObject FloatingText()
    {
        var root = Parts.Root(TemplateKeys.FloatingText);
        root.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        root.Transform.LocalScale = new Vector3(FloatingTextScale);
        var text = Parts.Child(root, "Text", Vector3.Zero);
        var label = Parts.Label(text, string.Empty, 5f, Color.White.WithAlpha(0f));
        label.OutlineWidth = 0.45f;
        label.SortingOrder = 20;
        text.AddComponent<FloatingTextSlot>().distance = 1.5f;
        return root;
    }
}
