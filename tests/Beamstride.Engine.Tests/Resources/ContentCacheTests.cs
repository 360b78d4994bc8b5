/*
 * Exercises the on-disk content cache with real files in temporary folders. Each cache is built
 * from a folder and a key, and an entry reads back only through a cache with the same key. The
 * damage test writes a good entry, spoils its bytes on disk, and expects null followed by a
 * successful rewrite. Failures are reported through null or false rather than exceptions.
 */
using System.Text;
using Beamstride.Engine.Resources;
using Beamstride.Engine.Tests.Settings;

namespace Beamstride.Engine.Tests.Resources;

/// <summary>The content cache is only a shortcut: a bad file reads as missing and is written again, never a fault.</summary>
public class ContentCacheTests
{
    /// <summary>
    /// The cast keeps the low eight bits, so the values wrap: index 37 gives 259, stored as 3.
    /// </summary>
    private static readonly byte[] s_payload = [.. Enumerable.Range(0, 1003).Select(i => (byte)(i * 7))];

    [Fact]
    public void What_is_written_reads_back_and_a_second_write_replaces_it()
    {
        using var folder = new TempFolder();
        // The folder does not exist yet, so the first read must cope with that and the first write
        // must create it.
        var cache = new ContentCache(Path.Combine(folder.Root, "not-yet"), "v1 abc");
        Assert.Null(cache.Read("sound-Hit"));

        Assert.True(cache.Write("sound-Hit", s_payload));
        Assert.Equal(s_payload, cache.Read("sound-Hit"));
        Assert.True(cache.Write("sound-Hit", [1, 2, 3]));
        Assert.Equal([1, 2, 3], cache.Read("sound-Hit"));

        // The write left no part file behind.
        Assert.Single(Directory.GetFiles(cache.Folder));
    }

    [Fact]
    public void A_file_written_under_another_key_is_not_read_back()
    {
        using var folder = new TempFolder();
        new ContentCache(folder.Root, "v1 abc").Write("picture-Coin", s_payload);

        Assert.Null(new ContentCache(folder.Root, "v1 abd").Read("picture-Coin"));
        Assert.Null(new ContentCache(folder.Root, "v2 abc").Read("picture-Coin"));
        // Reading with the right key last shows that the two refused reads did not delete or alter
        // the file.
        Assert.Equal(s_payload, new ContentCache(folder.Root, "v1 abc").Read("picture-Coin"));
    }

    /// <summary>
    /// Each name must have a matching case in the switch below, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Damages => ["empty", "cut short", "payload byte flipped", "checksum byte flipped", "foreign magic", "text file", "longer than it says"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_reads_as_missing_and_is_then_rewritten(string damage)
    {
        using var folder = new TempFolder();
        var cache = new ContentCache(folder.Root, "v1 abc");
        cache.Write("sound-Hit", s_payload);
        var path = cache.PathOf("sound-Hit");
        var bytes = File.ReadAllBytes(path);
        byte[] damaged = damage switch
        {
            "empty" => [],
            "cut short" => bytes[..(bytes.Length - 9)],
            "payload byte flipped" => Flip(bytes, bytes.Length / 2),
            "checksum byte flipped" => Flip(bytes, bytes.Length - 1),
            "foreign magic" => Flip(bytes, 0),
            "text file" => Encoding.UTF8.GetBytes("{\"version\":1}"),
            "longer than it says" => [.. bytes, 0],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(path, damaged);

        Assert.Null(cache.Read("sound-Hit"));
        Assert.True(cache.Write("sound-Hit", s_payload));
        Assert.Equal(s_payload, cache.Read("sound-Hit"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_no_fault()
    {
        using var folder = new TempFolder();
        var blocker = folder.PathOf("file-in-the-way");
        File.WriteAllText(blocker, "x");
        // The parent of this folder is an ordinary file, so the directory cannot be created.
        var cache = new ContentCache(Path.Combine(blocker, "cache"), "v1");

        Assert.False(cache.Write("sound-Hit", s_payload));
        Assert.Null(cache.Read("sound-Hit"));
    }

    [Fact]
    public void Samples_round_trip_exactly()
    {
        using var folder = new TempFolder();
        var cache = new ContentCache(folder.Root, "v1");
        // Includes the smallest positive float, which would be lost if samples were rounded or
        // stored with less precision.
        float[] samples = [0f, -1f, 1f, 0.123456789f, float.Epsilon, -0.5f];

        cache.WriteFloats("sound-Bip", samples);

        Assert.Equal(samples, cache.ReadFloats("sound-Bip"));
        // Three bytes are a valid entry but not a whole number of four-byte floats, so reading
        // them as samples gives null.
        cache.Write("sound-Odd", [1, 2, 3]);
        Assert.Null(cache.ReadFloats("sound-Odd"));
    }

    [Theory]
    [InlineData("picture-Canvas/Coin", "picture-Canvas_Coin.bin")]
    [InlineData("sound-Main Menu", "sound-Main_Menu.bin")]
    [InlineData("../../etc/passwd", ".._.._etc_passwd.bin")]
    public void Names_become_plain_file_names_inside_the_folder(string name, string file)
    {
        var cache = new ContentCache("/tmp/cache", "v1");

        Assert.Equal(Path.Combine(cache.Folder, file), cache.PathOf(name));
    }

    /// <summary>
    /// Works on a copy so the caller's bytes stay intact. XOR with a nonzero value is certain to
    /// change the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
