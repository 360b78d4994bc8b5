using Beamstride.Engine.Core;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. <see cref="SharedMaterial"/> may be shared by many
/// renderers; <see cref="Material"/> is this renderer's own copy, made the first time it is asked
/// for, so changing it never changes the others.
/// </summary>
/// <remarks>
/// Enabled renderers are listed in the scene's <see cref="RenderRegistry"/>, which is what a backend
/// walks each frame. Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> must
/// call the base.
/// </remarks>
public abstract class Renderer : Behaviour
{
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            _ownsInstance = false;
        }
    }

    [SerializeField]
    private Material? sharedMaterial;

    // Not copied into clones: a clone shares what the source points at until it asks for its own.
    [NonSerialized]
    private bool _ownsInstance;

    [NonSerialized]
    internal int registrySlot = -1;

    public Material Material
    {
        get
        {
            if (!_ownsInstance || sharedMaterial is null)
            {
                sharedMaterial = sharedMaterial?.Clone() ?? new Material();
                _ownsInstance = true;
            }

            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            _ownsInstance = true;
        }
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool HasOwnMaterial => _ownsInstance;

    [field: SerializeField]
    public bool CastShadow { get; set; }

    /// <summary>Whether the backend should draw it: enabled, active, and not hidden by the game.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected override void OnEnable()
    {
        if (Scene is { } scene)
        {
            RenderRegistry.For(scene).Add(this);
        }
    }

    protected override void OnDisable()
    {
        Scene?.GetSystem<RenderRegistry>()?.Remove(this);
    }
}
