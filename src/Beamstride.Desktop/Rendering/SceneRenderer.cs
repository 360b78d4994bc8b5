using Beamstride.Desktop.Canvas;
using Beamstride.Desktop.Text;
using Beamstride.Engine.Core;
using Beamstride.Engine.Rendering;
using Beamstride.Engine.UI;
using Raylib_cs;
using Color = Beamstride.Engine.Mathematics.Color;

namespace Beamstride.Desktop.Rendering;

/// <summary>
/// Draws a scene into whatever Raylib is drawing to (the host's render target): the main camera's
/// view of the world, then the interface canvases. Needs an open window (a GL context).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Color NoCameraBackground = new(0.08f, 0.09f, 0.12f);

    private readonly GpuPrograms _programs;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly BuiltInTextures _builtIn = new();
    private readonly ImmediateDraw _draw = new();
    private readonly WorldRenderer _world;
    private readonly CanvasRenderer _canvas;
    private readonly TextDrawer _text;
    private long _frame;

    public SceneRenderer(FontAtlas font)
    {
        Font = font;
        _programs = new GpuPrograms();
        _text = new TextDrawer(font, _draw, _programs.Text);
        _world = new WorldRenderer(_programs, _meshes, _textures, _builtIn, _draw, _text);
        _canvas = new CanvasRenderer(_draw, _text, _textures, _builtIn);
    }

    public FontAtlas Font { get; }

    /// <summary>False when a shader failed to compile on this GPU; the picture will then be wrong.</summary>
    public bool ProgramsValid => _programs.Valid;

    /// <summary>The last frame's figures.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Draw rigidly skinned meshes bone by bone as plain instances (the default); off reads every bone from the palette.</summary>
    internal bool RigidSkinning
    {
        get => _world.RigidSkinning;
        set => _world.RigidSkinning = value;
    }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int GpuMeshes => _meshes.Count;

    /// <summary>Clears and draws one frame of <paramref name="scene"/> at <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Render(Scene scene, int width, int height)
    {
        _frame++;
        Stats.Reset();
        _draw.ResetCount();
        var registry = scene.GetSystem<RenderRegistry>();
        var camera = registry?.MainCamera;
        Raylib.ClearBackground(ToRaylib(camera?.BackgroundColor ?? NoCameraBackground));
        if (registry is not null && camera is not null)
        {
            _world.Render(registry, camera, width, height, _frame, Stats);
        }

        if (scene.GetSystem<CanvasSystem>() is { } canvases)
        {
            _canvas.Render(canvases, width, height, _frame, Stats);
        }

        _draw.Flush();
        Stats.DrawCalls += _draw.DrawCalls;
    }

    /// <summary>
    /// Draws laid-out text straight onto the window (which Raylib addresses from the top left, y
    /// down). The layout is one built in an empty box with upper-left alignment, so its top-left
    /// corner is its origin; it lands at <paramref name="topLeft"/>.
    /// </summary>
    internal void DrawWindowText(TextLayout layout, System.Numerics.Vector2 topLeft, Color color)
    {
        _draw.Flush();
        Rlgl.DisableBackfaceCulling();
        // Layouts are y up from their lower-left corner; the window is y down.
        var toWindow = System.Numerics.Matrix4x4.CreateScale(1f, -1f, 1f) *
                       System.Numerics.Matrix4x4.CreateTranslation(topLeft.X, topLeft.Y, 0f);
        _text.Begin();
        _text.Draw(layout, System.Numerics.Vector2.Zero, toWindow, color, 0f, Color.Black);
        _text.End();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _world.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _builtIn.Dispose();
        _programs.Dispose();
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
