using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;

namespace Beamstride.Game.Content.Interface;

/// <summary>
/// The small pieces every screen of the canvas is built from: an element pinned in its parent, a
/// picture and a label in the game's bold style. Pictures and labels let the pointer through.
/// </summary>
internal static class CanvasParts
{
    /// <summary>The soft drop under the interface's labels.</summary>
    public static readonly Color TextShadow = new(0.1f, 0.12f, 0.2f, 0.55f);

    public readonly record struct Node(GameObject Obj, RectTransform Rect);

    public static Node Element(string name, GameObject parent) => Element(name, parent, Vector2.Zero, new Vector2(100f, 100f));

    /// <summary>A child element pinned to a point of its parent (the centre unless told).</summary>
    public static Node Element(string name, GameObject parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var obj = new GameObject(name, parent.Scene);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rect.SetAnchors(a, a);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return new Node(obj, rect);
    }

    public static Image Picture(GameObject obj, Sprite? sprite, Color color, bool preserveAspect = false)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold label that sizes itself to its text, with the soft drop under it unless told.</summary>
    public static Label Text(GameObject obj, string text, float size, Color color, bool shadow = true)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        label.Wrap = false;
        label.AutoSize = true;
        label.RaycastTarget = false;
        if (shadow)
        {
            var drop = obj.AddComponent<Shadow>();
            drop.EffectColor = TextShadow;
            drop.EffectDistance = new Vector2(0f, -3f);
        }

        return label;
    }
}
