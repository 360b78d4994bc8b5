using System.Numerics;
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Slicing;

/// <summary>What one demolition did: the object that was cut, and the pieces that now stand in for it.</summary>
public sealed class DemolitionInfo
{
    public DemolitionInfo(GameObject demolished, IReadOnlyList<GameObject>? fragments, Blade? blade, Vector3 planePoint, Vector3 planeNormal)
    {
        Demolished = demolished;
        Fragments = fragments;
        Blade = blade;
        PlanePoint = planePoint;
        PlaneNormal = planeNormal;
    }

    /// <summary>The object that was cut. Its renderers are hidden when pieces were made; it is not removed.</summary>
    public GameObject Demolished { get; }

    /// <summary>The pieces, or null when the cut produced none (the plane missed, or nothing could be cut).</summary>
    public IReadOnlyList<GameObject>? Fragments { get; }

    /// <summary>The blade that cut it.</summary>
    public Blade? Blade { get; }

    /// <summary>A world point on the cutting plane.</summary>
    public Vector3 PlanePoint { get; }

    /// <summary>The cutting plane's world normal, pointing to the "above" side.</summary>
    public Vector3 PlaneNormal { get; }
}

/// <summary>
/// The scene's demolition notice board, and the scratch memory every blade of the scene cuts with.
/// Subscribe through <c>SliceSystem.For(scene).Demolished</c>.
/// </summary>
/// <remarks>
/// One per scene rather than one static event, so that scenes (and tests running side by side)
/// never hear each other's demolitions. <see cref="Demolished"/> is raised synchronously inside
/// <see cref="Blade.Slice(GameObject)"/>, after the pieces exist and the original is hidden.
/// Each subscriber is called on its own: one that throws is reported through
/// <see cref="Scene.ReportException"/> and the others still hear the news. Subscribers may destroy
/// the pieces or the demolished object, and may subscribe or unsubscribe, inside their handler.
/// </remarks>
public sealed class SliceSystem : ISceneSystem
{
    private Action<DemolitionInfo>? _demolished;

    // The subscriber list as of the last change, so a report walks it without making a new one.
    private Delegate[]? _handlers;

    public SliceSystem(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>Raised once per <see cref="Blade.Slice(GameObject)"/> call, pieces or none.</summary>
    public event Action<DemolitionInfo>? Demolished
    {
        add
        {
            _demolished += value;
            _handlers = null;
        }

        remove
        {
            _demolished -= value;
            _handlers = null;
        }
    }

    /// <summary>How many demolitions this scene has reported.</summary>
    public int DemolitionCount { get; private set; }

    internal SliceWorker Worker { get; } = new();

    internal BodyBaker Baker { get; } = new();

    public static SliceSystem For(Scene scene) => scene.GetOrAddSystem(static s => new SliceSystem(s));

    internal void Report(DemolitionInfo info)
    {
        DemolitionCount++;
        if (_demolished is null)
        {
            return;
        }

        // A handler that (un)subscribes changes the next report's list, not this one's.
        var handlers = _handlers ??= _demolished.GetInvocationList();
        foreach (var handler in handlers)
        {
            try
            {
                ((Action<DemolitionInfo>)handler)(info);
            }
            catch (Exception e)
            {
                Scene.ReportException(e, $"demolition handler for '{info.Demolished.Name}'");
            }
        }
    }
}
