/*
 * Provides the recording component and the frame loop the engine tests share. Each Probe starts
 * with its own journal, and tests assign one list to several probes when they need a common
 * timeline.
 */
using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Core;

/// <summary>Writes every lifecycle step it takes into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> journal = new();
    public string label = "probe";
    public Action<Probe>? onAwake = null;
    public Action<Probe>? onUpdate;

    protected override void Awake()
    {
        journal.Add($"{label}.Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => journal.Add($"{label}.OnEnable");

    protected override void Start() => journal.Add($"{label}.Start");

    protected override void Update()
    {
        // The entry is written before the callback runs, so an update whose callback throws is
        // still on record.
        journal.Add($"{label}.Update");
        onUpdate?.Invoke(this);
    }

    protected override void FixedUpdate() => journal.Add($"{label}.FixedUpdate");

    protected override void OnDisable() => journal.Add($"{label}.OnDisable");

    protected override void OnDestroy() => journal.Add($"{label}.OnDestroy");
}

internal static class Frames
{
    public const float Sixtieth = 1f / 60f;

    /// <summary>
    /// Steps the scene by the same unscaled delta each time; a count of zero does nothing.
    /// </summary>
    public static void Run(Scene scene, int frames, float delta = Sixtieth)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(delta);
        }
    }
}
