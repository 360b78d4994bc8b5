using System.Globalization;
using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.DamageNumbers;

/// <summary>
/// Floating damage numbers over the world: running stacks that count up while hits keep coming,
/// and one-off texts. One per scene; numbers are world-space, camera-facing <see cref="TextLabel"/>s
/// from a pool made when the display wakes, so showing them costs no allocation in a fight.
/// </summary>
/// <remarks>
/// <para>A stack is named by its anchor and a key. <see cref="AddToStack"/> adds to the stack's open
/// number when the last addition came less than <see cref="StackWindow"/> seconds ago: the total
/// grows and the label pops again. Otherwise it starts a new number, and the old one, if still
/// showing, finishes on its own.</para>
/// <para>Numbers follow their anchor while it exists; one whose anchor is removed finishes where
/// the anchor last was. They run on game time, so they hold still while the game is paused at time
/// scale 0 (set <see cref="RealTime"/> to let them run on regardless). When every label is in use,
/// the number closest to its end makes way.</para>
/// <para>Types are styles registered by name; "normal" and "critical" are there from the start. A
/// type nobody registered is shown as "normal", with one log line per unknown name. Whole numbers
/// below <see cref="CachedNumbers"/> are formatted once per style and kept. The pool's labels are
/// children of the display, which is best left unscaled.</para>
/// </remarks>
public sealed class DamageNumberDisplay : Behaviour
{
    public const string NormalType = "normal";
    public const string CriticalType = "critical";
    public const string DefaultStack = "default";

    /// <summary>Numbers from 0 up to this (excluded) are formatted once per style and reused.</summary>
    public const int CachedNumbers = 10_000;

    // Composed one-off texts kept per style: the game shows the same few words and numbers again and again.
    private const int CachedTextsPerStyle = 256;

    [NonSerialized]
    private readonly Dictionary<string, StyleSlot> _styles = new(StringComparer.Ordinal);

    [NonSerialized]
    private readonly HashSet<string> _unknownTypes = new(StringComparer.Ordinal);

    [NonSerialized]
    private Entry[] _entries = [];

    [NonSerialized]
    private TextLabel[] _labels = [];

    [NonSerialized]
    private long _serial;

    /// <summary>Labels made when the display wakes; more numbers than this at once recycle the oldest.</summary>
    [field: SerializeField]
    public int PoolSize { get; set; } = 48;

    /// <summary>Seconds after the last addition during which a stack keeps counting up instead of starting anew.</summary>
    [field: SerializeField]
    public float StackWindow { get; set; } = 0.6f;

    /// <summary>Run on real time instead of game time.</summary>
    [field: SerializeField]
    public bool RealTime { get; set; }

    /// <summary>The pooled labels; those enabled are showing a number.</summary>
    public IReadOnlyList<TextLabel> Labels => _labels;

    /// <summary>How many numbers are showing.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (ref readonly var e in _entries.AsSpan())
            {
                count += e.Active ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Adds or replaces a type. Numbers already showing keep the style they started with.</summary>
    public void RegisterStyle(string name, DamageNumberStyle style)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(style);
        _styles[name] = new StyleSlot(name, style);
        _unknownTypes.Remove(name);
    }

    public bool TryGetStyle(string name, out DamageNumberStyle style)
    {
        EnsureDefaults();
        if (_styles.TryGetValue(name, out var slot))
        {
            style = slot.Style;
            return true;
        }

        style = DamageNumberStyle.Normal;
        return false;
    }

    /// <summary>
    /// Adds <paramref name="value"/> to the running stack of <paramref name="anchor"/> and
    /// <paramref name="stackKey"/>, shown in the style <paramref name="type"/>, or starts a new one.
    /// </summary>
    public void AddToStack(float value, Transform anchor, string type = NormalType, string stackKey = DefaultStack)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        ArgumentNullException.ThrowIfNull(stackKey);
        if (!Prepare())
        {
            return;
        }
        var open = FindOpenStack(anchor, stackKey);
        if (open >= 0)
        {
            ref var e = ref _entries[open];
            e.Total += value;
            e.SinceChange = 0f;
            e.PunchAge = 0f;
            ShowTotal(open);
            Place(open);
            return;
        }

        var slot = Begin(anchor, type, stackKey);
        _entries[slot].Total = value;
        ShowTotal(slot);
        Place(slot);
    }

    /// <summary>Shows <paramref name="text"/> once at <paramref name="anchor"/>, with the type's prefix and suffix.</summary>
    public void ShowText(string text, Transform anchor, string type = CriticalType)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(anchor);
        if (!Prepare())
        {
            return;
        }

        var slot = Begin(anchor, type, null);
        _labels[slot].Text = _entries[slot].Style.Compose(text);
        Place(slot);
    }

    /// <summary>Shows a whole number once at <paramref name="anchor"/>; unlike formatting it yourself, this allocates nothing.</summary>
    public void ShowNumber(float value, Transform anchor, string type = CriticalType)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        if (!Prepare())
        {
            return;
        }

        var slot = Begin(anchor, type, null);
        _labels[slot].Text = _entries[slot].Style.Number(WholeNumber(value));
        Place(slot);
    }

    /// <summary>The running total of an open stack, or null when that anchor and key have none open.</summary>
    public float? StackTotal(Transform anchor, string stackKey = DefaultStack)
    {
        var open = FindOpenStack(anchor, stackKey);
        return open >= 0 ? _entries[open].Total : null;
    }

    /// <summary>The label showing the open stack of this anchor and key, if any.</summary>
    public TextLabel? StackLabel(Transform anchor, string stackKey = DefaultStack)
    {
        var open = FindOpenStack(anchor, stackKey);
        return open >= 0 ? _labels[open] : null;
    }

    /// <summary>Takes every number off the screen at once (a new level, say).</summary>
    public void Clear()
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            Release(i);
        }
    }

    protected override void Awake() => Prepare();


    protected override void LateUpdate()
    {
        var clock = Time;
        var dt = RealTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        for (var i = 0; i < _entries.Length; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Active)
            {
                continue;
            }

            e.Age += dt;
            e.SinceChange += dt;
            e.PunchAge += dt;
            if (e.SinceChange >= e.Style.Style.Duration)
            {
                Release(i);
                continue;
            }

            Place(i);
        }
    }

    protected override void OnDestroy()
    {
        _entries = [];
        _labels = [];
    }

    /// <summary>Makes the pool on first need; false while the display is not in a scene (nothing can be shown).</summary>
    private bool Prepare()
    {
        EnsureDefaults();
        if (_labels.Length > 0)
        {
            return true;
        }

        if (Scene is not { } scene || IsDestroyed)
        {
            return false;
        }

        var count = Math.Max(1, PoolSize);
        _labels = new TextLabel[count];
        _entries = new Entry[count];
        for (var i = 0; i < count; i++)
        {
            var obj = new GameObject("Damage number", scene);
            obj.Transform.SetParent(Transform, false);
            var label = obj.AddComponent<TextLabel>();
            label.Billboard = true;
            label.Alignment = TextAlignment.MiddleCenter;
            label.Enabled = false;
            _labels[i] = label;
        }

        return true;
    }

    private void EnsureDefaults()
    {
        if (_styles.Count > 0)
        {
            return;
        }

        _styles[NormalType] = new StyleSlot(NormalType, DamageNumberStyle.Normal);
        _styles[CriticalType] = new StyleSlot(CriticalType, DamageNumberStyle.Critical);
    }

    private StyleSlot StyleFor(string type)
    {
        if (_styles.TryGetValue(type, out var slot))
        {
            return slot;
        }

        if (_unknownTypes.Add(type))
        {
            Scene?.Log.Warning($"Damage number type '{type}' is not registered; it is shown as '{NormalType}'.");
        }

        return _styles[NormalType];
    }

    private int FindOpenStack(Transform anchor, string stackKey)
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            ref readonly var e = ref _entries[i];
            if (e.Active && e.Key is not null && ReferenceEquals(e.Anchor, anchor) && anchor.Exists() &&
                e.SinceChange <= StackWindow && string.Equals(e.Key, stackKey, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private int Begin(Transform anchor, string type, string? stackKey)
    {
        var slot = FreeSlot();
        var style = StyleFor(type ?? NormalType);
        var spread = style.Style.Spread;
        var nudge = Vector3.Zero;
        if (spread > 0f && Scene is { } scene)
        {
            var flat = scene.Random.InsideUnitCircle() * spread;
            nudge = new Vector3(flat.X, 0f, flat.Y);
        }

        _entries[slot] = new Entry
        {
            Active = true,
            Anchor = anchor,
            LastAnchor = anchor.Position,
            Key = stackKey,
            Style = style,
            Nudge = nudge,
            Shown = int.MinValue,
            Serial = ++_serial,
        };

        var s = style.Style;
        var label = _labels[slot];
        label.FontSize = s.FontSize;
        label.Bold = s.Bold;
        label.OutlineWidth = s.OutlineWidth;
        label.SortingOrder = s.SortingOrder;
        label.Enabled = true;
        return slot;
    }

    /// <summary>A free label, or the one nearest its end when all are in use.</summary>
    private int FreeSlot()
    {
        var best = 0;
        var bestLeft = float.MaxValue;
        for (var i = 0; i < _entries.Length; i++)
        {
            ref readonly var e = ref _entries[i];
            if (!e.Active)
            {
                return i;
            }

            var left = e.Style.Style.Duration - e.SinceChange;
            if (left < bestLeft || (left == bestLeft && e.Serial < _entries[best].Serial))
            {
                bestLeft = left;
                best = i;
            }
        }

        Release(best);
        return best;
    }

    private void ShowTotal(int slot)
    {
        ref var e = ref _entries[slot];
        var whole = WholeNumber(e.Total);
        if (whole != e.Shown)
        {
            e.Shown = whole;
            _labels[slot].Text = e.Style.Number(whole);
        }
    }

    private void Place(int slot)
    {
        ref var e = ref _entries[slot];
        var s = e.Style.Style;
        if (e.Anchor.Exists())
        {
            e.LastAnchor = e.Anchor.Position;
        }
        else
        {
            // The anchor's object is gone: no more stacking onto it, and the number ends where it was.
            e.Key = null;
        }

        var duration = MathF.Max(s.Duration, 1e-3f);
        var rise = 1f - MathF.Pow(1f - MathEx.Clamp01(e.Age / duration), 2f);
        var fadeFrom = s.FadeStart * duration;
        var alpha = e.SinceChange <= fadeFrom ? 1f : 1f - MathEx.Clamp01((e.SinceChange - fadeFrom) / MathF.Max(duration - fadeFrom, 1e-3f));
        var punch = s.PunchDuration > 0f ? 1f - MathEx.Clamp01(e.PunchAge / s.PunchDuration) : 0f;
        var scale = 1f + (s.Punch * punch * punch);

        var label = _labels[slot];
        label.Transform.Position = e.LastAnchor + s.Offset + e.Nudge + new Vector3(0f, s.RiseHeight * rise, 0f);
        label.Transform.LocalScale = new Vector3(scale);
        label.Color = s.Color.WithAlpha(s.Color.A * alpha);
        label.OutlineColor = s.OutlineColor.WithAlpha(s.OutlineColor.A * alpha);
    }

    private void Release(int slot)
    {
        if ((uint)slot >= (uint)_entries.Length)
        {
            return;
        }

        _entries[slot] = default;
        if (_labels[slot].Exists())
        {
            _labels[slot].Enabled = false;
        }
    }

    private static int WholeNumber(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        var rounded = MathF.Round(value, MidpointRounding.AwayFromZero);
        return rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }

    private struct Entry
    {
        public bool Active;
        public Transform Anchor;
        public Vector3 LastAnchor;
        public string? Key;
        public StyleSlot Style;
        public Vector3 Nudge;
        public float Total;
        public int Shown;
        public float Age;
        public float SinceChange;
        public float PunchAge;
        public long Serial;
    }

    /// <summary>A registered style with the texts already made for it.</summary>
    private sealed class StyleSlot(string name, DamageNumberStyle style)
    {
        private string?[]? _numbers;
        private Dictionary<string, string>? _texts;

        public string Name { get; } = name;

        public DamageNumberStyle Style { get; } = style;

        public string Number(int value)
        {
            if ((uint)value < CachedNumbers)
            {
                _numbers ??= new string?[CachedNumbers];
                return _numbers[value] ??= Format(value);
            }

            return Format(value);
        }

        public string Compose(string text)
        {
            if (Style.Prefix.Length == 0 && Style.Suffix.Length == 0)
            {
                return text;
            }

            _texts ??= new Dictionary<string, string>(StringComparer.Ordinal);
            if (_texts.TryGetValue(text, out var composed))
            {
                return composed;
            }

            composed = string.Concat(Style.Prefix, text, Style.Suffix);
            if (_texts.Count < CachedTextsPerStyle)
            {
                _texts[text] = composed;
            }

            return composed;
        }

        private string Format(int value) =>
            string.Concat(Style.Prefix, value.ToString(CultureInfo.InvariantCulture), Style.Suffix);
    }
}
