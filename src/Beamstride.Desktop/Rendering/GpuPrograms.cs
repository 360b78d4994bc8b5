using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Beamstride.Desktop.Text;
using Raylib_cs;
using EngineMesh = Beamstride.Engine.Rendering.Mesh;

namespace Beamstride.Desktop.Rendering;

/// <summary>Per-instance data of a mesh draw: 128 bytes, read by the mesh programs as vertex attributes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Object to world, System.Numerics layout (which is what a GLSL mat4 attribute reads).</summary>
    public Matrix4x4 Model;
    public Vector4 Lit;
    public Vector4 Shade;

    /// <summary>Outline colour in xyz, shell thickness in world units in w.</summary>
    public Vector4 Outline;

    /// <summary>Skinned instances: x is where their bone matrices start in the frame's palette.</summary>
    public Vector4 Skin;

    public const int Size = 128;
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
        BonePalette = Raylib.GetShaderLocation(shader, "bonePalette");
    }

    public Shader Shader { get; }

    public uint Id => Shader.Id;

    public int ViewProjection { get; }

    public int LightDirection { get; }

    public int CameraPosition { get; }

    public int Texture0 { get; }

    public int BonePalette { get; }
}

/// <summary>The renderer's programs, compiled once when the window opens.</summary>
internal sealed unsafe class GpuPrograms : IDisposable
{
    // Toon programs by variant: bit 0 skinned, bit 1 textured, bit 2 vertex-coloured, bit 3 one colour a triangle.
    private readonly MeshProgram[] _toon = new MeshProgram[16];

    public GpuPrograms()
    {
        for (var i = 0; i < _toon.Length; i++)
        {
            bool skinned = (i & 1) != 0, textured = (i & 2) != 0, colored = (i & 4) != 0, flat = (i & 8) != 0;
            if (flat && !colored)
            {
                // Without vertex colours there is no tint to take flat: the same program.
                _toon[i] = _toon[i & 7];
                continue;
            }

            _toon[i] = Load(ShaderSources.ToonVertex(skinned, textured, colored, flat), ShaderSources.ToonFragment(textured, colored, flat));
        }

        Outline = Load(ShaderSources.OutlineVertex(false), ShaderSources.OutlineFragment);
        OutlineSkinned = Load(ShaderSources.OutlineVertex(true), ShaderSources.OutlineFragment);
        Text = Raylib.LoadShaderFromMemory(ShaderSources.BatchVertex, ShaderSources.TextFragment(FontAtlas.DistanceFieldSpread));
        var fallback = Rlgl.GetShaderIdDefault();
        Valid = _toon.All(p => p.Id > 0 && p.Id != fallback) && Outline.Id != fallback && OutlineSkinned.Id != fallback && Text.Id != fallback;
    }

    /// <summary>The toon program for a mesh: with texture sampling and vertex colours only when it needs them.</summary>
    public MeshProgram Toon(bool skinned, bool textured, bool colored, bool flatTint = false) =>
        _toon[(skinned ? 1 : 0) | (textured ? 2 : 0) | (colored ? 4 : 0) | (flatTint ? 8 : 0)];

    public MeshProgram Outline { get; }

    public MeshProgram OutlineSkinned { get; }

    /// <summary>Distance-field text through Raylib's batch.</summary>
    public Shader Text { get; }

    /// <summary>False when a program failed to compile (Raylib then hands back its default one).</summary>
    public bool Valid { get; }

    public void Dispose()
    {
        foreach (var p in _toon.Distinct().Append(Outline).Append(OutlineSkinned))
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
        Instanced(ShaderSources.LocationInstanceSkin, offset + 112);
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

/// <summary>
/// The frame's bone matrices, every skinned instance's in a row, as a float texture the skinned
/// programs read. Grows when a frame needs more; uploaded once a frame.
/// </summary>
internal sealed unsafe class BonePalette : IDisposable
{
    private const int MatricesPerRow = ShaderSources.PaletteWidth / 4;
    private Matrix4x4[] _matrices = new Matrix4x4[MatricesPerRow * 4];
    private uint _texture;
    private int _rows;

    public int Count { get; private set; }

    public uint Texture => _texture;

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="count"/> matrices; the index of the first.</summary>
    public int Reserve(int count)
    {
        var first = Count;
        Count += count;
        if (Count > _matrices.Length)
        {
            var size = _matrices.Length;
            while (size < Count)
            {
                size *= 2;
            }

            Array.Resize(ref _matrices, size);
        }

        return first;
    }

    public ref Matrix4x4 this[int index] => ref _matrices[index];

    /// <summary>Gives back the matrices from <paramref name="first"/> on (a culled instance's).</summary>
    public void Release(int first) => Count = Math.Min(Count, Math.Max(0, first));

    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        var rows = (Count + MatricesPerRow - 1) / MatricesPerRow;
        if (_texture == 0 || rows > _rows)
        {
            if (_texture != 0)
            {
                Rlgl.UnloadTexture(_texture);
            }

            _rows = 1;
            while (_rows < rows)
            {
                _rows *= 2;
            }

            _texture = Rlgl.LoadTexture(null, ShaderSources.PaletteWidth, _rows, PixelFormat.UncompressedR32G32B32A32, 1);
            // Read with texelFetch: no filtering, no wrapping.
            Rlgl.TextureParameters(_texture, 0x2801, 0x2600);
            Rlgl.TextureParameters(_texture, 0x2800, 0x2600);
        }

        fixed (Matrix4x4* data = _matrices)
        {
            Rlgl.UpdateTexture(_texture, 0, 0, ShaderSources.PaletteWidth, rows, PixelFormat.UncompressedR32G32B32A32, data);
        }
    }

    public void Dispose()
    {
        if (_texture != 0)
        {
            Rlgl.UnloadTexture(_texture);
            _texture = 0;
        }
    }
}

/// <summary>
/// Which palette slot each vertex of a skinned mesh follows, as a GPU buffer per mesh chunk: one
/// per mesh and vertex-to-bone table, shared by every renderer that has the same, so a crowd of
/// enemies made from one template is one instanced draw.
/// </summary>
/// <remarks>
/// The game's characters are rigidly skinned: every triangle follows one bone. Such a mesh also
/// gets its triangles sorted by bone (<see cref="Rigid"/>), so each bone's share can be drawn as a
/// plain instanced mesh with that bone's matrix per instance. A software rasteriser then transforms
/// vertices as it does for any mesh instead of fetching four texels of bone palette per vertex.
/// </remarks>
internal sealed unsafe class SkinLayout : IDisposable
{
    private SkinLayout(GpuMesh mesh, int[] vertexBones, int boneCount, uint[] buffers, RigidSkin? rigid, SlotBox[] boxes)
    {
        SlotBoxes = boxes;
        Mesh = mesh;
        VertexBones = vertexBones;
        BoneCount = boneCount;
        BoneBuffers = buffers;
        Rigid = rigid;
    }

    public GpuMesh Mesh { get; }

    /// <summary>A copy of the table it was built from.</summary>
    public int[] VertexBones { get; }

    /// <summary>Bones per instance; slot <see cref="BoneCount"/> holds the renderer's own transform.</summary>
    public int BoneCount { get; }

    public uint[] BoneBuffers { get; private set; }

    /// <summary>The triangles by bone, when every triangle follows one bone and the mesh is one chunk; else null.</summary>
    public RigidSkin? Rigid { get; private set; }

    public long LastUsedFrame { get; set; }

    /// <summary>
    /// For each slot that has vertices, the box round them in the mesh's own space: moved by that
    /// slot's matrix it bounds what the slot draws, so a posed character can be culled exactly.
    /// Empty when the source mesh was not given.
    /// </summary>
    public SlotBox[] SlotBoxes { get; }

    public static SkinLayout Build(GpuMesh mesh, int[] vertexBones, int boneCount, EngineMesh? source = null)
    {
        var buffers = new uint[mesh.Parts.Length];
        var slots = new float[mesh.Parts.Length == 0 ? 0 : mesh.Parts[0].VertexCount];
        for (var p = 0; p < mesh.Parts.Length; p++)
        {
            var part = mesh.Parts[p];
            if (slots.Length < part.VertexCount)
            {
                slots = new float[part.VertexCount];
            }

            for (var v = 0; v < part.VertexCount; v++)
            {
                var index = part.SourceVertices is { } map ? map[v] : v;
                slots[v] = SlotOf(vertexBones, boneCount, index);
            }

            fixed (float* s = slots)
            {
                buffers[p] = Rlgl.LoadVertexBuffer(s, part.VertexCount * sizeof(float), false);
            }
        }

        var rigid = source is not null && mesh.Parts.Length == 1 && mesh.Parts[0].SourceVertices is null
            ? RigidSkin.TryBuild(mesh, source, vertexBones, boneCount)
            : null;
        return new SkinLayout(mesh, (int[])vertexBones.Clone(), boneCount, buffers, rigid, source is null ? [] : BoxesBySlot(source.Vertices, vertexBones, boneCount));
    }

    public static SlotBox[] BoxesBySlot(ReadOnlySpan<Vector3> vertices, int[] vertexBones, int boneCount)
    {
        var min = new Vector3[boneCount + 1];
        var max = new Vector3[boneCount + 1];
        var any = new bool[boneCount + 1];
        for (var v = 0; v < vertices.Length; v++)
        {
            var slot = SlotOf(vertexBones, boneCount, v);
            min[slot] = any[slot] ? Vector3.Min(min[slot], vertices[v]) : vertices[v];
            max[slot] = any[slot] ? Vector3.Max(max[slot], vertices[v]) : vertices[v];
            any[slot] = true;
        }

        var boxes = new List<SlotBox>();
        for (var slot = 0; slot <= boneCount; slot++)
        {
            if (any[slot])
            {
                boxes.Add(new SlotBox(slot, Beamstride.Engine.Mathematics.Bounds.FromMinMax(min[slot], max[slot])));
            }
        }

        return boxes.ToArray();
    }

    /// <summary>The palette slot a vertex follows: its bone, or the renderer's own transform when it has no usable one.</summary>
    public static int SlotOf(int[] vertexBones, int boneCount, int vertex)
    {
        var bone = vertex < vertexBones.Length ? vertexBones[vertex] : -1;
        return bone >= 0 && bone < boneCount ? bone : boneCount;
    }

    public bool Matches(GpuMesh mesh, int[] vertexBones, int boneCount) =>
        ReferenceEquals(mesh, Mesh) && boneCount == BoneCount && vertexBones.AsSpan().SequenceEqual(VertexBones);

    public void Dispose()
    {
        foreach (var buffer in BoneBuffers)
        {
            Rlgl.UnloadVertexBuffer(buffer);
        }

        BoneBuffers = [];
        Rigid?.Dispose();
        Rigid = null;
    }
}

/// <summary>The box round one palette slot's vertices, in the mesh's own space.</summary>
internal readonly record struct SlotBox(int Slot, Beamstride.Engine.Mathematics.Bounds Box);

/// <summary>A rigidly skinned mesh's triangles sorted by the palette slot they follow, with each slot's run.</summary>
internal sealed unsafe class RigidSkin : IDisposable
{
    private RigidSkin(uint vao, uint ebo, SlotRun[] runs)
    {
        Vao = vao;
        Ebo = ebo;
        Runs = runs;
    }

    public uint Vao { get; private set; }

    public uint Ebo { get; private set; }

    /// <summary>The slots that have triangles, in slot order: where their run of indices starts and how long it is.</summary>
    public SlotRun[] Runs { get; }

    public static RigidSkin? TryBuild(GpuMesh mesh, EngineMesh source, int[] vertexBones, int boneCount)
    {
        var vertexCount = mesh.Parts[0].VertexCount;
        if (source.Vertices.Length != vertexCount)
        {
            return null;
        }

        var indices = ArrayPool<ushort>.Shared.Rent(source.Triangles.Length);
        var sorted = ArrayPool<ushort>.Shared.Rent(source.Triangles.Length);
        try
        {
            var count = MeshData.FillIndices(source.Triangles, vertexCount, indices);
            if (count != mesh.Parts[0].IndexCount || !SortBySlot(indices.AsSpan(0, count), vertexBones, boneCount, sorted, out var runs))
            {
                return null;
            }

            var (vao, ebo) = mesh.VertexArrayWith(0, sorted.AsSpan(0, count));
            return new RigidSkin(vao, ebo, runs);
        }
        finally
        {
            ArrayPool<ushort>.Shared.Return(indices);
            ArrayPool<ushort>.Shared.Return(sorted);
        }
    }

    /// <summary>
    /// The triangles of <paramref name="indices"/> into <paramref name="sorted"/> by slot, each slot's
    /// triangles in their first order; false when a triangle's corners follow different slots.
    /// </summary>
    public static bool SortBySlot(ReadOnlySpan<ushort> indices, int[] vertexBones, int boneCount, Span<ushort> sorted, out SlotRun[] runs)
    {
        runs = [];
        var counts = new int[boneCount + 1];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var slot = SkinLayout.SlotOf(vertexBones, boneCount, indices[t]);
            if (SkinLayout.SlotOf(vertexBones, boneCount, indices[t + 1]) != slot || SkinLayout.SlotOf(vertexBones, boneCount, indices[t + 2]) != slot)
            {
                return false;
            }

            counts[slot] += 3;
        }

        var starts = new int[boneCount + 1];
        var list = new List<SlotRun>();
        var at = 0;
        for (var slot = 0; slot <= boneCount; slot++)
        {
            starts[slot] = at;
            if (counts[slot] > 0)
            {
                list.Add(new SlotRun(slot, at, counts[slot]));
            }

            at += counts[slot];
        }

        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var slot = SkinLayout.SlotOf(vertexBones, boneCount, indices[t]);
            var to = starts[slot];
            sorted[to] = indices[t];
            sorted[to + 1] = indices[t + 1];
            sorted[to + 2] = indices[t + 2];
            starts[slot] = to + 3;
        }

        runs = list.ToArray();
        return true;
    }

    public void Dispose()
    {
        if (Vao != 0)
        {
            Rlgl.UnloadVertexArray(Vao);
            Rlgl.UnloadVertexBuffer(Ebo);
            Vao = Ebo = 0;
        }
    }

    public readonly record struct SlotRun(int Slot, int FirstIndex, int IndexCount);
}
