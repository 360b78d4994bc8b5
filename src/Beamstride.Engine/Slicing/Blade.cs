using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;
using Beamstride.Engine.Physics;
using Beamstride.Engine.Rendering;

namespace Beamstride.Engine.Slicing;

/// <summary>Where <see cref="Blade.Slice(GameObject)"/> lays its plane.</summary>
public enum BladeAnchor
{
    /// <summary>Through the centre of the box around the target's drawn body.</summary>
    BoundsCenter,

    /// <summary>Through the blade object's own position.</summary>
    Blade,
}

/// <summary>
/// Cuts a whole body in two. Every enabled mesh and rigid-skinned renderer under the target is taken
/// as it is posed this frame, cut by one plane, and the halves become two new top-level pieces
/// that fall and tumble; the original's renderers are hidden and the scene's
/// <see cref="SliceSystem.Demolished"/> is raised once.
/// </summary>
/// <remarks>
/// <para>The plane of <see cref="Slice(GameObject)"/> faces along the blade's up axis (a flat card
/// lying in the cut), tilted at random by up to <see cref="RandomTilt"/> degrees from the scene's
/// seeded random source so that no two cuts look the same, and passes through the point
/// <see cref="Anchor"/> names. <see cref="SliceTarget"/> takes an exact plane.</para>
/// <para>Each piece is one object at the piece's centre of volume (so it spins about its middle):
/// a <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> per look of the body (its material,
/// shared, outline and shadow), extra looks on children; one convex <see cref="MeshCollider"/>
/// around all of it (the hull of at most 60 extreme points, so a piece costs the physics little); a <see cref="Rigidbody"/> pushed away from the cut and set spinning, carrying
/// part of the body's own velocity. Pieces are untagged and on the target's layer unless
/// <see cref="FragmentLayer"/> says otherwise.</para>
/// <para>Flat parts (cards, decals) have no inside to show: they are hidden with the body and not
/// cut. Objects marked <see cref="SliceExempt"/> are left entirely alone, and so are the blade's
/// own objects when the blade sits inside the target. When the plane misses the body, or nothing
/// under the target can be cut, no pieces are made, nothing is hidden, and the demolition is still
/// reported, with no fragments.</para>
/// <para>The target is not removed: that is its owner's call. Its solid colliders are switched off
/// after the report (so the pieces are not shoved out of a body that is no longer there, while
/// handlers still see the colliders as they were).</para>
/// </remarks>
public sealed class Blade : Behaviour
{
    [field: SerializeField]
    public BladeAnchor Anchor { get; set; } = BladeAnchor.BoundsCenter;

    /// <summary>The most, in degrees, that <see cref="Slice(GameObject)"/> tips the plane away from the blade's up axis.</summary>
    [field: SerializeField]
    public float RandomTilt { get; set; } = 10f;

    /// <summary>Speed in units per second at which the pieces move apart from the cut (each varies by ±20 %).</summary>
    [field: SerializeField]
    public float PushSpeed { get; set; } = 2.5f;

    /// <summary>Most spin a piece is given, in radians per second, about a random axis.</summary>
    [field: SerializeField]
    public float SpinSpeed { get; set; } = 6f;

    /// <summary>How much of the target's own body velocity the pieces keep (0..1).</summary>
    [field: SerializeField]
    public float InheritVelocity { get; set; } = 0.5f;

    /// <summary>The mass of both pieces together, shared out by volume.</summary>
    [field: SerializeField]
    public float FragmentMass { get; set; } = 1f;

    [field: SerializeField]
    public bool HideTarget { get; set; } = true;

    [field: SerializeField]
    public bool DisableTargetColliders { get; set; } = true;

    /// <summary>Colour of the cut faces; unset, a cap takes the mean vertex colour of the rim it closes.</summary>
    [field: SerializeField]
    public Color? CapColor { get; set; }

    /// <summary>Layer of the pieces; negative to take the target's.</summary>
    [field: SerializeField]
    public int FragmentLayer { get; set; } = -1;

    /// <summary>
    /// Cuts <paramref name="target"/> with the blade's own plane and reports the demolition.
    /// Returns the pieces (upper, then lower), or null when none were made.
    /// </summary>
    public IReadOnlyList<GameObject>? Slice(GameObject target)
    {
        var scene = SceneOf(target);
        var normal = MathEx.NormalizedOrZero(Transform.Up);
        if (normal == Vector3.Zero)
        {
            normal = Vector3.UnitY;
        }

        if (RandomTilt > 0f)
        {
            normal = Tilt(normal, RandomTilt, scene.Random);
        }

        return Cut(scene, target, Anchor == BladeAnchor.Blade ? Transform.Position : null, normal);
    }

    /// <summary>
    /// Cuts <paramref name="target"/> by the world plane through <paramref name="planePoint"/> facing
    /// <paramref name="planeNormal"/> (the first piece is on the side it points to), and reports it.
    /// </summary>
    public IReadOnlyList<GameObject>? SliceTarget(GameObject target, Vector3 planePoint, Vector3 planeNormal)
    {
        var scene = SceneOf(target);
        var normal = MathEx.NormalizedOrZero(planeNormal);
        if (normal == Vector3.Zero || !float.IsFinite(normal.X + normal.Y + normal.Z))
        {
            throw new ArgumentException("The cutting plane needs a non-zero normal.", nameof(planeNormal));
        }

        return Cut(scene, target, planePoint, normal);
    }

    private Scene SceneOf(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Scene ?? Scene ?? throw new InvalidOperationException($"'{target.Name}' is not in a scene, so it cannot be cut.");
    }

    private static Vector3 Tilt(Vector3 normal, float degrees, RandomSource random)
    {
        var axis = Vector3.Cross(normal, random.OnUnitSphere());
        if (axis.LengthSquared() < 1e-6f)
        {
            axis = Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        var angle = random.Range(-degrees, degrees) * (MathF.PI / 180f);
        return Vector3.Normalize(Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    private IReadOnlyList<GameObject>? Cut(Scene scene, GameObject target, Vector3? point, Vector3 normal)
    {
        if (target.IsDestroyed)
        {
            return null;
        }

        var system = SliceSystem.For(scene);
        var baker = system.Baker;

        // A blade that lives inside its target (a card in the body) is not part of the body.
        var skip = !ReferenceEquals(GameObject, target) && Transform.IsChildOf(target.Transform) ? Transform : null;
        baker.Collect(target, skip);
        var planePoint = point ?? baker.Bounds.Center;
        var plane = MeshSlicer.PlaneThrough(planePoint, normal);
        foreach (var part in baker.Parts)
        {
            system.Worker.Cut(baker.Geometry(part), plane, baker.Above[part.Group], baker.Below[part.Group], CapColor);
        }

        GameObject[]? pieces = null;
        if (HasGeometry(baker.Above, baker.Looks.Count) && HasGeometry(baker.Below, baker.Looks.Count))
        {
            pieces = MakePieces(scene, baker, target, planePoint, normal);
            if (HideTarget)
            {
                baker.Hide(target);
            }
        }

        system.Report(new DemolitionInfo(target, pieces, this, planePoint, normal));
        if (pieces is not null && DisableTargetColliders && target.Exists())
        {
            baker.DisableSolidColliders(target);
        }

        return pieces;
    }

    private static bool HasGeometry(List<MeshAccumulator> side, int looks)
    {
        for (var i = 0; i < looks; i++)
        {
            if (!side[i].IsEmpty)
            {
                return true;
            }
        }

        return false;
    }

    private GameObject[] MakePieces(Scene scene, BodyBaker baker, GameObject target, Vector3 planePoint, Vector3 normal)
    {
        var looks = baker.Looks.Count;
        var (upperSix, upperCentre) = CentreOf(baker.Above, looks);
        var (lowerSix, lowerCentre) = CentreOf(baker.Below, looks);
        var total = upperSix + lowerSix;
        var upperShare = total > 1e-12 ? (float)(upperSix / total) : 0.5f;
        var body = target.GetComponentInParent<Rigidbody>();
        var inherited = body.Exists() ? body.Velocity * InheritVelocity : Vector3.Zero;
        return
        [
            MakePiece(scene, baker, baker.Above, target, "upper", upperCentre, upperShare, planePoint, normal, inherited),
            MakePiece(scene, baker, baker.Below, target, "lower", lowerCentre, 1f - upperShare, planePoint, -normal, inherited),
        ];
    }

    private static (double SixVolume, Vector3 Centre) CentreOf(List<MeshAccumulator> side, int looks)
    {
        double six = 0;
        var moment = Vector3.Zero;
        var bounds = default(Bounds);
        var first = true;
        for (var i = 0; i < looks; i++)
        {
            if (side[i].IsEmpty)
            {
                continue;
            }

            var (s, m) = side[i].VolumeMoment();
            six += s;
            moment += m;
            var b = side[i].PositionBounds();
            if (first)
            {
                bounds = b;
                first = false;
            }
            else
            {
                bounds.Encapsulate(b);
            }
        }

        // A sliver with next to no volume spins about its box's middle instead.
        return six > 1e-9 ? (six, moment / (float)six) : (Math.Max(six, 0), bounds.Center);
    }

    private GameObject MakePiece(
        Scene scene, BodyBaker baker, List<MeshAccumulator> side, GameObject target, string which,
        Vector3 centre, float massShare, Vector3 planePoint, Vector3 away, Vector3 inherited)
    {
        var piece = new GameObject($"{target.Name} ({which} piece)", scene)
        {
            Layer = FragmentLayer >= 0 ? FragmentLayer : target.Layer,
        };
        piece.Transform.Position = centre;

        var meshes = 0;
        var hull = baker.HullPoints;
        hull.Clear();
        for (var i = 0; i < baker.Looks.Count; i++)
        {
            var part = side[i];
            if (part.IsEmpty)
            {
                continue;
            }

            var host = piece;
            if (meshes > 0)
            {
                host = new GameObject($"{piece.Name} {meshes}", scene);
                host.Transform.SetParent(piece.Transform, false);
            }

            var mesh = part.ToMesh(host.Name, centre);
            host.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = host.AddComponent<MeshRenderer>();
            var look = baker.Looks[i];
            renderer.SharedMaterial = look.Material;
            renderer.OutlineWidth = look.OutlineWidth;
            renderer.CastShadow = look.CastShadow;
            HullPoints.Reduce(mesh.Vertices, hull);
            meshes++;
        }

        var random = scene.Random;
        var rb = piece.AddComponent<Rigidbody>();
        rb.Mass = MathF.Max(FragmentMass * massShare, 0.01f);

        // Apart from the cut, and a little away from the middle, so side-by-side parts spread out.
        var sideways = centre - planePoint;
        sideways -= away * Vector3.Dot(sideways, away);
        var direction = Vector3.Normalize(away + (MathEx.NormalizedOrZero(sideways) * 0.5f));
        rb.Velocity = inherited + (direction * PushSpeed * random.Range(0.8f, 1.2f));
        rb.AngularVelocity = random.OnUnitSphere() * SpinSpeed * random.Range(0.5f, 1f);

        var collider = piece.AddComponent<MeshCollider>();
        if (meshes > 1)
        {
            // The looks' own hull points, boiled down once more to the hull of the whole piece.
            var all = baker.MorePoints;
            all.Clear();
            all.AddRange(hull);
            hull.Clear();
            HullPoints.Reduce(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(all), hull);
            all.Clear();
        }

        collider.SetPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hull));
        hull.Clear();
        return piece;
    }
}
