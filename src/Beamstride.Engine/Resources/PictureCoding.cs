/*
 * Turns a sprite and its texture into one flat byte array and back, so a painted picture can be
 * kept between launches. ReadOrPaint is the way in: it decodes the cached bytes when they hold a
 * whole picture, and otherwise paints, encodes and stores. Encode and Decode must agree on one
 * little-endian layout: four ints (width, height and the two name lengths), both UTF-8 names, six
 * floats, then the raw pixels.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Resources;

/// <summary>A painted picture as bytes for the content cache: its names, size, rectangle, pivot and pixels.</summary>
public static class PictureCoding
{
    /// <summary>
    /// Rectangle x, y, width, height, then pivot x, y; the list in Encode and the indexes in Decode
    /// must keep this count and order.
    /// </summary>
    private const int HeaderFloats = 6;

    public static byte[] Encode(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var texture = sprite.Texture;
        var name = Encoding.UTF8.GetBytes(sprite.Name);
        var textureName = Encoding.UTF8.GetBytes(texture.Name);
        // A 2x3 picture with names of 4 and 5 bytes takes 16 + 4 + 5 + 24 + 24 = 73 bytes.
        var bytes = new byte[16 + name.Length + textureName.Length + (HeaderFloats * 4) + texture.Pixels.Length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], texture.Height);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], name.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], textureName.Length);
        span = span[16..];
        name.CopyTo(span);
        span = span[name.Length..];
        textureName.CopyTo(span);
        span = span[textureName.Length..];
        ReadOnlySpan<float> header = [sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height, sprite.Pivot.X, sprite.Pivot.Y];
        foreach (var value in header)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span, value);
            span = span[4..];
        }

        texture.Pixels.CopyTo(span);
        return bytes;
    }

    /// <summary>The picture back, or null when the bytes are not a whole picture.</summary>
    public static Sprite? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 16)
        {
            return null;
        }

        var width = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        var height = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        var nameLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        var textureNameLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        // The sizes must add up to the exact input length, so cut-short or padded data gives null
        // before anything is sliced by them.
        if (width < 1 || height < 1 || nameLength < 0 || textureNameLength < 0
            || (long)width * height * 4 + nameLength + textureNameLength + (HeaderFloats * 4) + 16 != bytes.Length)
        {
            return null;
        }

        bytes = bytes[16..];
        var name = Encoding.UTF8.GetString(bytes[..nameLength]);
        bytes = bytes[nameLength..];
        var textureName = Encoding.UTF8.GetString(bytes[..textureNameLength]);
        bytes = bytes[textureNameLength..];
        Span<float> header = stackalloc float[HeaderFloats];
        for (var i = 0; i < HeaderFloats; i++)
        {
            header[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes);
            bytes = bytes[4..];
        }

        var texture = new Texture2D(width, height, textureName);
        bytes.CopyTo(texture.Pixels);
        // Writing Pixels directly leaves Version alone, so this raises it from 0 to 1 for backends
        // watching it.
        texture.MarkChanged();
        return new Sprite(name, texture, new Rect(header[0], header[1], header[2], header[3]), new Vector2(header[4], header[5]));
    }

    /// <summary>The kept copy of <paramref name="name"/> if it reads whole, else the picture painted now and kept for next time.</summary>
    public static Sprite ReadOrPaint(ContentCache cache, string name, Func<Sprite> paint)
    {
        if (cache.Read(name) is { } kept && Decode(kept) is { } sprite)
        {
            return sprite;
        }

        var painted = paint();
        // The result is ignored because a failed write only means painting again next time.
        cache.Write(name, Encode(painted));
        return painted;
    }
}
