/*
 * Checks how a skinned mesh is prepared for drawing one bone at a time. RigidSkin.SortBySlot
 * groups triangles by bone and reports a run of indices for each group, or returns false when a
 * triangle's corners disagree. MeshData.OneColorPerTriangle decides whether a tint can be taken
 * flat, and SkinLayout.BoxesBySlot gives culling boxes. In both skin helpers, a vertex without a
 * bone goes to the slot numbered by the bone count.
 */
using System.Numerics;
using Beamstride.Desktop.Rendering;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Desktop.Tests.Rendering;

public class RigidSkinTests
{
    [Fact]
    public void Triangles_are_grouped_by_bone_each_bone_keeping_its_order()
    {
        // Vertices 0-2 on bone 1, 3-5 on bone 0, 6-8 on no bone (they follow the renderer: slot 2).
        int[] bones = [1, 1, 1, 0, 0, 0, -1, 7, -1];
        // The last triangle returns to bone 1 with its corners reversed, so the result shows that
        // neither triangle order nor corner order changes within a group.
        ushort[] indices = [0, 1, 2, 6, 7, 8, 3, 4, 5, 2, 1, 0];
        var sorted = new ushort[indices.Length];

        Assert.True(RigidSkin.SortBySlot(indices, bones, 2, sorted, out var runs));

        Assert.Equal(new ushort[] { 3, 4, 5, 0, 1, 2, 2, 1, 0, 6, 7, 8 }, sorted);
        // A run holds slot, first index and index count: bone 1 has two triangles, so it starts at
        // 3 and spans 6.
        Assert.Equal(
            [new RigidSkin.SlotRun(0, 0, 3), new RigidSkin.SlotRun(1, 3, 6), new RigidSkin.SlotRun(2, 9, 3)],
            runs);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 1 })] // one corner on another bone
    [InlineData(new[] { 0, -1, 0 })] // one corner following the renderer itself
    public void A_triangle_between_bones_cannot_be_drawn_bone_by_bone(int[] bones)
    {
        ushort[] indices = [0, 1, 2];
        Assert.False(RigidSkin.SortBySlot(indices, bones, 2, new ushort[3], out _));
    }

    [Theory]
    [InlineData(0xFF0000FFu, 0xFF0000FFu, true)]
    [InlineData(0xFF0000FFu, 0xFF00FF00u, false)]
    public void A_tint_is_taken_flat_only_when_every_triangle_has_one_colour(uint first, uint second, bool flat)
    {
        var vertices = new GpuVertex[6];
        for (var i = 0; i < 3; i++)
        {
            vertices[i].Color = first;
            vertices[i + 3].Color = first;
        }

        // Only the last corner of the second triangle changes, so comparing fewer than three
        // corners would miss it.
        vertices[5].Color = second;
        ushort[] indices = [0, 1, 2, 3, 4, 5];
        Assert.Equal(flat, MeshData.OneColorPerTriangle(vertices, indices));
    }

    [Fact]
    public void Each_slot_gets_the_box_round_its_own_vertices_for_culling_a_pose()
    {
        // Two vertices on bone 0, one on bone 1, one without a bone (the renderer's own slot, 3); bone 2 has none.
        Vector3[] vertices = [new(0f, 0f, 0f), new(1f, 2f, 0f), new(5f, 5f, 5f), new(-1f, 0f, 0f)];
        int[] bones = [0, 0, 1, -1];

        var boxes = SkinLayout.BoxesBySlot(vertices, bones, 3);

        // Slot 2 is left out because no vertex uses it, and a single vertex gives a box of zero
        // size.
        Assert.Equal(
            [
                new SlotBox(0, Bounds.FromMinMax(Vector3.Zero, new Vector3(1f, 2f, 0f))),
                new SlotBox(1, Bounds.FromMinMax(new Vector3(5f), new Vector3(5f))),
                new SlotBox(3, Bounds.FromMinMax(new Vector3(-1f, 0f, 0f), new Vector3(-1f, 0f, 0f))),
            ],
            boxes);
    }
}
