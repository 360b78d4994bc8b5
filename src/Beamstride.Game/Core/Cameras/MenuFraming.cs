using System.Numerics;
using Beamstride.Engine.Cameras;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Game.Core.Cameras;

/// <summary>
/// The main menu's shot, on the menu's virtual camera: the run camera's view of the character,
/// slid over the ground (and, if it must, drawn back a little) until the upgrade building with its
/// "NEXT" and "BASE LV." sign stands whole in the clear part of the screen, under the level row and
/// above the shop button and the start hint. Worked out again every frame from where the character
/// and the building are; nothing is allocated.
/// </summary>
public sealed class MenuFraming : Behaviour
{
    // The building's extent round its model's origin: walls, roof, the sign and the bar over it.
    private static readonly Vector3[] BuildingCorners =
    [
        new(-1.45f, 0f, -1.25f), new(1.45f, 0f, -1.25f), new(-1.45f, 0f, 1.25f), new(1.45f, 0f, 1.25f),
        new(-1.45f, 3.85f, -1.25f), new(1.45f, 3.85f, -1.25f), new(-1.45f, 3.85f, 1.25f), new(1.45f, 3.85f, 1.25f),
    ];

    // The character from its feet to over its hearts.
    private static readonly Vector3[] CharacterPoints =
    [
        new(-0.6f, 0f, 0f), new(0.6f, 0f, 0f), new(-0.6f, 3f, 0f), new(0.6f, 3f, 0f),
    ];

    /// <summary>The run camera's offsets, which the menu's shot starts from.</summary>
    public Vector3 followOffset = new(0f, 17f, -8.5f);

    public Vector3 lookAtOffset = new(0f, 0.6f, 0.5f);

    /// <summary>Screen pixels kept clear at the top (the coin counter and the level row), at the bottom (shop button, start hint) and at the sides.</summary>
    public float topMargin = 350f;

    public float bottomMargin = 360f;

    public float sideMargin = 18f;

    /// <summary>How far the shot may draw back, as a factor of its distance, when the building and the character do not fit together.</summary>
    public float maxPullBack = 1.6f;

    [NonSerialized]
    private VirtualCamera? _camera;

    [NonSerialized]
    private GameObject? _buildingOf;

    [NonSerialized]
    private Transform? _building;

    protected override void LateUpdate()
    {
        _camera ??= GetComponent<VirtualCamera>();
        if (_camera is null || Scene is not { } scene || !_camera.Follow.Exists())
        {
            return;
        }

        if (_camera.Priority <= 0)
        {
            return;
        }

        var (follow, look) = Fit(_camera.Follow.Position, Building(scene), _camera.FieldOfView, scene.Screen.Width, scene.Screen.Height);
        _camera.FollowOffset = follow;
        _camera.LookAtOffset = look;
    }

    // The model of the level's upgrade building (its pulsing parent would scale the corners).
    private Transform? Building(Scene scene)
    {
        var building = RootManager.Of(scene).gameplayManager?.upgradeZoneController?.baseBuilding;
        if (!building.Exists())
        {
            return null;
        }

        if (!ReferenceEquals(building, _buildingOf))
        {
            _buildingOf = building;
            _building = building.Transform.Find("Model") ?? building.Transform;
        }

        return _building;
    }

    /// <summary>
    /// The follow and look-at offsets that show the character at <paramref name="character"/> and
    /// the whole of <paramref name="sign"/> inside the clear part of a
    /// <paramref name="width"/> × <paramref name="height"/> screen.
    /// </summary>
    public (Vector3 Follow, Vector3 Look) Fit(Vector3 character, Transform? sign, float fieldOfView, float width, float height)
    {
        if (sign is null || width <= 0f || height <= 0f)
        {
            return (followOffset, lookAtOffset);
        }

        var tan = MathF.Tan(fieldOfView * MathEx.Deg2Rad * 0.5f);
        var shift = Vector3.Zero;
        var back = 1f;
        var (left, right, bottom, top) = (sideMargin, width - sideMargin, bottomMargin, height - topMargin);
        for (var pass = 0; pass < 10; pass++)
        {
            var b = Bounds(character, sign, shift, back, tan, width, height);
            if ((b.MaxX - b.MinX > right - left || b.MaxY - b.MinY > top - bottom) && back < maxPullBack)
            {
                back = MathF.Min(maxPullBack, back * 1.1f);
                continue;
            }

            var needX = b.MinX < left ? left - b.MinX : b.MaxX > right ? right - b.MaxX : 0f;
            var needY = b.MinY < bottom ? bottom - b.MinY : b.MaxY > top ? top - b.MaxY : 0f;
            if (MathF.Abs(needX) < 0.5f && MathF.Abs(needY) < 0.5f)
            {
                break;
            }

            // How far the picture moves for a unit's slide of the shot along x and along z.
            var bx = Bounds(character, sign, shift + Vector3.UnitX, back, tan, width, height);
            var bz = Bounds(character, sign, shift + Vector3.UnitZ, back, tan, width, height);
            var perX = ((bx.MinX + bx.MaxX) - (b.MinX + b.MaxX)) * 0.5f;
            var perZ = ((bz.MinY + bz.MaxY) - (b.MinY + b.MaxY)) * 0.5f;
            shift.X += MathF.Abs(perX) > 1e-3f ? needX / perX : 0f;
            shift.Z += MathF.Abs(perZ) > 1e-3f ? needY / perZ : 0f;
        }

        return ((followOffset * back) + shift, lookAtOffset + shift);
    }

    private (float MinX, float MaxX, float MinY, float MaxY) Bounds(Vector3 character, Transform sign, Vector3 shift, float back, float tan, float width, float height)
    {
        var eye = character + (followOffset * back) + shift;
        var aim = character + lookAtOffset + shift - eye;
        var inverse = Quaternion.Inverse(Rotation.LookRotation(aim));
        var b = (MinX: float.MaxValue, MaxX: float.MinValue, MinY: float.MaxValue, MaxY: float.MinValue);
        foreach (var p in BuildingCorners)
        {
            Grow(ref b, sign.TransformPoint(p));
        }

        foreach (var p in CharacterPoints)
        {
            Grow(ref b, character + p);
        }

        return b;

        void Grow(ref (float MinX, float MaxX, float MinY, float MaxY) box, Vector3 world)
        {
            var v = Vector3.Transform(world - eye, inverse);
            var depth = MathF.Max(v.Z, 0.1f);
            var x = ((v.X / (depth * tan * (width / height))) * 0.5f + 0.5f) * width;
            var y = ((v.Y / (depth * tan)) * 0.5f + 0.5f) * height;
            box = (MathF.Min(box.MinX, x), MathF.Max(box.MaxX, x), MathF.Min(box.MinY, y), MathF.Max(box.MaxY, y));
        }
    }
}
