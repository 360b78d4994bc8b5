using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.UI.Effects;

/// <summary>
/// Keeps the rising messages over the player apart: each message that shows takes the lowest
/// place, just over the heart row, and the older ones still on screen are pushed up over it, so
/// two messages shown together never lie on each other nor on the hearts. Places are worked out
/// on the screen, in pixels, so the spacing holds from the steep run camera and from the low,
/// close win camera alike. One per scene.
/// </summary>
public sealed class FloatingTextStacker
{
    /// <summary>Screen pixels of room between two messages, and between the lowest message and the hearts.</summary>
    public const float Gap = 6f;

    /// <summary>How fast a pushed message reaches its new place (per second): a few frames, while the new one fades in.</summary>
    public const float PushRate = 30f;

    // Oldest first: the newest message is the lowest.
    private readonly List<FloatingTextSlot> _shown = new(16);
    private int _arrangedFrame = -1;

    public static FloatingTextStacker Of(Scene scene) => scene.Services.GetOrAdd(static _ => new FloatingTextStacker());

    /// <summary>The messages showing now, oldest first.</summary>
    public IReadOnlyList<FloatingTextSlot> Shown => _shown;

    /// <summary>A message has begun to show: it takes the lowest place.</summary>
    public void Add(FloatingTextSlot slot)
    {
        if (_shown.Contains(slot))
        {
            return;
        }

        slot.lift = 0f;
        _shown.Add(slot);
    }

    /// <summary>A message has faded out or gone: its place is free. Those above keep theirs (nothing drops back).</summary>
    public void Remove(FloatingTextSlot slot) => _shown.Remove(slot);

    /// <summary>
    /// Places every message showing, once per frame however many ask: each clear of the one under
    /// it, the lowest clear of the hearts. <paramref name="deltaTime"/> is game time, so a paused
    /// game holds the stack still.
    /// </summary>
    public void Arrange(int frame, Camera camera, float deltaTime)
    {
        if (frame == _arrangedFrame)
        {
            return;
        }

        _arrangedFrame = frame;
        var step = 1f - MathF.Exp(-PushRate * MathF.Max(0f, deltaTime));
        var belowTop = float.NegativeInfinity;
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var slot = _shown[i];
            if (!slot.Measure(camera, Gap))
            {
                continue;
            }

            var needed = MathF.Max(0f, belowTop + Gap + slot.HalfHeight - slot.RestY);
            var goal = MathF.Max(slot.lift, needed);

            // A message that must go up glides there; the next one up is placed against where this
            // one is going, so a pushed pile moves as one and never closes its gaps on the way.
            slot.lift = goal - slot.lift < 0.5f ? goal : slot.lift + ((goal - slot.lift) * step);
            slot.Place(camera, slot.RestY + slot.lift);
            belowTop = slot.RestY + goal + slot.HalfHeight;
        }
    }
}
