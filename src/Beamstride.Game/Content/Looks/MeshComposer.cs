using System.Numerics;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Game.Content.Looks;

/// <summary>
/// Glues placed, coloured copies of primitive meshes into one mesh. Each copy's colour goes into the
/// vertex colours, so one plain material draws a many-coloured model in one go; each copy may also
/// name a bone, which gives the rigid skinning table of a character's body.
/// </summary>
internal sealed class MeshComposer
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();
    private readonly List<int> _bones = new();

    public int VertexCount => _positions.Count;

    /// <summary>The bone of every vertex so far, in the order <see cref="Add(Mesh, Matrix4x4, Color, int)"/> gave them.</summary>
    public int[] VertexBones => _bones.ToArray();

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="placement"/> (scale, then turn, then move).</summary>
    public MeshComposer Add(Mesh mesh, Matrix4x4 placement, Color color, int bone = 0)
    {
        var first = _positions.Count;
        Matrix4x4.Invert(placement, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var tint = mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(vertices[i], placement));
            _normals.Add(i < normals.Length ? MathEx.NormalizedOrZero(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY);
            _uvs.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
            _colors.Add(tint is not null && i < tint.Length ? tint[i] * color : color);
            _bones.Add(bone);
        }

        // A mirroring placement turns faces inside out; swap the winding back.
        var mirrored = placement.GetDeterminant() < 0f;
        var triangles = mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            _triangles.Add(first + triangles[i]);
            _triangles.Add(first + triangles[mirrored ? i + 2 : i + 1]);
            _triangles.Add(first + triangles[mirrored ? i + 1 : i + 2]);
        }

        return this;
    }

    public MeshComposer Add(Mesh mesh, Vector3 position, Vector3 scale, Color color, int bone = 0) =>
        Add(mesh, Place(position, Quaternion.Identity, scale), color, bone);

    public MeshComposer Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color, int bone = 0) =>
        Add(mesh, Place(position, rotation, scale), color, bone);

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Matrix4x4 Place(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
