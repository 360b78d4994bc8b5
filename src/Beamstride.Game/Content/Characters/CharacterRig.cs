using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Content.Looks;

namespace Beamstride.Game.Content.Characters;

/// <summary>Where a character's joints sit, in the character's own space (feet on y = 0, facing +z). Right-hand joints mirror the left ones.</summary>
internal readonly record struct RigLayout(
    Vector3 Hips,
    Vector3 SpineFromHips,
    Vector3 HeadFromSpine,
    Vector3 ArmLFromSpine,
    Vector3 LegLFromHips,
    Vector3 FootLFromLeg);

/// <summary>
/// The skeleton every character shares, so one set of animation clips can move the player, its
/// copies and the enemies: Hips → Spine → Head, Spine → ArmL/ArmR, Hips → LegL/LegR → FootL/FootR.
/// The body is one rigid-skinned mesh ("Body"): each part is glued to one bone and follows it, and
/// the whole body has one material, so a skin or a hit flash recolours all of it at once.
/// </summary>
/// <remarks>
/// The character's left is −x (it faces +z). Parts are placed in a bone's own space when the rig is
/// at rest; <see cref="Finish"/> takes that pose as the bind pose.
/// </remarks>
internal sealed class CharacterRig
{
    public const int Hips = 0;
    public const int Spine = 1;
    public const int Head = 2;
    public const int ArmL = 3;
    public const int ArmR = 4;
    public const int LegL = 5;
    public const int LegR = 6;
    public const int FootL = 7;
    public const int FootR = 8;

    public static IReadOnlyList<string> BoneNames { get; } = ["Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR", "FootL", "FootR"];

    private readonly MeshComposer _body = new();

    public CharacterRig(GameObject root, RigLayout layout)
    {
        Root = root;
        var mirror = new Vector3(-1f, 1f, 1f);
        var bones = new Transform[BoneNames.Count];
        bones[Hips] = Bone(root.Transform, Hips, layout.Hips);
        bones[Spine] = Bone(bones[Hips], Spine, layout.SpineFromHips);
        bones[Head] = Bone(bones[Spine], Head, layout.HeadFromSpine);
        bones[ArmL] = Bone(bones[Spine], ArmL, layout.ArmLFromSpine);
        bones[ArmR] = Bone(bones[Spine], ArmR, layout.ArmLFromSpine * mirror);
        bones[LegL] = Bone(bones[Hips], LegL, layout.LegLFromHips);
        bones[LegR] = Bone(bones[Hips], LegR, layout.LegLFromHips * mirror);
        bones[FootL] = Bone(bones[LegL], FootL, layout.FootLFromLeg);
        bones[FootR] = Bone(bones[LegR], FootR, layout.FootLFromLeg);
        Bones = bones;
    }

    public GameObject Root { get; }

    public Transform[] Bones { get; }

    public Transform this[int bone] => Bones[bone];

    /// <summary>Glues a placed copy of <paramref name="mesh"/> to <paramref name="bone"/>; position, turn and size are in the bone's space.</summary>
    public CharacterRig Part(int bone, Mesh mesh, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null)
    {
        var inBone = MeshComposer.Place(position, rotation ?? Quaternion.Identity, scale);
        var toRoot = Bones[bone].LocalToWorld * Root.Transform.WorldToLocal;
        _body.Add(mesh, inBone * toRoot, color, bone);
        return this;
    }

    /// <summary>The same part on the left limb and mirrored onto the right one.</summary>
    public CharacterRig Pair(int leftBone, Mesh mesh, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null)
    {
        Part(leftBone, mesh, position, scale, color, rotation);
        var r = rotation ?? Quaternion.Identity;
        var mirrored = new Quaternion(r.X, -r.Y, -r.Z, r.W);
        return Part(leftBone + 1, mesh, position * new Vector3(-1f, 1f, 1f), scale, color, mirrored);
    }

    /// <summary>Puts the body mesh on a "Body" child, bound to the bones as they stand now.</summary>
    public SkinnedMeshRenderer Finish(Material material, float outline, string meshName)
    {
        var body = Parts.Child(Root, "Body", Vector3.Zero);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = _body.ToMesh(meshName);
        renderer.Bones = Bones;
        renderer.VertexBones = _body.VertexBones;
        renderer.SharedMaterial = material;
        renderer.OutlineWidth = outline;
        renderer.ComputeBindPoses();
        return renderer;
    }

    private static Transform Bone(Transform parent, int index, Vector3 position) =>
        Parts.Child(parent, BoneNames[index], position).Transform;
}
