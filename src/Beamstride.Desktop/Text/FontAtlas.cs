using System.Text;
using Beamstride.Engine.Resources;
using Beamstride.Engine.UI;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace Beamstride.Desktop.Text;

/// <summary>One glyph's place in the atlas and on the line, in the atlas's pixels (y down from the line's top).</summary>
public readonly record struct GlyphQuad(float U0, float V0, float U1, float V1, float OffsetX, float OffsetY, float Width, float Height, float Advance);

/// <summary>
/// A font ready to draw: a texture of glyphs and their metrics. From a TrueType file the glyphs are
/// a signed distance field, crisp at any size and able to thicken (bold) and outline; Raylib's
/// built-in bitmap font is the fallback when no file can be found or read. It is also the scene's
/// <see cref="ITextMeasurer"/>, so the engine lays text out with the widths it is drawn with.
/// </summary>
public sealed unsafe class FontAtlas : ITextMeasurer, IDisposable
{
    /// <summary>Height in atlas pixels from the top of the highest letter to the bottom of the lowest.</summary>
    public const int DistanceFieldSize = 48;

    /// <summary>How far (atlas pixels) the field reaches either side of an edge: room for bold and outlines.</summary>
    public const float DistanceFieldSpread = 6f;

    /// <summary>Glyphs are drawn this many times larger before the field is taken, for exact edges.</summary>
    private const int Oversampling = 4;

    /// <summary>A line is this much taller than the letters, for breathing room.</summary>
    public const float LineHeightFactor = 1.15f;

    /// <summary>Extra advance of bold text, as a fraction of the font size.</summary>
    public const float BoldAdvance = 0.035f;

    private readonly GlyphQuad[] _ascii = new GlyphQuad[256];
    private readonly bool[] _hasAscii = new bool[256];
    private readonly Dictionary<int, GlyphQuad> _others = new();
    private readonly bool _ownsTexture;
    private GlyphQuad _missing;

    private FontAtlas(string name, bool distanceField, bool ownsTexture)
    {
        Name = name;
        IsDistanceField = distanceField;
        _ownsTexture = ownsTexture;
    }

    public string Name { get; }

    public bool IsDistanceField { get; }

    public RlTexture Texture { get; private set; }

    /// <summary>Atlas pixels per unit of font size: a glyph is drawn at (font size / this) of its atlas size.</summary>
    public float BaseSize { get; private set; }

    /// <summary>From the top of the letters to the baseline, in atlas pixels.</summary>
    public float Ascent { get; private set; }

    public int GlyphCount => _others.Count + _hasAscii.Count(h => h);

    /// <summary>The characters every atlas carries: printable ASCII, Latin-1 and the symbols a game's texts use.</summary>
    public static int[] StandardCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2715, 0x221E, 0x00D7]);
        return list.Distinct().ToArray();
    }

    /// <summary>
    /// A distance-field atlas from a TrueType file; null when Raylib cannot read it. The field is read
    /// back from the user's content cache when an earlier launch of this build made it from the same
    /// file, else made (its glyphs in parallel) and kept there; only the upload runs on this thread.
    /// </summary>
    public static FontAtlas? FromTrueType(string path) => FromTrueType(path, OpenCache(path));

    /// <summary><see cref="FromTrueType(string)"/> with the cache to use (none: always made afresh).</summary>
    public static FontAtlas? FromTrueType(string path, ContentCache? cache)
    {
        var field = TakePrepared(path) ?? ReadOrBuildField(path, cache);
        return field is null ? null : Upload(Path.GetFileNameWithoutExtension(path), field);
    }

    // A field made ahead, before the window opened; taken once, by the atlas of the same file.
    private static readonly Lock s_preparing = new();
    private static Task<(string? Path, FontField? Field)>? s_prepared;

    /// <summary>
    /// Starts making (or reading back) the field of the font the host will pick, on a worker thread,
    /// so that on a first launch the half second it takes passes while the window is being opened.
    /// </summary>
    public static void PrepareAhead()
    {
        var prepared = Task.Run<(string?, FontField?)>(() =>
            FontLocator.Find() is { } face ? (face.File, ReadOrBuildField(face.File, OpenCache(face.File))) : (null, null));
        lock (s_preparing)
        {
            s_prepared = prepared;
        }
    }

    private static FontField? TakePrepared(string path)
    {
        Task<(string? Path, FontField? Field)>? prepared;
        lock (s_preparing)
        {
            prepared = s_prepared;
            s_prepared = null;
        }

        if (prepared is null)
        {
            return null;
        }

        try
        {
            var (file, field) = prepared.GetAwaiter().GetResult();
            return string.Equals(file, path, StringComparison.Ordinal) ? field : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Made again here, where a fault is reported as the host reports a font it cannot read.
            return null;
        }
    }

    private static FontField? ReadOrBuildField(string path, ContentCache? cache)
    {
        var name = "font-" + Path.GetFileNameWithoutExtension(path) + "-" + DistanceFieldSize;
        var field = cache?.Read(name) is { } kept ? FontField.Decode(kept) : null;
        if (field is null)
        {
            field = BuildField(path);
            if (field is not null)
            {
                cache?.Write(name, field.Encode());
            }
        }

        return field;
    }

    /// <summary>
    /// The cache a font file's field is kept in, keyed by this build of the text code, the native
    /// library that rasterises the glyphs, and the file itself (where it is, its size, when it changed),
    /// so a font updated on the system is made afresh.
    /// </summary>
    private static ContentCache? OpenCache(string path)
    {
        try
        {
            var folder = CacheLocation.Resolve(Environment.GetEnvironmentVariable);
            if (folder is null || !File.Exists(path))
            {
                return null;
            }

            var file = new FileInfo(path);
            var key = string.Join(
                ' ',
                typeof(FontAtlas).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
                typeof(Raylib).Assembly.GetName().Version,
                Path.GetFullPath(path),
                file.Length,
                file.LastWriteTimeUtc.Ticks);
            return new ContentCache(folder, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Makes the field: glyphs rasterised large by Raylib, each turned into a distance field, packed on shelves.</summary>
    public static FontField? BuildField(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var codepoints = StandardCodepoints();
        var hiSize = DistanceFieldSize * Oversampling;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, hiSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        try
        {
            var padding = (int)MathF.Ceiling(DistanceFieldSpread) + 1;
            var cells = new (int Codepoint, byte[] Pixels, int Width, int Height, float OffsetX, float OffsetY, float Advance)[codepoints.Length];

            // Each glyph's field is its own work, and together they are most of a font's cost.
            Parallel.For(0, codepoints.Length, i =>
            {
                var g = glyphs[i];
                var image = g.Image;
                byte[] pixels;
                int w, h;
                if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                {
                    pixels = [];
                    w = h = 0;
                }
                else
                {
                    var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                    pixels = SignedDistanceField.BuildGlyph(coverage, image.Width, image.Height, Oversampling, padding, DistanceFieldSpread, out w, out h);
                }

                cells[i] = (g.Value, pixels, w, h, ((float)g.OffsetX / Oversampling) - padding, ((float)g.OffsetY / Oversampling) - padding, (float)g.AdvanceX / Oversampling);
            });

            float ascent = 0f;
            for (var i = 0; i < codepoints.Length; i++)
            {
                if (glyphs[i].Value == 'H' && glyphs[i].Image.Height > 0)
                {
                    // 'H' sits on the baseline: the bottom of its bitmap is where letters stand.
                    ascent = (glyphs[i].OffsetY + glyphs[i].Image.Height) / (float)Oversampling;
                }
            }

            const int atlasWidth = 1024;
            var positions = ShelfPacker.Pack(cells.Select(c => (c.Width, c.Height)).ToList(), atlasWidth, 1, out var atlasHeight);
            var atlas = new byte[atlasWidth * atlasHeight];
            var placed = new FieldGlyph[cells.Length];
            for (var i = 0; i < cells.Length; i++)
            {
                var c = cells[i];
                for (var y = 0; y < c.Height; y++)
                {
                    c.Pixels.AsSpan(y * c.Width, c.Width).CopyTo(atlas.AsSpan(((positions[i].Y + y) * atlasWidth) + positions[i].X));
                }

                placed[i] = new FieldGlyph(c.Codepoint, positions[i].X, positions[i].Y, c.Width, c.Height, c.OffsetX, c.OffsetY, c.Advance);
            }

            return new FontField(atlasWidth, atlasHeight, ascent > 0f ? ascent : DistanceFieldSize * 0.78f, atlas, placed);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Puts a field on the GPU: call on the window's thread.</summary>
    public static FontAtlas Upload(string name, FontField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var font = new FontAtlas(name, distanceField: true, ownsTexture: true)
        {
            BaseSize = DistanceFieldSize,
            Ascent = field.Ascent,
        };
        fixed (byte* pixels = field.Pixels)
        {
            var img = new Image { Data = pixels, Width = field.Width, Height = field.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            font.Texture = Raylib.LoadTextureFromImage(img);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        float atlasWidth = field.Width, atlasHeight = field.Height;
        foreach (var g in field.Glyphs)
        {
            font.Add(g.Codepoint, new GlyphQuad(
                g.X / atlasWidth, g.Y / atlasHeight, (g.X + g.Width) / atlasWidth, (g.Y + g.Height) / atlasHeight,
                g.OffsetX, g.OffsetY, g.Width, g.Height, g.Advance));
        }

        font.FinishLookup();
        return font;
    }

    /// <summary>Raylib's built-in pixel font: small and blocky, but always there.</summary>
    public static FontAtlas FromBuiltIn()
    {
        var f = Raylib.GetFontDefault();
        var font = new FontAtlas("Raylib built-in", distanceField: false, ownsTexture: false)
        {
            Texture = f.Texture,
            BaseSize = f.BaseSize,
            Ascent = f.BaseSize * 0.8f,
        };
        float w = f.Texture.Width, h = f.Texture.Height;
        for (var i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            var advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width + 1f;
            font.Add(g.Value, new GlyphQuad(r.X / w, r.Y / h, (r.X + r.Width) / w, (r.Y + r.Height) / h, g.OffsetX, g.OffsetY, r.Width, r.Height, advance));
        }

        font.FinishLookup();
        return font;
    }

    /// <summary>The glyph for a character, or the font's stand-in for characters it lacks.</summary>
    public GlyphQuad Glyph(int codepoint)
    {
        if ((uint)codepoint < 256u)
        {
            return _hasAscii[codepoint] ? _ascii[codepoint] : _missing;
        }

        return _others.TryGetValue(codepoint, out var g) ? g : _missing;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var advance = 0f;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = (int)text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            advance += Glyph(codepoint).Advance;
            count++;
        }

        var width = advance * fontSize / BaseSize;
        return bold ? width + (count * fontSize * BoldAdvance) : width;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    public void Dispose()
    {
        if (_ownsTexture && Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    public override string ToString()
    {
        var kind = IsDistanceField ? "distance field" : "bitmap";
        return new StringBuilder().Append(Name).Append(" (").Append(kind).Append(", ").Append(GlyphCount).Append(" glyphs)").ToString();
    }

    private void Add(int codepoint, GlyphQuad glyph)
    {
        if ((uint)codepoint < 256u)
        {
            _ascii[codepoint] = glyph;
            _hasAscii[codepoint] = true;
        }
        else
        {
            _others[codepoint] = glyph;
        }
    }

    private void FinishLookup()
    {
        _missing = _hasAscii['?'] ? _ascii['?'] : default;
    }
}
