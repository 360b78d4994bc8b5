using System.Buffers;
using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Raylib_cs;
using Mesh = Beamstride.Engine.Rendering.Mesh;

namespace Beamstride.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU: one vertex array per 16-bit chunk, each with its vertex and index buffers.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private GpuMesh(Part[] parts, int version, int vertexCount, int triangleCount, Bounds localBounds, bool hasColors, bool oneColorPerTriangle)
    {
        HasColors = hasColors;
        OneColorPerTriangle = hasColors && oneColorPerTriangle;
        LocalBounds = localBounds;
        Parts = parts;
        Version = version;
        VertexCount = vertexCount;
        TriangleCount = triangleCount;
    }

    public Part[] Parts { get; private set; }

    public int Version { get; }

    /// <summary>Whether the mesh brought its own vertex colours (otherwise they are all white).</summary>
    public bool HasColors { get; }

    /// <summary>Whether every triangle's corners have one colour, so the colour need not be interpolated.</summary>
    public bool OneColorPerTriangle { get; }

    /// <summary>The box around the vertices as uploaded (the mesh's own bounds may not have been recalculated).</summary>
    public Bounds LocalBounds { get; }

    public int VertexCount { get; }

    public int TriangleCount { get; }

    /// <summary>Distinguishes uploads, so a skin binding knows when its mesh was replaced.</summary>
    public int Generation { get; } = ++s_generations;

    public long LastUsedFrame { get; set; }

    private static int s_generations;

    public static GpuMesh Upload(Mesh mesh)
    {
        Part[] parts;
        var triangles = 0;
        var flat = true;
        if (mesh.Vertices.Length <= MeshData.MaxChunkVertices)
        {
            // The usual case (sliced pieces come and go all through a fight): the GPU copies the data
            // out of pooled buffers, so preparing a mesh leaves no garbage behind.
            var vertices = ArrayPool<GpuVertex>.Shared.Rent(mesh.Vertices.Length);
            var indices = ArrayPool<ushort>.Shared.Rent(mesh.Triangles.Length);
            try
            {
                MeshData.FillVertices(mesh, vertices);
                var count = MeshData.FillIndices(mesh.Triangles, mesh.Vertices.Length, indices);
                parts = [UploadChunk(vertices, mesh.Vertices.Length, indices, count, null)];
                flat = MeshData.OneColorPerTriangle(vertices, indices.AsSpan(0, count));
                triangles = count / 3;
            }
            finally
            {
                ArrayPool<GpuVertex>.Shared.Return(vertices);
                ArrayPool<ushort>.Shared.Return(indices);
            }
        }
        else
        {
            var chunks = MeshData.Build(mesh);
            parts = new Part[chunks.Count];
            for (var i = 0; i < chunks.Count; i++)
            {
                var chunk = chunks[i];
                parts[i] = UploadChunk(chunk.Vertices, chunk.Vertices.Length, chunk.Indices, chunk.Indices.Length, chunk.SourceVertices);
                flat &= MeshData.OneColorPerTriangle(chunk.Vertices, chunk.Indices);
                triangles += chunk.Indices.Length / 3;
            }
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return new GpuMesh(parts, mesh.Version, mesh.VertexCount, triangles, Bounds.FromMinMax(min, max), mesh.Colors is { Length: > 0 }, flat);
    }

    private static Part UploadChunk(GpuVertex[] vertices, int vertexCount, ushort[] indices, int indexCount, int[]? sourceVertices)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (GpuVertex* v = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(v, vertexCount * GpuVertex.Size, false);
        }

        Attribute(ShaderSources.LocationPosition, 3, Rlgl.FLOAT, false, 0);
        Attribute(ShaderSources.LocationTexCoord, 2, Rlgl.FLOAT, false, GpuVertex.OffsetTexCoord);
        Attribute(ShaderSources.LocationNormal, 3, Rlgl.FLOAT, false, GpuVertex.OffsetNormal);
        Attribute(ShaderSources.LocationColor, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.OffsetColor);
        Attribute(ShaderSources.LocationOutlineNormal, 3, Rlgl.FLOAT, false, GpuVertex.OffsetOutlineNormal);
        uint ebo;
        fixed (ushort* i = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(i, indexCount * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        return new Part(vao, vbo, ebo, indexCount, vertexCount, sourceVertices);
    }

    /// <summary>
    /// A second vertex array over one part's vertices with its own triangle list (the same
    /// triangles in another order), freed by the caller with <see cref="Rlgl.UnloadVertexArray"/>
    /// and <see cref="Rlgl.UnloadVertexBuffer"/> on the element buffer it returns.
    /// </summary>
    public (uint Vao, uint Ebo) VertexArrayWith(int part, ReadOnlySpan<ushort> indices)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(Parts[part].Vbo);
        Attribute(ShaderSources.LocationPosition, 3, Rlgl.FLOAT, false, 0);
        Attribute(ShaderSources.LocationTexCoord, 2, Rlgl.FLOAT, false, GpuVertex.OffsetTexCoord);
        Attribute(ShaderSources.LocationNormal, 3, Rlgl.FLOAT, false, GpuVertex.OffsetNormal);
        Attribute(ShaderSources.LocationColor, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.OffsetColor);
        Attribute(ShaderSources.LocationOutlineNormal, 3, Rlgl.FLOAT, false, GpuVertex.OffsetOutlineNormal);
        uint ebo;
        fixed (ushort* i = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        return (vao, ebo);
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, GpuVertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        foreach (var part in Parts)
        {
            Rlgl.UnloadVertexArray(part.Vao);
            Rlgl.UnloadVertexBuffer(part.Vbo);
            Rlgl.UnloadVertexBuffer(part.Ebo);
        }

        Parts = [];
    }

    public readonly record struct Part(uint Vao, uint Vbo, uint Ebo, int IndexCount, int VertexCount, int[]? SourceVertices);
}

/// <summary>
/// The GPU copies of the scene's meshes, uploaded on first use and again when a mesh changes, and
/// freed once unused for a while (sliced pieces and other short-lived meshes come and go).
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int FramesKept = 300;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();

    public int Count => _meshes.Count;

    public int Uploads { get; private set; }

    public GpuMesh? Get(Mesh mesh, long frame)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }

        if (!_meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = GpuMesh.Upload(mesh);
            _meshes[mesh] = gpu;
            Uploads++;
        }

        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public void Sweep(long frame)
    {
        foreach (var (mesh, gpu) in _meshes)
        {
            if (frame - gpu.LastUsedFrame > FramesKept)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu.Dispose();
        }

        _meshes.Clear();
    }
}
