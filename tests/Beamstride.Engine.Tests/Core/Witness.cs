using Beamstride.Engine.Core;

namespace Beamstride.Engine.Tests.Core;

/// <summary>
/// Notes every lifecycle step it takes in its scene's <see cref="StepJournal"/>, so that several
/// witnesses (clones too, which copy their fields but not a shared list) write one timeline, and
/// throws after noting the step it is told to fail in.
/// </summary>
internal sealed class Witness : Behaviour
{
    public string label = "w";
    public string? failIn;

    /// <summary>Runs while it updates, once; lets a test act from inside a step.</summary>
    public string? actIn;
    public Action<Witness>? act;

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update() => Note("Update");

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note(this.Exists() ? "OnDestroy while present" : "OnDestroy");

    private void Note(string step)
    {
        StepJournal.Of(Scene!).Entries.Add($"{label}.{step}");
        if (step == actIn && act is { } once)
        {
            act = null;
            once(this);
        }

        if (step == failIn)
        {
            throw new InvalidOperationException($"{label} fails in {step}");
        }
    }
}

/// <summary>One timeline of lifecycle steps per scene.</summary>
internal sealed class StepJournal
{
    public List<string> Entries { get; } = new();

    public static StepJournal Of(Scene scene) => scene.Services.GetOrAdd(static _ => new StepJournal());

    /// <summary>The entries of one witness, without its label: its life as it lived it.</summary>
    public List<string> LifeOf(string label) =>
        Entries.Where(e => e.StartsWith(label + ".", StringComparison.Ordinal)).Select(e => e[(label.Length + 1)..]).ToList();
}
