using System.Numerics;
using Beamstride.Desktop.Hosting;
using Raylib_cs;

namespace Beamstride.Desktop.Rendering;

/// <summary>
/// Puts the off-screen picture into the window, as it always looked: composited over black (where
/// translucent things were drawn the picture's alpha is below one, and that darkens them a little).
/// A program does the compositing itself so the window's pixels need not be read back for blending,
/// and at one to one the picture is sampled without filtering; a software rasteriser pays for both.
/// Call between BeginDrawing and EndDrawing. Needs a GL context.
/// </summary>
internal sealed class TargetPresenter : IDisposable
{
    private const string OverBlack = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(c.rgb * c.a, 1.0);
        }
        """;

    private readonly Shader _shader;

    public TargetPresenter()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.BatchVertex, OverBlack);
    }

    /// <summary>True when the picture lands pixel for pixel, so it needs no filtering.</summary>
    public static bool OneToOne(int targetWidth, int targetHeight, WindowRect area) =>
        area.Width == targetWidth && area.Height == targetHeight;

    public void Present(RenderTexture2D target, WindowRect area)
    {
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        // Two texture parameters a frame; cheaper than remembering which picture had which.
        Raylib.SetTextureFilter(target.Texture, OneToOne(width, height, area) ? TextureFilter.Point : TextureFilter.Bilinear);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        var source = new Rectangle(0, 0, width, -height);
        var destination = new Rectangle(area.X, area.Y, area.Width, area.Height);
        Raylib.DrawTexturePro(target.Texture, source, destination, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
