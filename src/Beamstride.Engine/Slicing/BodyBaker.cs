using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Slicing;

/// <summary>One drawn part of a body, baked into world space inside <see cref="BodyBaker"/>'s buffers.</summary>
internal readonly record struct BakedPart(int VertexStart, int VertexCount, int IndexStart, int IndexCount, bool HasNormals, bool HasUvs, bool HasColors, int Group);

/// <summary>Parts that look alike (same material, outline and shadow) end up in one mesh per piece.</summary>
internal readonly record struct PieceLook(Material? Material, float OutlineWidth, bool CastShadow);

/// <summary>
/// Takes a body as it looks this frame: every mesh and rigid-skinned renderer under it, posed and
/// carried into world space, so the pieces come out where (and as) the body was when it was cut.
/// All buffers are kept from one cut to the next.
/// </summary>
internal sealed class BodyBaker
{
    private readonly List<Renderer> _found = new();
    private readonly List<BlobShadow> _shadows = new();
    private readonly List<Collider> _colliders = new();
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _indices = [];
    private int _vertexCount;
    private int _indexCount;

    public List<BakedPart> Parts { get; } = new();

    /// <summary>Everything of the body that is drawn as a mesh: the cut parts and the flat ones that have nothing to cut.</summary>
    public List<Renderer> Drawn { get; } = new();

    public List<PieceLook> Looks { get; } = new();

    /// <summary>Per look, what ended up above the plane; parallel to <see cref="Looks"/>.</summary>
    public List<MeshAccumulator> Above { get; } = new();

    public List<MeshAccumulator> Below { get; } = new();

    /// <summary>Scratch for the points a piece's collider is the hull of.</summary>
    public List<Vector3> HullPoints { get; } = new();

    public List<Vector3> MorePoints { get; } = new();

    /// <summary>The world box around every baked vertex.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// Gathers the body under <paramref name="target"/>: enabled mesh and skinned renderers on active
    /// objects, except those under <paramref name="skip"/> (the blade's own objects) or under a
    /// <see cref="SliceExempt"/> object.
    /// </summary>
    public void Collect(GameObject target, Transform? skip)
    {
        Parts.Clear();
        Drawn.Clear();
        Looks.Clear();
        foreach (var a in Above)
        {
            a.Clear();
        }

        foreach (var b in Below)
        {
            b.Clear();
        }

        _vertexCount = 0;
        _indexCount = 0;
        _found.Clear();
        target.GetComponentsInChildren(_found);
        var bounds = default(Bounds);
        var first = true;
        foreach (var renderer in _found)
        {
            var mesh = renderer switch
            {
                MeshRenderer m => m.Mesh,
                SkinnedMeshRenderer s => s.Mesh,
                _ => null,
            };

            if (mesh is null || mesh.VertexCount == 0 || !renderer.IsActiveAndEnabled ||
                (skip is not null && renderer.Transform.IsChildOf(skip)) || IsExempt(renderer.Transform, target.Transform))
            {
                continue;
            }

            Drawn.Add(renderer);
            if (IsFlat(mesh))
            {
                // Cards, decals and bars have no inside to show; they go with the body.
                continue;
            }

            var part = Bake(renderer, mesh);
            Parts.Add(part);
            for (var i = part.VertexStart; i < part.VertexStart + part.VertexCount; i++)
            {
                if (first)
                {
                    bounds = new Bounds(_positions[i], Vector3.Zero);
                    first = false;
                }
                else
                {
                    bounds.Encapsulate(_positions[i]);
                }
            }
        }

        _found.Clear();
        Bounds = bounds;
    }

    /// <summary>Switches off what <see cref="Collect"/> found drawn, and the body's blob shadows.</summary>
    public void Hide(GameObject target)
    {
        foreach (var renderer in Drawn)
        {
            renderer.Enabled = false;
        }

        _shadows.Clear();
        target.GetComponentsInChildren(_shadows);
        foreach (var shadow in _shadows)
        {
            if (!IsExempt(shadow.Transform, target.Transform))
            {
                shadow.Enabled = false;
            }
        }

        _shadows.Clear();
    }

    /// <summary>Switches off the body's solid colliders; triggers and exempt objects keep theirs.</summary>
    public void DisableSolidColliders(GameObject target)
    {
        _colliders.Clear();
        target.GetComponentsInChildren(_colliders);
        foreach (var collider in _colliders)
        {
            if (!collider.IsTrigger && !IsExempt(collider.Transform, target.Transform))
            {
                collider.Enabled = false;
            }
        }

        _colliders.Clear();
    }

    public SourceGeometry Geometry(in BakedPart part) => new(
        _positions.AsSpan(part.VertexStart, part.VertexCount),
        part.HasNormals ? _normals.AsSpan(part.VertexStart, part.VertexCount) : default,
        part.HasUvs ? _uvs.AsSpan(part.VertexStart, part.VertexCount) : default,
        part.HasColors ? _colors.AsSpan(part.VertexStart, part.VertexCount) : default,
        _indices.AsSpan(part.IndexStart, part.IndexCount));

    private BakedPart Bake(Renderer renderer, Mesh mesh)
    {
        var count = mesh.VertexCount;
        var start = _vertexCount;
        Grow(ref _positions, start + count);
        Grow(ref _normals, start + count);
        Grow(ref _uvs, start + count);
        Grow(ref _colors, start + count);
        var hasNormals = mesh.Normals.Length >= count;
        var hasUvs = mesh.Uvs.Length >= count;
        var hasColors = mesh.Colors is { } c && c.Length >= count;
        var positions = _positions.AsSpan(start, count);
        var normals = _normals.AsSpan(start, count);
        var mirrored = false;
        if (renderer is SkinnedMeshRenderer skinned)
        {
            skinned.Skin(positions, hasNormals ? normals : default);
        }
        else
        {
            var toWorld = renderer.Transform.LocalToWorld;
            mirrored = toWorld.GetDeterminant() < 0f;
            Matrix4x4.Invert(toWorld, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var vertices = mesh.Vertices;
            var meshNormals = mesh.Normals;
            for (var i = 0; i < count; i++)
            {
                positions[i] = Vector3.Transform(vertices[i], toWorld);
                if (hasNormals)
                {
                    normals[i] = MathEx.NormalizedOrZero(Vector3.TransformNormal(meshNormals[i], normalMatrix));
                }
            }
        }

        if (hasUvs)
        {
            mesh.Uvs.AsSpan(0, count).CopyTo(_uvs.AsSpan(start, count));
        }

        if (hasColors)
        {
            mesh.Colors.AsSpan(0, count).CopyTo(_colors.AsSpan(start, count));
        }

        var triangles = mesh.Triangles;
        var indexStart = _indexCount;
        var indexCount = triangles.Length - (triangles.Length % 3);
        Grow(ref _indices, indexStart + indexCount);
        var indices = _indices.AsSpan(indexStart, indexCount);
        triangles.AsSpan(0, indexCount).CopyTo(indices);
        if (mirrored)
        {
            // A mirroring transform turns faces inside out; wind them back.
            for (var t = 0; t + 2 < indexCount; t += 3)
            {
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }
        }

        _vertexCount += count;
        _indexCount += indexCount;
        return new BakedPart(start, count, indexStart, indexCount, hasNormals, hasUvs, hasColors, LookOf(renderer));
    }

    private int LookOf(Renderer renderer)
    {
        var outline = renderer switch
        {
            MeshRenderer m => m.OutlineWidth,
            SkinnedMeshRenderer s => s.OutlineWidth,
            _ => 0f,
        };

        var look = new PieceLook(renderer.SharedMaterial, outline, renderer.CastShadow);
        for (var i = 0; i < Looks.Count; i++)
        {
            if (ReferenceEquals(Looks[i].Material, look.Material) && Looks[i].OutlineWidth == look.OutlineWidth && Looks[i].CastShadow == look.CastShadow)
            {
                return i;
            }
        }

        Looks.Add(look);
        if (Above.Count < Looks.Count)
        {
            Above.Add(new MeshAccumulator());
            Below.Add(new MeshAccumulator());
        }

        return Looks.Count - 1;
    }

    private static bool IsExempt(Transform from, Transform root)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<SliceExempt>() is not null)
            {
                return true;
            }

            if (ReferenceEquals(t, root))
            {
                break;
            }
        }

        return false;
    }

    /// <summary>True for a mesh much thinner one way than the others: a card or a decal, not a solid.</summary>
    private static bool IsFlat(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var min = vertices[0];
        var max = min;
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var e = max - min;
        var largest = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        var smallest = MathF.Min(e.X, MathF.Min(e.Y, e.Z));
        return smallest <= largest * 1e-3f;
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            var bigger = new T[Math.Max(length, array.Length * 2)];
            array.AsSpan().CopyTo(bigger);
            array = bigger;
        }
    }
}
