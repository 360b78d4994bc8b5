using System.Numerics;
using Beamstride.Engine.Core;
using Beamstride.Engine.Mathematics;

namespace Beamstride.Engine.Tweens;

/// <summary>
/// Tween shortcuts on transforms: <c>Tween</c> + what changes (+ axis), taking the end, then the
/// duration, then options. World position tweens use Move, local ones LocalMove; scales and
/// shakes/punches work on local values. The transform is the tween's target.
/// </summary>
public static class TransformTweens
{
    public static TweenHandle TweenMove(this Transform transform, Vector3 to, float duration) =>
        Create(transform, VectorApplier.Position, TweenApplier.Pack(to), duration);

    public static TweenHandle TweenMoveX(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.Position, 0, to, duration);

    public static TweenHandle TweenMoveY(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.Position, 1, to, duration);

    public static TweenHandle TweenMoveZ(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.Position, 2, to, duration);

    public static TweenHandle TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Create(transform, VectorApplier.LocalPosition, TweenApplier.Pack(to), duration);

    public static TweenHandle TweenLocalMoveX(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalPosition, 0, to, duration);

    public static TweenHandle TweenLocalMoveY(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalPosition, 1, to, duration);

    public static TweenHandle TweenLocalMoveZ(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalPosition, 2, to, duration);

    public static TweenHandle TweenScale(this Transform transform, Vector3 to, float duration) =>
        Create(transform, VectorApplier.LocalScale, TweenApplier.Pack(to), duration);

    /// <summary>Scales to the same factor on all three axes.</summary>
    public static TweenHandle TweenScale(this Transform transform, float to, float duration) =>
        Create(transform, VectorApplier.LocalScale, TweenApplier.Pack(new Vector3(to)), duration);

    public static TweenHandle TweenScaleX(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalScale, 0, to, duration);

    public static TweenHandle TweenScaleY(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalScale, 1, to, duration);

    public static TweenHandle TweenScaleZ(this Transform transform, float to, float duration) => Axis(transform, TransformChannel.LocalScale, 2, to, duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shortest arc.</summary>
    public static TweenHandle TweenRotate(this Transform transform, Quaternion to, float duration) =>
        Create(transform, RotationApplier.World, TweenApplier.Pack(Quaternion.Normalize(to)), duration);

    /// <summary>Turns the world rotation to Euler angles <paramref name="to"/> (degrees).</summary>
    public static TweenHandle TweenRotate(this Transform transform, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Euler
            ? Create(transform, EulerApplier.World, TweenApplier.Pack(to), duration)
            : Create(transform, RotationApplier.World, TweenApplier.Pack(Rotation.Euler(to)), duration);

    public static TweenHandle TweenLocalRotate(this Transform transform, Quaternion to, float duration) =>
        Create(transform, RotationApplier.Local, TweenApplier.Pack(Quaternion.Normalize(to)), duration);

    public static TweenHandle TweenLocalRotate(this Transform transform, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Euler
            ? Create(transform, EulerApplier.Local, TweenApplier.Pack(to), duration)
            : Create(transform, RotationApplier.Local, TweenApplier.Pack(Rotation.Euler(to)), duration);

    /// <summary>
    /// Moves to <paramref name="to"/> (world) in <paramref name="jumps"/> hops, each rising
    /// <paramref name="jumpPower"/> above the straight line between start and end at its top.
    /// </summary>
    public static TweenHandle TweenJump(this Transform transform, Vector3 to, float jumpPower, int jumps, float duration) =>
        Jump(transform, JumpApplier.World, to, jumpPower, jumps, duration);

    public static TweenHandle TweenLocalJump(this Transform transform, Vector3 to, float jumpPower, int jumps, float duration) =>
        Jump(transform, JumpApplier.Local, to, jumpPower, jumps, duration);

    /// <summary>
    /// Moves (world) from where the transform stands when the tween starts through
    /// <paramref name="points"/> along a Catmull-Rom curve at an even speed. <paramref name="resolution"/>
    /// is the samples per segment used to measure the curve. The points are copied.
    /// </summary>
    public static TweenHandle TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration, int resolution = 10) =>
        Path(transform, PathApplier.World, points, duration, resolution);

    public static TweenHandle TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration, int resolution = 10) =>
        Path(transform, PathApplier.Local, points, duration, resolution);

    /// <summary>
    /// Shakes the local position around where it is when the tween starts, by up to
    /// <paramref name="strength"/> per axis, about <paramref name="vibrato"/> times a second; each
    /// shake strays up to <paramref name="randomness"/> degrees (0..180) from the way opposite to the
    /// last; with <paramref name="fadeOut"/> the shakes die down. Ends where it started. The shake's
    /// pattern is drawn from the scene's random source, so a seeded scene shakes the same way each run.
    /// </summary>
    public static TweenHandle TweenShakePosition(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeApplier.Position, strength, duration, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakePosition(this Transform transform, float strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeApplier.Position, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis; see <see cref="TweenShakePosition(Transform, Vector3, float, int, float, bool)"/>.</summary>
    public static TweenHandle TweenShakeRotation(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeApplier.Rotation, strength, duration, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakeRotation(this Transform transform, float strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeApplier.Rotation, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakeScale(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeApplier.Scale, strength, duration, vibrato, randomness, fadeOut);

    public static TweenHandle TweenShakeScale(this Transform transform, float strength, float duration, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, ShakeApplier.Scale, new Vector3(strength), duration, vibrato, randomness, fadeOut);

    /// <summary>
    /// Knocks the local position by <paramref name="punch"/> and lets it spring back through
    /// <paramref name="vibrato"/> dying half-swings; <paramref name="elasticity"/> (0..1) sets how far
    /// the swings go past the rest position. Ends where it started.
    /// </summary>
    public static TweenHandle TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchApplier.Position, punch, duration, vibrato, elasticity);

    public static TweenHandle TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchApplier.Scale, punch, duration, vibrato, elasticity);

    /// <summary>Knocks the local rotation by <paramref name="punch"/> degrees (Euler) and springs back.</summary>
    public static TweenHandle TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, PunchApplier.Rotation, punch, duration, vibrato, elasticity);

    private static TweenHandle Create(Transform transform, TweenApplier applier, System.Numerics.Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenManager.For(transform).Create(applier, transform, end, duration);
    }

    private static TweenHandle Axis(Transform transform, TransformChannel channel, int axis, float to, float duration) =>
        Create(transform, AxisApplier.For(channel, axis), TweenApplier.Pack(to), duration);

    private static TweenHandle Jump(Transform transform, JumpApplier applier, Vector3 to, float jumpPower, int jumps, float duration)
    {
        var handle = Create(transform, applier, TweenApplier.Pack(to), duration);
        var run = handle.Live!;
        run.shapeA = jumpPower;
        run.count = Math.Max(0, jumps);
        return handle;
    }

    private static TweenHandle Path(Transform transform, PathApplier applier, ReadOnlySpan<Vector3> points, float duration, int resolution)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        }

        var handle = Create(transform, applier, TweenApplier.Pack(points[^1]), duration);
        var run = handle.Live!;
        run.count = Math.Max(1, resolution);
        PathApplier.StorePoints(run, points);
        return handle;
    }

    private static TweenHandle Shake(Transform transform, ShakeApplier applier, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var manager = TweenManager.For(transform);
        var handle = manager.Create(applier, transform, default, duration);
        var run = handle.Live!;
        run.ease = Ease.Linear;
        run.shape = TweenApplier.Pack(strength);
        run.shapeA = vibrato;
        run.shapeB = randomness;
        run.flag = fadeOut;
        run.count = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        run.seed = manager.Scene.Random.NextUInt();
        return handle;
    }

    private static TweenHandle Punch(Transform transform, PunchApplier applier, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var handle = Create(transform, applier, default, duration);
        var run = handle.Live!;
        run.ease = Ease.Linear;
        run.shape = TweenApplier.Pack(punch);
        run.shapeA = Math.Max(1, vibrato);
        run.shapeB = elasticity;
        return handle;
    }
}
