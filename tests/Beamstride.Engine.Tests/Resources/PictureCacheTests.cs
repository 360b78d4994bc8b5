/*
 * Checks how code-painted sprites are encoded, kept on disk and painted ahead. Paint makes a
 * predictable picture, which goes either straight through PictureCoding or into a ResourceRegistry
 * as a paint function. Counters inside those functions show whether a load painted or reused a
 * result. Registries stand for separate launches, and they share pictures only through a cache
 * with the same folder and key.
 */
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.Resources;
using Beamstride.Engine.Tests.Settings;

namespace Beamstride.Engine.Tests.Resources;

/// <summary>Pictures painted in code: kept between launches, painted ahead on workers, painted once.</summary>
public class PictureCacheTests
{
    /// <summary>
    /// Pixel bytes depend on position and width, so shifted data or a picture of another width
    /// shows up in a comparison. For width 5 the first bytes are 5, 36 and 67.
    /// </summary>
    private static Sprite Paint(string name, int width = 5, int height = 3, Vector2? pivot = null)
    {
        var texture = new Texture2D(width, height, name + "Texture");
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            texture.Pixels[i] = (byte)((i * 31) + width);
        }

        texture.MarkChanged();
        return new Sprite(name, texture, pivot: pivot);
    }

    [Theory]
    [InlineData(1, 1, 0.5f, 0.5f)]
    [InlineData(96, 96, 0.39f, 0.96f)]
    [InlineData(7, 300, 0f, 1f)]
    public void A_picture_reads_back_as_it_was_painted(int width, int height, float pivotX, float pivotY)
    {
        var painted = Paint("Canvas/Coin", width, height, new Vector2(pivotX, pivotY));

        var read = PictureCoding.Decode(PictureCoding.Encode(painted));

        Assert.NotNull(read);
        Assert.Equal(painted.Name, read.Name);
        Assert.Equal(painted.Texture.Name, read.Texture.Name);
        Assert.Equal(painted.Rect, read.Rect);
        Assert.Equal(painted.Pivot, read.Pivot);
        Assert.Equal(painted.Texture.Pixels, read.Texture.Pixels);
        // The version must survive as well, so a decoded texture carries the same change count as
        // the painted one.
        Assert.Equal(painted.Texture.Version, read.Texture.Version);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-1)]
    public void Bytes_that_are_not_a_whole_picture_decode_to_nothing(int cut)
    {
        var bytes = PictureCoding.Encode(Paint("Coin"));
        // Zero stands for no bytes at all and -1 for one extra byte at the end; any other number
        // is how many bytes to cut from the end.
        byte[] broken = cut switch
        {
            0 => [],
            -1 => [.. bytes, 9],
            _ => bytes[..(bytes.Length - cut)],
        };

        Assert.Null(PictureCoding.Decode(broken));
    }

    [Fact]
    public void A_later_launch_reads_the_kept_picture_instead_of_painting_it()
    {
        using var folder = new TempFolder();
        var paints = 0;
        Sprite Counted()
        {
            paints++;
            return Paint("Canvas/Coin");
        }

        // The cache is set before the picture is registered and loaded, so the painted result can
        // be kept in the folder.
        var first = new ResourceRegistry { Cache = new ContentCache(folder.Root, "v1") };
        first.RegisterPicture("Canvas/Coin", Counted);
        var painted = first.Load<Sprite>("Canvas/Coin")!;

        var later = new ResourceRegistry { Cache = new ContentCache(folder.Root, "v1") };
        later.RegisterPicture("Canvas/Coin", Counted);
        var read = later.Load<Sprite>("Canvas/Coin")!;

        // The counter is shared by both registries, so one paint means the second load came from
        // disk.
        Assert.Equal(1, paints);
        Assert.Equal(painted.Texture.Pixels, read.Texture.Pixels);

        // Another build's copy is not used.
        var rebuilt = new ResourceRegistry { Cache = new ContentCache(folder.Root, "v2") };
        rebuilt.RegisterPicture("Canvas/Coin", Counted);
        rebuilt.Load<Sprite>("Canvas/Coin");
        Assert.Equal(2, paints);
    }

    [Fact]
    public void Pictures_painted_ahead_are_each_painted_once_and_loaded_whole()
    {
        var paints = new int[40];
        var resources = new ResourceRegistry { PaintAhead = true };
        for (var i = 0; i < paints.Length; i++)
        {
            // The copy is needed because the loop has one variable for all its rounds; paint
            // functions capturing it directly would see whatever value it held when they ran.
            var n = i;
            resources.RegisterPicture($"Canvas/P{n}", () =>
            {
                // Paint functions may run on several threads, so the count is raised atomically.
                Interlocked.Increment(ref paints[n]);
                // Makes each paint slower, which gives loads a better chance of arriving while a
                // worker is still painting.
                Thread.SpinWait(1000);
                return Paint($"P{n}", 8 + n, 4);
            });
        }

        for (var i = 0; i < paints.Length; i++)
        {
            var sprite = resources.Load<Sprite>($"Canvas/P{i}");
            // Each picture has its own width, 8 plus its number, so a mixed-up result is noticed.
            Assert.Equal(8 + i, sprite!.Texture.Width);
            Assert.Same(sprite, resources.Load<Sprite>($"Canvas/P{i}"));
        }

        Assert.All(paints, count => Assert.Equal(1, count));
        Assert.Equal(paints.Length, resources.LoadAll<Sprite>("Canvas")!.Count);
    }

    [Fact]
    public void A_picture_that_fails_ahead_fails_where_it_is_loaded()
    {
        var attempts = 0;
        var resources = new ResourceRegistry { PaintAhead = true };
        resources.RegisterPicture("Canvas/Broken", () =>
        {
            Interlocked.Increment(ref attempts);
            throw new InvalidOperationException("the brush broke");
        });

        // Assert.Throws needs this exact type, so an error raised on a worker must reach the
        // caller unwrapped, not inside an AggregateException.
        var error = Assert.Throws<InvalidOperationException>(() => resources.Load<Sprite>("Canvas/Broken"));
        Assert.Equal("the brush broke", error.Message);
        // One attempt means the load met the failure directly or received it from the worker; two
        // means the load tried again after the early paint failed.
        Assert.InRange(attempts, 1, 2);
    }
}
