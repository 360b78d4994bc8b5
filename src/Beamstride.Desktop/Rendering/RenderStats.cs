namespace Beamstride.Desktop.Rendering;

/// <summary>What the renderer did in its last frame.</summary>
public sealed class RenderStats
{
    /// <summary>Draw calls sent to the GPU: instanced mesh draws plus batches of quads.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Mesh instances drawn (bodies and outline shells counted once each).</summary>
    public int MeshInstances { get; internal set; }

    /// <summary>Distinct mesh batches (one mesh and texture each) among the opaque meshes.</summary>
    public int MeshBatches { get; internal set; }

    /// <summary>Renderers skipped because they were outside the view.</summary>
    public int Culled { get; internal set; }

    public int Particles { get; internal set; }

    public int Sprites { get; internal set; }

    public int Texts { get; internal set; }

    /// <summary>Interface elements drawn.</summary>
    public int Graphics { get; internal set; }

    public int Triangles { get; internal set; }

    internal void Reset()
    {
        DrawCalls = MeshInstances = MeshBatches = Culled = Particles = Sprites = Texts = Graphics = Triangles = 0;
    }
}
