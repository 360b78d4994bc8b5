using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Core;

// Small capabilities shared by renderers and interface elements, so tweens and tools can treat
// images, texts and sprites alike without knowing each kind.

/// <summary>Something drawn with a tint colour whose alpha is its opacity (images, texts, sprites).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>Something drawn partly, 0 (nothing) to 1 (all): image fills.</summary>
public interface IHasFill
{
    float FillAmount { get; set; }
}

/// <summary>Something with a numeric value: sliders.</summary>
public interface IHasValue
{
    float Value { get; set; }
}

/// <summary>Something that shows a text: labels in the world and on the canvas.</summary>
public interface IHasText
{
    string Text { get; set; }
}
