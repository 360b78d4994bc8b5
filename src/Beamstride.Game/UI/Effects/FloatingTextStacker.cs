using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.UI.Effects;

/// <summary>
/// Keeps the rising messages over the player apart: each message that shows takes the lowest
/// place, just over the heart row, and the older ones still on screen are pushed up over it, so
/// two messages shown together never lie on each other nor on the hearts. Places are counted
/// along the camera's up, which is the screen's up for a label that faces the camera, so the
/// spacing holds from the steep run camera and from the low win camera alike. One per scene.
/// </summary>
public sealed class FloatingTextStacker
{
    /// <summary>World units of room between two messages, and between the lowest message and the hearts.</summary>
    public const float Gap = 0.08f;

    /// <summary>How fast a pushed message reaches its new place (per second): a few frames, while the new one fades in.</summary>
    public const float PushRate = 30f;

    // Oldest first: the newest message is the lowest.
    private readonly List<FloatingTextSlot> _shown = new(16);
    private int _arrangedFrame = -1;

    public static FloatingTextStacker Of(Scene scene) => scene.Services.GetOrAdd(static _ => new FloatingTextStacker());

    /// <summary>The messages showing now, oldest first.</summary>
    public IReadOnlyList<FloatingTextSlot> Shown => _shown;

    /// <summary>A message has begun to show: it takes the lowest place, clear of the hearts where it starts.</summary>
    public void Add(FloatingTextSlot slot, Vector3 up)
    {
        if (_shown.Contains(slot))
        {
            return;
        }

        slot.baseLift = MathF.Max(0f, slot.HeartsTop(up) + Gap + slot.HalfHeight - Vector3.Dot(slot.Anchor, up));
        slot.lift = 0f;
        _shown.Add(slot);
    }

    /// <summary>A message has faded out or gone: its place is free. Those above keep theirs (nothing drops back).</summary>
    public void Remove(FloatingTextSlot slot) => _shown.Remove(slot);

    /// <summary>
    /// Pushes every message clear of the one under it, once per frame however many messages ask;
    /// <paramref name="deltaTime"/> is game time, so a paused game holds the stack still.
    /// </summary>
    public void Arrange(int frame, Vector3 up, float deltaTime)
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
            var rest = Vector3.Dot(slot.Anchor, up) + slot.baseLift;
            var needed = MathF.Max(0f, belowTop + Gap + slot.HalfHeight - rest);
            var goal = MathF.Max(slot.lift, needed);

            // A message that must go up glides there; the next one up is placed against where this
            // one is going, so a pushed pile moves as one and never closes its gaps on the way.
            slot.lift = goal - slot.lift < 0.005f ? goal : slot.lift + ((goal - slot.lift) * step);
            belowTop = rest + goal + slot.HalfHeight;
        }
    }

    /// <summary>The main camera's up, or the world's when there is no camera.</summary>
    public static Vector3 CameraUp(Scene scene) => Camera.Main(scene) is { } camera ? camera.Transform.Up : Vector3.UnitY;
}
