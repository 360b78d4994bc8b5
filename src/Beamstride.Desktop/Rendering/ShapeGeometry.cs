using System.Numerics;

namespace Beamstride.Desktop.Rendering;

/// <summary>How much of a shape to draw: all, or a part cut by a line or swept round the centre.</summary>
public enum ShapeFill
{
    Full,

    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>Round the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial,
}

/// <summary>
/// Triangles for the interface's shapes and the world's sprites: a box, optionally with rounded
/// corners, drawn whole or partly (bars that fill, circles that sweep). Points are in the box's
/// own units with the origin at its lower-left corner, y up; texture coordinates follow from them.
/// </summary>
public sealed class ShapeGeometry
{
    private readonly List<Vector2> _outline = new(64);
    private readonly List<Vector2> _clipped = new(64);
    private readonly List<float> _angles = new(96);

    /// <summary>The triangles of the last build, three points each.</summary>
    public List<Vector2> Triangles { get; } = new(256);

    /// <summary>Builds the triangles of a <paramref name="width"/> × <paramref name="height"/> box and returns how many points were written.</summary>
    public int Build(float width, float height, float cornerRadius, ShapeFill fill, float amount, int origin = 0, bool clockwise = true, int cornerSegments = 6)
    {
        Triangles.Clear();
        if (width <= 0f || height <= 0f)
        {
            return 0;
        }

        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (fill != ShapeFill.Full && amount <= 0f)
        {
            return 0;
        }

        BuildOutline(width, height, cornerRadius, Math.Max(1, cornerSegments));
        switch (fill)
        {
            case ShapeFill.Horizontal when amount < 1f:
            {
                var cut = width * amount;
                // Keep x ≤ cut from the left, or x ≥ width − cut from the right.
                ClipHalfPlane(origin == 1 ? new Vector2(-1f, 0f) : new Vector2(1f, 0f), origin == 1 ? -(width - cut) : cut);
                Fan(_clipped);
                break;
            }

            case ShapeFill.Vertical when amount < 1f:
            {
                var cut = height * amount;
                ClipHalfPlane(origin == 1 ? new Vector2(0f, -1f) : new Vector2(0f, 1f), origin == 1 ? -(height - cut) : cut);
                Fan(_clipped);
                break;
            }

            case ShapeFill.Radial when amount < 1f:
                Sweep(new Vector2(width * 0.5f, height * 0.5f), amount, origin, clockwise);
                break;

            default:
                Fan(_outline);
                break;
        }

        return Triangles.Count;
    }

    /// <summary>Area of the last build's triangles (for checks).</summary>
    public float Area()
    {
        var area = 0f;
        for (var i = 0; i + 2 < Triangles.Count; i += 3)
        {
            var a = Triangles[i];
            var b = Triangles[i + 1];
            var c = Triangles[i + 2];
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    // The box's outline, anticlockwise from its lower-left, with quarter circles at the corners.
    private void BuildOutline(float width, float height, float radius, int segments)
    {
        _outline.Clear();
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        if (radius <= 1e-4f)
        {
            _outline.Add(new Vector2(0f, 0f));
            _outline.Add(new Vector2(width, 0f));
            _outline.Add(new Vector2(width, height));
            _outline.Add(new Vector2(0f, height));
            return;
        }

        Corner(new Vector2(width - radius, radius), -MathF.PI / 2f);
        Corner(new Vector2(width - radius, height - radius), 0f);
        Corner(new Vector2(radius, height - radius), MathF.PI / 2f);
        Corner(new Vector2(radius, radius), MathF.PI);

        void Corner(Vector2 centre, float start)
        {
            for (var i = 0; i <= segments; i++)
            {
                var a = start + (MathF.PI / 2f * i / segments);
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                if (_outline.Count == 0 || Vector2.DistanceSquared(_outline[^1], p) > 1e-10f)
                {
                    _outline.Add(p);
                }
            }
        }
    }

    // Sutherland–Hodgman against one half-plane: keeps points p with dot(normal, p) ≤ limit.
    private void ClipHalfPlane(Vector2 normal, float limit)
    {
        _clipped.Clear();
        for (var i = 0; i < _outline.Count; i++)
        {
            var a = _outline[i];
            var b = _outline[(i + 1) % _outline.Count];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= 0f)
            {
                _clipped.Add(a);
            }

            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                _clipped.Add(a + ((b - a) * (da / (da - db))));
            }
        }
    }

    private void Fan(List<Vector2> polygon)
    {
        for (var i = 1; i + 1 < polygon.Count; i++)
        {
            Triangles.Add(polygon[0]);
            Triangles.Add(polygon[i]);
            Triangles.Add(polygon[i + 1]);
        }
    }

    // Triangles from the centre to the outline over the swept angle. Every outline corner inside the
    // sweep is one of the sampled directions, so each triangle's outer side lies on the outline.
    private void Sweep(Vector2 centre, float amount, int origin, bool clockwise)
    {
        var start = (origin & 3) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        var sweep = amount * MathF.Tau;
        var direction = clockwise ? -1f : 1f;
        _angles.Clear();
        _angles.Add(0f);
        foreach (var p in _outline)
        {
            var d = p - centre;
            // How far along the sweep this corner's direction lies, 0..2π.
            var offset = ((MathF.Atan2(d.Y, d.X) - start) * direction) % MathF.Tau;
            if (offset < 0f)
            {
                offset += MathF.Tau;
            }

            if (offset > 1e-5f && offset < sweep - 1e-5f)
            {
                _angles.Add(offset);
            }
        }

        _angles.Add(sweep);
        _angles.Sort();
        var previous = Boundary(centre, start);
        for (var i = 1; i < _angles.Count; i++)
        {
            var next = Boundary(centre, start + (direction * _angles[i]));
            Triangles.Add(centre);
            Triangles.Add(previous);
            Triangles.Add(next);
            previous = next;
        }
    }

    // Where the ray from the centre at this angle leaves the (convex) outline.
    private Vector2 Boundary(Vector2 centre, float angle)
    {
        var ray = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var best = float.PositiveInfinity;
        for (var i = 0; i < _outline.Count; i++)
        {
            var a = _outline[i] - centre;
            var e = _outline[(i + 1) % _outline.Count] - _outline[i];
            var denominator = (ray.X * e.Y) - (ray.Y * e.X);
            if (MathF.Abs(denominator) < 1e-12f)
            {
                continue;
            }

            var t = ((a.X * e.Y) - (a.Y * e.X)) / denominator;
            var s = ((a.X * ray.Y) - (a.Y * ray.X)) / denominator;
            if (t > 0f && s >= -1e-4f && s <= 1f + 1e-4f && t < best)
            {
                best = t;
            }
        }

        return float.IsFinite(best) ? centre + (ray * best) : centre;
    }
}
