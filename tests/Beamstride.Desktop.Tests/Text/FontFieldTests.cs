/*
 * Checks that a FontField survives Encode and Decode unchanged, that Decode answers null for
 * damaged bytes, and that FontAtlas.BuildField is repeatable. Sample gives a small hand-made
 * field, and Patch overwrites one integer in its encoded form to damage it. The test that builds
 * from a real font uses FontFactAttribute, which skips it where FontLocator finds none.
 */
using Beamstride.Desktop.Text;

namespace Beamstride.Desktop.Tests.Text;

/// <summary>The font's field is kept in the content cache: it must read back exactly, and a bad copy must read as none.</summary>
public class FontFieldTests
{
    private static FontField Sample()
    {
        var pixels = new byte[64 * 16];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast keeps the low eight bits, so values wrap: i = 20 gives 260, stored as 4. As
            // 13 is odd, all 256 byte values occur.
            pixels[i] = (byte)(i * 13);
        }

        // The samples include edge cases: a space with no picture, and a star that ends exactly at
        // the right and bottom edges (20 + 44 = 64, 2 + 14 = 16).
        return new FontField(64, 16, 37.5f, pixels,
        [
            new FieldGlyph('A', 0, 0, 10, 12, -1.5f, 3.25f, 11f),
            new FieldGlyph(' ', 10, 0, 0, 0, 0f, 0f, 5.5f),
            new FieldGlyph(0x2605, 20, 2, 44, 14, 0.5f, -2f, 40f),
        ]);
    }

    [Fact]
    public void A_field_reads_back_exactly()
    {
        var field = Sample();

        var read = FontField.Decode(field.Encode());

        Assert.NotNull(read);
        Assert.Equal((field.Width, field.Height, field.Ascent), (read.Width, read.Height, read.Ascent));
        Assert.Equal(field.Glyphs, read.Glyphs);
        Assert.Equal(field.Pixels, read.Pixels);
    }

    public static TheoryData<string> Damages => ["empty", "cut short", "one byte more", "glyph outside the picture", "negative size", "glyph count too large"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void Bytes_that_are_not_a_sane_field_read_as_none(string damage)
    {
        var bytes = Sample().Encode();
        // Patches rely on the encoded layout: width at byte 0, glyph count at 12, first glyph at
        // 16 with its x four bytes in. An x of 60 plus a width of 10 passes the picture's 64.
        // Changing the layout means changing these offsets.
        byte[] bad = damage switch
        {
            "empty" => [],
            "cut short" => bytes[..^1],
            "one byte more" => [.. bytes, 0],
            "glyph outside the picture" => Patch(bytes, 16 + 4, 60),
            "negative size" => Patch(bytes, 0, -64),
            "glyph count too large" => Patch(bytes, 12, int.MaxValue),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        Assert.Null(FontField.Decode(bad));
    }

    [FontFact]
    public void Making_a_field_twice_gives_the_same_bytes()
    {
        // The glyphs are made in parallel: the kept copy must not depend on which finished first.
        var face = FontLocator.Find();
        var first = FontAtlas.BuildField(face!.Value.File);
        var second = FontAtlas.BuildField(face.Value.File);

        Assert.NotNull(first);
        Assert.Equal(first.Encode(), second!.Encode());
        // Two blank fields would also match, so this makes sure a letter was really drawn.
        Assert.Contains(first.Glyphs, g => g.Codepoint == 'H' && g.Width > 0);
    }

    private static byte[] Patch(byte[] bytes, int at, int value)
    {
        var copy = (byte[])bytes.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }
}

/// <summary>A fact that needs a TrueType font installed.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        // xUnit reports a test as skipped when Skip is not null, so the test body may rely on Find
        // returning a face.
        if (FontLocator.Find() is null)
        {
            Skip = "No TrueType font on this machine.";
        }
    }
}
