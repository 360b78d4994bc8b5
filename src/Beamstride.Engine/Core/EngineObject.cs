using System.Diagnostics.CodeAnalysis;

namespace Beamstride.Engine.Core;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class EngineObject
{
    // Identities start high so that they can never be mistaken for the small fixed integer tags
    // that game code uses side by side with them (for example as keys of cancellable timers).
    private static int s_lastInstanceId = 9999;

    [NonSerialized]
    private readonly int _instanceId = Interlocked.Increment(ref s_lastInstanceId);

    /// <summary>Unique for the life of the process and never reused.</summary>
    public int InstanceId => _instanceId;

    /// <summary>True once the object has been removed from its scene.</summary>
    public abstract bool IsDestroyed { get; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name} #{InstanceId})";
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The absent rule in one place: a reference is absent when it was never set or when its object
    /// has been removed. Removal takes effect at the end of the frame, so until then this stays true.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
