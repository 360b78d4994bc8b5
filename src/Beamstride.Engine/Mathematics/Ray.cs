using System.Numerics;

namespace Beamstride.Engine.Mathematics;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Where the ray meets the level plane at <paramref name="height"/>; false when it runs along it or away from it.</summary>
    public bool TryHitHeight(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-5f)
        {
            return false;
        }

        var distance = (height - Origin.Y) / Direction.Y;
        if (distance <= 0f)
        {
            return false;
        }

        point = GetPoint(distance);
        return true;
    }
}
