using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// A shader name and named properties. The toon shader reads "_BaseColor" (lit), "_ColorDimCurve"
/// (shade) and "_OutlineColor"; sprite materials read "_Health" and "_Arc2" fills.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string ShadeColor = "_ColorDimCurve";
    public const string OutlineColor = "_OutlineColor";

    /// <summary>Sprite shader: horizontal fill 0..1 from the left.</summary>
    public const string Health = "_Health";

    /// <summary>Sprite shader: radial fill 0..1 clockwise from the top.</summary>
    public const string Arc2 = "_Arc2";

    /// <summary>The picture a material draws with, by convention.</summary>
    public const string MainTexture = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _textures = new(StringComparer.Ordinal);

    public Material(string shader = "Toon", string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    /// <summary>Drawn after the opaque ones, back to front, so alpha fades work.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light adds to what is behind (glows, beams); implies drawing after the opaque ones.</summary>
    public bool Additive { get; set; }

    /// <summary>Grows on every change, so a renderer can tell when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Shorthand for "_BaseColor"; its alpha is the material's alpha.</summary>
    public Color Color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public object? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetTexture(string name, object? texture)
    {
        if (texture is null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = texture;
        }

        Version++;
    }

    public Material Clone()
    {
        var copy = new Material(Shader, Name) { Transparent = Transparent, Additive = Additive };
        foreach (var (k, v) in _colors)
        {
            copy._colors[k] = v;
        }

        foreach (var (k, v) in _floats)
        {
            copy._floats[k] = v;
        }

        foreach (var (k, v) in _textures)
        {
            copy._textures[k] = v;
        }

        return copy;
    }
}
