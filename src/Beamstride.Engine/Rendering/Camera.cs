using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Rendering;

/// <summary>
/// A perspective view of the world. The main camera is the first enabled one tagged "MainCamera";
/// with a <see cref="Cameras.CameraBrain"/> on it, the camera rig sets its pose and field of view.
/// </summary>
/// <remarks>
/// View space is ours too: +x right, +y up, +z along the view. <see cref="ProjectionMatrix"/> maps
/// it to clip space with x and y right and up and depth −1 (near) to +1 (far) after the divide by
/// w, which is the view depth. Matrices are System.Numerics row-vector ones: <c>v × View × Projection</c>.
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [field: SerializeField]
    public float FieldOfView { get; set; } = 60f;

    [field: SerializeField]
    public float NearClip { get; set; } = 0.3f;

    [field: SerializeField]
    public float FarClip { get; set; } = 1000f;

    [field: SerializeField]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The scene's main camera, or null when none is enabled.</summary>
    public static Camera? Main(Scene scene) => scene.GetSystem<RenderRegistry>()?.MainCamera;

    /// <summary>Width over height of the scene's screen.</summary>
    public float Aspect => Scene is { } s ? (float)s.Screen.Width / s.Screen.Height : 720f / 1280f;

    /// <summary>From world space into this camera's view space (scale of the object ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var near = NearClip;
        var far = MathF.Max(FarClip, near + 1e-3f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>
    /// Screen pixels (origin bottom left, y up) of a world point, and in z its depth along the view
    /// in world units — negative when the point is behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (width, height) = ScreenSize();
        var view = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var depth = view.Z;
        // Behind the camera the division flips the point; keep the formula and let z tell.
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var aspect = width / height;
        var ndcX = view.X / (d * tan * aspect);
        var ndcY = view.Y / (d * tan);
        return new Vector3((ndcX * 0.5f + 0.5f) * width, (ndcY * 0.5f + 0.5f) * height, depth);
    }

    /// <summary>The world point at screen pixel (x, y) and <paramref name="screen"/>.Z world units along the view.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var direction = ViewDirection(new Vector2(screen.X, screen.Y));
        return Transform.Position + (Vector3.Transform(direction, Transform.Rotation) * screen.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var direction = Vector3.Normalize(Vector3.Transform(ViewDirection(screen), Transform.Rotation));
        return new Ray(Transform.Position + (direction * NearClip), direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The point 0..1 across and up the view (z the depth) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var (width, height) = ScreenSize();
        var p = WorldToScreenPoint(world);
        return new Vector3(p.X / width, p.Y / height, p.Z);
    }

    // The view-space direction with depth 1 that passes through a screen pixel.
    private Vector3 ViewDirection(Vector2 screen)
    {
        var (width, height) = ScreenSize();
        var tan = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var ndcX = (screen.X / width * 2f) - 1f;
        var ndcY = (screen.Y / height * 2f) - 1f;
        return new Vector3(ndcX * tan * (width / height), ndcY * tan, 1f);
    }

    private (float Width, float Height) ScreenSize() =>
        Scene is { } s ? (s.Screen.Width, s.Screen.Height) : (720f, 1280f);

    protected override void OnEnable()
    {
        if (Scene is { } scene)
        {
            RenderRegistry.For(scene).Add(this);
        }
    }

    protected override void OnDisable() => Scene?.GetSystem<RenderRegistry>()?.Remove(this);
}
