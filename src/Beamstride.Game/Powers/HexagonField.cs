using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Rendering;
using Beamstride.Game.Core;
using Beamstride.Game.Core.Names;

namespace Beamstride.Game.Powers;

/// <summary>
/// A square patch of hexagonal tiles that lays itself out on its first frame: it measures one tile,
/// then places <see cref="fieldSize"/> rows of <see cref="fieldSize"/> tiles in offset rows so that
/// they interlock, and gives each its colours. It needs no manager.
/// </summary>
/// <remarks>
/// The tiles are centred on the world origin, not on this object (every level is laid out round its
/// origin), with their tops at height 0 when a tile's pivot is its centre. The field is built once
/// and does not rebuild when its fields change.
/// </remarks>
public class HexagonField : DuoBehaviour
{
    /// <summary>Where the measuring copy of a tile is put, far from anything it could touch.</summary>
    public static readonly Vector3 ProbePosition = new(9999f, 9999f, 9999f);

    /// <summary>One tile: a renderer, a <see cref="HexagonController"/> and a child "InnerSize" with a renderer whose depth is the row spacing.</summary>
    public GameObject? hexagonPrefab;

    /// <summary>The number of rows, and of tiles in a row.</summary>
    public int fieldSize;

    /// <summary>Tile scale across (x and z).</summary>
    public float hexagonSize;

    /// <summary>Tile scale up (y).</summary>
    public float hexagonHeight;

    /// <summary>Gap between neighbouring tiles, in world units.</summary>
    public float hexagonPadding;

    public Color baseColor;
    public Color outlineColor;

    /// <summary>The colour a tile flashes into when touched.</summary>
    public Color touchedColor;

    /// <summary>How long the touch flash takes, in seconds.</summary>
    public float hexagonDecayTime;

    /// <summary>Whether touched tiles come back.</summary>
    public bool isRegenerating;

    /// <summary>Seconds from a tile sinking until it rises again.</summary>
    public float regenTime;

    protected override void Start() => BuildField();

    private void BuildField()
    {
        if (hexagonPrefab is null || Scene is not { } scene)
        {
            return;
        }

        var scale = new Vector3(hexagonSize, hexagonHeight, hexagonSize);
        var rotation = hexagonPrefab.Transform.LocalRotation;
        var (outer, inner) = MeasureTile(scene, rotation, scale);
        if (fieldSize <= 0)
        {
            return;
        }

        var n = fieldSize;
        var w = outer.Size.X;
        var h = outer.Size.Y;
        var d = inner.Size.Z;
        var p = hexagonPadding;
        var middle = (n - 1) / 2f;
        for (var i = 0; i < n; i++)
        {
            // Odd rows shift by half a tile (without the gap), so they sit in the notches of the rows beside them.
            var shift = i % 2 == 1 ? w / 2f : 0f;
            var z = (d + p) * (i - middle);
            for (var j = 0; j < n; j++)
            {
                var x = shift + ((w + p) * (j - middle));
                var tile = scene.Instantiate(hexagonPrefab, new Vector3(x, -h / 2f, z), rotation, Transform);
                tile.GetComponent<HexagonController>()?.SetHexagon(baseColor, outlineColor, touchedColor, hexagonDecayTime, isRegenerating, regenTime, scale);
            }
        }
    }

    /// <summary>The world boxes of a tile's body and of its "InnerSize" child at the field's scale, taken from a copy that is then removed.</summary>
    private (Bounds Outer, Bounds Inner) MeasureTile(Scene scene, Quaternion rotation, Vector3 scale)
    {
        var probe = scene.Instantiate(hexagonPrefab!, ProbePosition, rotation);
        probe.Transform.LocalScale = scale;
        var outer = probe.GetComponent<MeshRenderer>()?.WorldBounds ?? default;
        var inner = probe.Transform.Find(ChildNames.InnerSize)?.GameObject.GetComponent<MeshRenderer>()?.WorldBounds ?? default;
        scene.Destroy(probe);
        return (outer, inner);
    }
}
