using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws. The mesh is shared by clones.</summary>
public sealed class MeshFilter : Component
{
    [field: SerializeField]
    public Mesh? Mesh { get; set; }
}

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with its material: toon shading from
/// "_BaseColor" (lit) and "_ColorDimCurve" (shade), and an inverted-hull outline in "_OutlineColor"
/// when <see cref="OutlineWidth"/> is above zero.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? _filter;

    /// <summary>Thickness of the outline shell in world units; 0 draws none.</summary>
    [field: SerializeField]
    public float OutlineWidth { get; set; }

    /// <summary>The mesh to draw, or null when the object has no filter or the filter is empty.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_filter.Exists() || !ReferenceEquals(_filter.GameObject, GameObject))
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.Mesh;
        }
    }

    /// <summary>The mesh's box carried into world space (the box around its eight transformed corners).</summary>
    public Bounds WorldBounds => Mesh is { } mesh ? RenderMath.TransformBounds(mesh.Bounds, Transform.LocalToWorld) : new Bounds(Transform.Position, Vector3.Zero);
}

/// <summary>
/// A mesh whose vertices each follow one bone (rigid skinning): a vertex's world position is
/// <c>v × BindPoses[b] × Bones[b].LocalToWorld</c> with <c>b = VertexBones[i]</c>. A vertex whose
/// bone index is out of range, or whose bone is gone, follows this renderer's own transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [field: SerializeField]
    public Mesh? Mesh { get; set; }

    [field: SerializeField]
    public Transform[] Bones { get; set; } = [];

    /// <summary>For each mesh vertex, the index of its bone in <see cref="Bones"/>.</summary>
    [field: SerializeField]
    public int[] VertexBones { get; set; } = [];

    /// <summary>From mesh space into each bone's space at bind time.</summary>
    [field: SerializeField]
    public Matrix4x4[] BindPoses { get; set; } = [];

    [field: SerializeField]
    public float OutlineWidth { get; set; }

    /// <summary>Takes the bones' current pose as the bind pose, so the mesh stays where it is now.</summary>
    public void ComputeBindPoses()
    {
        var poses = new Matrix4x4[Bones.Length];
        var meshToWorld = Transform.LocalToWorld;
        for (var i = 0; i < Bones.Length; i++)
        {
            poses[i] = Bones[i].Exists() ? meshToWorld * Bones[i].WorldToLocal : Matrix4x4.Identity;
        }

        BindPoses = poses;
    }

    /// <summary>The matrix that carries vertices of bone <paramref name="bone"/> from mesh space to world space now.</summary>
    public Matrix4x4 GetSkinMatrix(int bone)
    {
        if ((uint)bone < (uint)Bones.Length && Bones[bone].Exists())
        {
            var bind = (uint)bone < (uint)BindPoses.Length ? BindPoses[bone] : Matrix4x4.Identity;
            return bind * Bones[bone].LocalToWorld;
        }

        return Transform.LocalToWorld;
    }

    /// <summary>
    /// Writes the posed world-space positions (and normals, when the span is long enough) into
    /// caller-owned buffers of at least the mesh's vertex count; allocates nothing.
    /// </summary>
    public int Skin(Span<Vector3> positions, Span<Vector3> normals)
    {
        if (Mesh is not { } mesh)
        {
            return 0;
        }

        var vertices = mesh.Vertices;
        var meshNormals = mesh.Normals;
        var count = Math.Min(vertices.Length, positions.Length);
        var writeNormals = normals.Length >= count && meshNormals.Length >= count;
        var lastBone = int.MinValue;
        var matrix = Matrix4x4.Identity;
        for (var i = 0; i < count; i++)
        {
            var bone = i < VertexBones.Length ? VertexBones[i] : -1;
            if (bone != lastBone)
            {
                // Vertices of one bone usually come together; reuse its matrix.
                matrix = GetSkinMatrix(bone);
                lastBone = bone;
            }

            positions[i] = Vector3.Transform(vertices[i], matrix);
            if (writeNormals)
            {
                normals[i] = MathEx.NormalizedOrZero(Vector3.TransformNormal(meshNormals[i], matrix));
            }
        }

        return count;
    }
}

/// <summary>A soft dark disc on the ground under a character, drawn before the characters.</summary>
public sealed class BlobShadow : Behaviour
{
    [NonSerialized]
    internal int registrySlot = -1;

    [field: SerializeField]
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at the centre, 0..1; the disc fades to nothing at its rim.</summary>
    [field: SerializeField]
    public float Opacity { get; set; } = 0.35f;

    /// <summary>From the object's position to the disc's centre; a small lift keeps it off the ground.</summary>
    [field: SerializeField]
    public Vector3 Offset { get; set; } = new(0f, 0.02f, 0f);

    /// <summary>When set, the disc lies at this world height whatever the object's height (a jumping character's shadow stays down).</summary>
    [field: SerializeField]
    public float? GroundHeight { get; set; }

    public Vector3 Center
    {
        get
        {
            var c = Transform.Position + Offset;
            return GroundHeight is { } y ? c with { Y = y + Offset.Y } : c;
        }
    }

    protected override void OnEnable()
    {
        if (Scene is { } scene)
        {
            RenderRegistry.For(scene).Add(this);
        }
    }

    protected override void OnDisable() => Scene?.GetSystem<RenderRegistry>()?.Remove(this);
}

internal static class RenderMath
{
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Each world extent is the sum of the absolute matrix column contributions.
        var extents = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(center, extents * 2f);
    }
}
