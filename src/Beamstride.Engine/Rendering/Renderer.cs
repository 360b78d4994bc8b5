using Beamstride.Engine.Core;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. <see cref="SharedMaterial"/> may be shared by many
/// renderers; <see cref="Material"/> is this renderer's own copy, made the first time it is asked
/// for, so changing it never changes the others.
/// </summary>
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
}
