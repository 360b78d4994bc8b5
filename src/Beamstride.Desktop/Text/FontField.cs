using System.Buffers.Binary;

namespace Beamstride.Desktop.Text;

/// <summary>One glyph of a <see cref="FontField"/>: where it sits in the atlas picture and on the line.</summary>
public readonly record struct FieldGlyph(int Codepoint, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// A distance-field atlas before it reaches the GPU: the one-channel picture and its glyphs. Making it
/// is the slow part of opening a font, and needs no window, so it can be made on any thread and kept
/// in the content cache as bytes (<see cref="Encode"/>, <see cref="Decode"/>).
/// </summary>
public sealed class FontField(int width, int height, float ascent, byte[] pixels, FieldGlyph[] glyphs)
{
    private const int GlyphBytes = 5 * 4 + 3 * 4;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>From the top of the letters to the baseline, in atlas pixels.</summary>
    public float Ascent { get; } = ascent;

    /// <summary>One byte a pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; } = pixels;

    public FieldGlyph[] Glyphs { get; } = glyphs;

    public byte[] Encode()
    {
        var bytes = new byte[16 + (Glyphs.Length * GlyphBytes) + Pixels.Length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Height);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], Ascent);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], Glyphs.Length);
        span = span[16..];
        foreach (var g in Glyphs)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span, g.Codepoint);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], g.X);
            BinaryPrimitives.WriteInt32LittleEndian(span[8..], g.Y);
            BinaryPrimitives.WriteInt32LittleEndian(span[12..], g.Width);
            BinaryPrimitives.WriteInt32LittleEndian(span[16..], g.Height);
            BinaryPrimitives.WriteSingleLittleEndian(span[20..], g.OffsetX);
            BinaryPrimitives.WriteSingleLittleEndian(span[24..], g.OffsetY);
            BinaryPrimitives.WriteSingleLittleEndian(span[28..], g.Advance);
            span = span[GlyphBytes..];
        }

        Pixels.CopyTo(span);
        return bytes;
    }

    /// <summary>The field back, or null when the bytes are not a whole, sane field.</summary>
    public static FontField? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 16)
        {
            return null;
        }

        var width = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var height = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        var ascent = BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        if (width < 1 || height < 1 || count < 0 || !float.IsFinite(ascent)
            || 16L + ((long)count * GlyphBytes) + ((long)width * height) != bytes.Length)
        {
            return null;
        }

        bytes = bytes[16..];
        var glyphs = new FieldGlyph[count];
        for (var i = 0; i < count; i++)
        {
            var g = new FieldGlyph(
                BinaryPrimitives.ReadInt32LittleEndian(bytes),
                BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]),
                BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]),
                BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]),
                BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[20..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[24..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[28..]));
            if (g.X < 0 || g.Y < 0 || g.Width < 0 || g.Height < 0 || g.X + g.Width > width || g.Y + g.Height > height)
            {
                return null;
            }

            glyphs[i] = g;
            bytes = bytes[GlyphBytes..];
        }

        return new FontField(width, height, ascent, bytes.ToArray(), glyphs);
    }
}
