namespace Beamstride.Desktop.Text;

/// <summary>
/// Turns a coverage bitmap into a signed distance field (exact Euclidean distances, Felzenszwalb and
/// Huttenlocher's linear-time transform). Letters drawn from such a field stay sharp at any size,
/// and thickening or outlining them is a threshold in the shader.
/// </summary>
public static class SignedDistanceField
{
    private const float Far = 1e20f;

    /// <summary>
    /// Distance in pixels from each pixel's centre to the shape's edge: positive inside (coverage at
    /// least half), negative outside.
    /// </summary>
    public static float[] Compute(ReadOnlySpan<byte> coverage, int width, int height)
    {
        var size = width * height;
        var toOutside = new float[size];
        var toInside = new float[size];
        for (var i = 0; i < size; i++)
        {
            var inside = coverage[i] >= 128;
            toOutside[i] = inside ? Far : 0f;
            toInside[i] = inside ? 0f : Far;
        }

        Transform2D(toOutside, width, height);
        Transform2D(toInside, width, height);
        var result = new float[size];
        for (var i = 0; i < size; i++)
        {
            // Half a pixel puts the edge between an inside pixel and its outside neighbour.
            result[i] = toOutside[i] > 0f ? MathF.Sqrt(toOutside[i]) - 0.5f : -(MathF.Sqrt(toInside[i]) - 0.5f);
        }

        return result;
    }

    /// <summary>
    /// A glyph's field at 1/<paramref name="scale"/> of its bitmap's resolution, with
    /// <paramref name="padding"/> empty pixels round it, stored as bytes: 128 on the edge, 255 at
    /// <paramref name="spread"/> pixels inside, 0 at <paramref name="spread"/> pixels outside.
    /// </summary>
    public static byte[] BuildGlyph(ReadOnlySpan<byte> coverage, int width, int height, int scale, int padding, float spread, out int outWidth, out int outHeight)
    {
        outWidth = ((width + scale - 1) / scale) + (2 * padding);
        outHeight = ((height + scale - 1) / scale) + (2 * padding);
        var hiWidth = outWidth * scale;
        var hiHeight = outHeight * scale;
        var padded = new byte[hiWidth * hiHeight];
        var offset = padding * scale;
        for (var y = 0; y < height; y++)
        {
            coverage.Slice(y * width, width).CopyTo(padded.AsSpan(((y + offset) * hiWidth) + offset, width));
        }

        var field = Compute(padded, hiWidth, hiHeight);
        var result = new byte[outWidth * outHeight];
        var perByte = 127f / spread;
        for (var y = 0; y < outHeight; y++)
        {
            for (var x = 0; x < outWidth; x++)
            {
                // The mean over the block is the field at the coarse pixel's centre, near enough.
                var sum = 0f;
                for (var sy = 0; sy < scale; sy++)
                {
                    var row = ((y * scale) + sy) * hiWidth;
                    for (var sx = 0; sx < scale; sx++)
                    {
                        sum += field[row + (x * scale) + sx];
                    }
                }

                var distance = sum / (scale * scale) / scale;
                result[(y * outWidth) + x] = (byte)Math.Clamp((int)MathF.Round(128f + (distance * perByte)), 0, 255);
            }
        }

        return result;
    }

    private static void Transform2D(float[] grid, int width, int height)
    {
        var n = Math.Max(width, height);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                f[y] = grid[(y * width) + x];
            }

            Transform1D(f, height, d, v, z);
            for (var y = 0; y < height; y++)
            {
                grid[(y * width) + x] = d[y];
            }
        }

        for (var y = 0; y < height; y++)
        {
            Array.Copy(grid, y * width, f, 0, width);
            Transform1D(f, width, d, v, z);
            Array.Copy(d, 0, grid, y * width, width);
        }
    }

    // Squared distance transform of a sampled function along one line (lower envelope of parabolas).
    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (var q = 1; q < n; q++)
        {
            var s = Intersection(f, v[k], q);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, v[k], q);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            var dq = q - v[k];
            d[q] = (dq * dq) + f[v[k]];
        }
    }

    private static float Intersection(float[] f, int p, int q) =>
        ((f[q] + (q * q)) - (f[p] + (p * p))) / (2f * (q - p));
}
