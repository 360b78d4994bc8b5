using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Desktop.Text;
using Raylib_cs;

namespace Beamstride.Desktop.Rendering;

/// <summary>Per-instance data of a mesh draw: 112 bytes, read by the mesh programs as vertex attributes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Object to world, System.Numerics layout (which is what a GLSL mat4 attribute reads).</summary>
    public Matrix4x4 Model;
    public Vector4 Lit;
    public Vector4 Shade;

    /// <summary>Outline colour in xyz, shell thickness in world units in w.</summary>
    public Vector4 Outline;

    public const int Size = 112;
}

/// <summary>One mesh program and where its uniforms are.</summary>
internal sealed class MeshProgram
{
    public MeshProgram(Shader shader)
    {
        Shader = shader;
        ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        CameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        Texture0 = Raylib.GetShaderLocation(shader, "texture0");
        Bones = Raylib.GetShaderLocation(shader, "bones");
    }

    public Shader Shader { get; }

    public uint Id => Shader.Id;

    public int ViewProjection { get; }

    public int LightDirection { get; }

    public int CameraPosition { get; }

    public int Texture0 { get; }

    public int Bones { get; }
}

/// <summary>The renderer's programs, compiled once when the window opens.</summary>
internal sealed unsafe class GpuPrograms : IDisposable
{
    public GpuPrograms()
    {
        Toon = Load(ShaderSources.ToonVertex(false), ShaderSources.ToonFragment);
        ToonSkinned = Load(ShaderSources.ToonVertex(true), ShaderSources.ToonFragment);
        Outline = Load(ShaderSources.OutlineVertex(false), ShaderSources.OutlineFragment);
        OutlineSkinned = Load(ShaderSources.OutlineVertex(true), ShaderSources.OutlineFragment);
        Text = Raylib.LoadShaderFromMemory(ShaderSources.BatchVertex, ShaderSources.TextFragment(FontAtlas.DistanceFieldSpread));
        Valid = Toon.Id > 0 && ToonSkinned.Id > 0 && Outline.Id > 0 && OutlineSkinned.Id > 0 && Text.Id > 0 &&
                Toon.Id != Rlgl.GetShaderIdDefault() && Text.Id != Rlgl.GetShaderIdDefault();
    }

    public MeshProgram Toon { get; }

    public MeshProgram ToonSkinned { get; }

    public MeshProgram Outline { get; }

    public MeshProgram OutlineSkinned { get; }

    /// <summary>Distance-field text through Raylib's batch.</summary>
    public Shader Text { get; }

    /// <summary>False when a program failed to compile (Raylib then hands back its default one).</summary>
    public bool Valid { get; }

    public void Dispose()
    {
        foreach (var p in new[] { Toon, ToonSkinned, Outline, OutlineSkinned })
        {
            if (p.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib.UnloadShader(p.Shader);
            }
        }

        if (Text.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(Text);
        }
    }

    private static MeshProgram Load(string vertex, string fragment) => new(Raylib.LoadShaderFromMemory(vertex, fragment));
}

/// <summary>
/// The frame's instance data in one GPU buffer: filled on the CPU as draws are gathered, uploaded
/// once, then each draw points the instance attributes at its own range.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private InstanceData[] _staging = new InstanceData[256];
    private uint _vbo;
    private int _gpuCapacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ref InstanceData Add()
    {
        if (Count == _staging.Length)
        {
            Array.Resize(ref _staging, _staging.Length * 2);
        }

        return ref _staging[Count++];
    }

    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        if (_vbo == 0 || Count > _gpuCapacity)
        {
            if (_vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(_vbo);
            }

            _gpuCapacity = Math.Max(_staging.Length, 256);
            _vbo = Rlgl.LoadVertexBuffer(null, _gpuCapacity * InstanceData.Size, true);
        }

        fixed (InstanceData* data = _staging)
        {
            Rlgl.UpdateVertexBuffer(_vbo, data, Count * InstanceData.Size, 0);
        }
    }

    /// <summary>Points the instance attributes of the bound vertex array at instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        var offset = first * InstanceData.Size;
        for (var column = 0; column < 4; column++)
        {
            Instanced(ShaderSources.LocationInstanceModel + column, offset + (column * 16));
        }

        Instanced(ShaderSources.LocationInstanceLit, offset + 64);
        Instanced(ShaderSources.LocationInstanceShade, offset + 80);
        Instanced(ShaderSources.LocationInstanceOutline, offset + 96);
    }

    private static void Instanced(int location, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, 4, Rlgl.FLOAT, false, InstanceData.Size, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    public void Dispose()
    {
        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _vbo = 0;
        }
    }
}
