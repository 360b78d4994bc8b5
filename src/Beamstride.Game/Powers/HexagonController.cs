using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Tweens;

namespace Beamstride.Game.Powers;

/// <summary>
/// One tile of a <see cref="HexagonField"/>. Touched once, it flashes into its touched colour, then
/// sinks, shrinks away and greys out; a regenerating tile takes its colours back and, after its
/// regeneration time, rises and regrows.
/// </summary>
/// <remarks>
/// The toon renderer draws a body and its inverted-hull outline from one material, so the tile's
/// "base" and "outline" materials are the same own copy, coloured through its base colour and its
/// outline colour respectively; every tile still colours independently of the others.
/// </remarks>
public class HexagonController : Behaviour
{
    /// <summary>How far a touched tile sinks.</summary>
    public const float SinkDepth = 2.5f;

    /// <summary>How long the sinking, the shrinking, the greying and the coming back each take.</summary>
    public const float FadeSeconds = 1f;

    private Color baseColor;
    private Color outlineColor;
    private Color touchedColor;
    private float hexagonDecayTime;
    private float regenTime;
    private bool isRegenerating;
    private bool isTouched;
    private Vector3 baseScale;
    private Material? baseRenderer;
    private Material? outlineRenderer;

    [NonSerialized]
    private MeshRenderer? _renderer;

    // Made once per tile, so a touch allocates no callbacks.
    [NonSerialized]
    private Action? _onFlashed;

    [NonSerialized]
    private Action? _onColoursBack;

    /// <summary>True from a touch until the tile can be touched again (never again when it does not regenerate).</summary>
    public bool IsTouched => isTouched;

    /// <summary>The tile's own material once it has been set up; null before.</summary>
    public Material? TileMaterial => baseRenderer;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _onFlashed = Sink;
        _onColoursBack = () => isTouched = false;
    }

    /// <summary>Configures the tile; the field calls it once for each tile it lays.</summary>
    public void SetHexagon(Color setBaseColor, Color setOutlineColor, Color setTouchedColor, float setHexagonDecayTime, bool setIsRegenerating, float setRegenTime, Vector3 setBaseScale)
    {
        baseColor = setBaseColor;
        outlineColor = setOutlineColor;
        touchedColor = setTouchedColor;
        hexagonDecayTime = setHexagonDecayTime;
        isRegenerating = setIsRegenerating;
        regenTime = setRegenTime;

        Transform.LocalScale = setBaseScale;
        baseScale = Transform.LocalScale;

        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer is null)
        {
            return;
        }

        baseRenderer = _renderer.Material;
        outlineRenderer = baseRenderer;
        baseRenderer.SetColor(Material.BaseColor, baseColor);
        outlineRenderer.SetColor(Material.OutlineColor, outlineColor);
    }

    /// <summary>Plays the touch: ignored while a touch is still playing, and for good on a tile that does not regenerate.</summary>
    public void HexagonTouched()
    {
        if (isTouched)
        {
            return;
        }

        isTouched = true;
        if (baseRenderer is null || outlineRenderer is null)
        {
            return;
        }

        outlineRenderer.TweenColor(Material.OutlineColor, baseColor, hexagonDecayTime).SetLink(_renderer);
        baseRenderer.TweenColor(touchedColor, hexagonDecayTime).SetLink(_renderer).OnComplete(_onFlashed);
    }

    private void Sink()
    {
        if (!this.Exists() || baseRenderer is null || outlineRenderer is null)
        {
            return;
        }

        var transform = Transform;
        var restY = transform.Position.Y;
        transform.TweenMoveY(restY - SinkDepth, FadeSeconds);
        transform.TweenScale(Vector3.Zero, FadeSeconds);
        baseRenderer.TweenColor(Color.Gray, FadeSeconds).SetLink(_renderer);
        if (!isRegenerating)
        {
            return;
        }

        // Started after the greying, this colour tween is applied after it every frame and wins.
        outlineRenderer.TweenColor(Material.OutlineColor, outlineColor, FadeSeconds).SetLink(_renderer);
        baseRenderer.TweenColor(baseColor, FadeSeconds).SetLink(_renderer).OnComplete(_onColoursBack);
        transform.TweenMoveY(restY, FadeSeconds).SetDelay(regenTime);
        transform.TweenScale(baseScale, FadeSeconds).SetDelay(regenTime);
    }
}
