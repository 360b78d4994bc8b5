/*
 * Encodes a texture as an 8-bit RGBA PNG. Write flips the rows into PNG order, then emits the
 * signature and the IHDR, IDAT and IEND chunks in that order; Chunk frames each with its length
 * and the checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Tests.Shop;

/// <summary>Writes RGBA textures as PNG files, so pictures the game paints can be looked at.</summary>
internal static class PngFile
{
    public static void Write(string path, Texture2D texture)
    {
        // Each row takes one filter byte plus four bytes per pixel: 1,025 bytes for a width of
        // 256.
        var raw = new byte[(texture.Width * 4 + 1) * texture.Height];
        var o = 0;

        // PNG rows run top down; texture rows bottom up.
        for (var y = texture.Height - 1; y >= 0; y--)
        {
            // Filter type 0 means the row's bytes are stored unchanged.
            raw[o++] = 0;
            Buffer.BlockCopy(texture.Pixels, y * texture.Width * 4, raw, o, texture.Width * 4);
            o += texture.Width * 4;
        }

        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        // Bit depth 8 and colour type 6, which is RGBA. The last three bytes stay 0: standard
        // compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The compressor must be closed before ToArray, since closing writes its remaining
            // data and checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(file, "IDAT", packed.ToArray());
        }

        Chunk(file, "IEND", []);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // For n = 128, seven shifts bring c to 1 and the eighth step yields 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        stream.Write(number);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        stream.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
        stream.Write(number);
    }
}
