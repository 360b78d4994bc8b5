using System.Numerics;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;

namespace Beamstride.Desktop.Rendering;

/// <summary>
/// Quads and triangles through Raylib's batch (sprites, particles, beams, shadows, text, interface):
/// consecutive shapes with the same texture, program and blending become one draw call. Triangles
/// are sent as quads with a repeated corner, so switching between the two never splits a batch.
/// </summary>
internal sealed class ImmediateDraw
{
    private uint _texture = uint.MaxValue;

    /// <summary>Draw calls started since the last <see cref="ResetCount"/> (texture switches and flushes).</summary>
    public int DrawCalls { get; private set; }

    public void ResetCount()
    {
        DrawCalls = 0;
        _texture = uint.MaxValue;
    }

    /// <summary>Sends what is batched so far; the next shape starts a new draw call.</summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _texture = uint.MaxValue;
    }

    public void Texture(uint id)
    {
        if (id == _texture)
        {
            return;
        }

        _texture = id;
        DrawCalls++;
        Rlgl.SetTexture(id);
    }

    public static (byte R, byte G, byte B, byte A) Bytes(Color color) => color.ToBytes();

    public void Quad(Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, Vector3 d, Vector2 uvD, Color color)
    {
        var (r, g, bl, al) = color.ToBytes();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, bl, al);
        Vertex(a, uvA);
        Vertex(b, uvB);
        Vertex(c, uvC);
        Vertex(d, uvD);
        Rlgl.End();
    }

    /// <summary>A quad whose corners each have their own colour (ribbons fading along their length).</summary>
    public void Quad(Vector3 a, Vector2 uvA, Color ca, Vector3 b, Vector2 uvB, Color cb, Vector3 c, Vector2 uvC, Color cc, Vector3 d, Vector2 uvD, Color cd)
    {
        Rlgl.Begin(DrawMode.Quads);
        Colored(a, uvA, ca);
        Colored(b, uvB, cb);
        Colored(c, uvC, cc);
        Colored(d, uvD, cd);
        Rlgl.End();
    }

    public void Triangle(Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, Color color) =>
        Quad(a, uvA, b, uvB, c, uvC, c, uvC, color);

    private static void Vertex(Vector3 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Colored(Vector3 p, Vector2 uv, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

/// <summary>Small textures the renderer makes for itself: a soft disc and a glow profile.</summary>
internal sealed unsafe class BuiltInTextures : IDisposable
{
    public BuiltInTextures()
    {
        White = Rlgl.GetTextureIdDefault();
        SoftDisc = Make(64, 64, static (u, v) =>
        {
            var r = MathF.Min(1f, MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2f);
            var k = 1f - (r * r);
            return k * k;
        });
        Glow = Make(4, 64, static (_, v) =>
        {
            var d = MathF.Abs(v - 0.5f) * 2f;
            return MathF.Exp(-d * d * 4.5f) * (1f - (d * d * d * d));
        });
        Disc = Make(64, 64, static (u, v) =>
        {
            var r = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2f;
            return Math.Clamp((1f - r) * 24f, 0f, 1f);
        });
    }

    /// <summary>Raylib's 1×1 white texture, for untextured shapes.</summary>
    public uint White { get; }

    /// <summary>White with alpha falling smoothly from the centre to the rim (shadows, particles).</summary>
    public uint SoftDisc { get; }

    /// <summary>A crisp white disc (particles that should read as dots).</summary>
    public uint Disc { get; }

    /// <summary>White with alpha bright along the middle row and fading to both edges (beams).</summary>
    public uint Glow { get; }

    public void Dispose()
    {
        Rlgl.UnloadTexture(SoftDisc);
        Rlgl.UnloadTexture(Glow);
        Rlgl.UnloadTexture(Disc);
    }

    private static uint Make(int width, int height, Func<float, float, float> alpha)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = Math.Clamp(alpha((x + 0.5f) / width, (y + 0.5f) / height), 0f, 1f);
                var i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }

        uint id;
        fixed (byte* p = pixels)
        {
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        Rlgl.TextureParameters(id, 0x2801, 0x2601);
        Rlgl.TextureParameters(id, 0x2800, 0x2601);
        Rlgl.TextureParameters(id, 0x2802, 0x812F);
        Rlgl.TextureParameters(id, 0x2803, 0x812F);
        return id;
    }
}
