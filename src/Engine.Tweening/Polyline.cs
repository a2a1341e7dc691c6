using System.Numerics;

namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// A path sampled into straight pieces and walked by distance, so a tween along it moves at an even speed.
/// Invariant: <c>_along[i]</c> is the distance from the first point to point i; it never decreases.
/// </summary>
internal sealed class Polyline
{
    private readonly Vector3[] _points;
    private readonly float[] _along;

    private Polyline(Vector3[] points)
    {
        _points = points;
        _along = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
        {
            _along[i] = _along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
    }

    public float Length => _along[^1];

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>
    /// A Catmull–Rom curve from <paramref name="start"/> through every point of <paramref name="through"/>, each
    /// segment cut into <paramref name="subdivisions"/> pieces. A path that ends where it starts is treated as a
    /// closed loop, so it passes its start smoothly; an open one is extended past its ends by reflection.
    /// </summary>
    public static Polyline CatmullRom(Vector3 start, IReadOnlyList<Vector3> through, int subdivisions)
    {
        var c = new Vector3[through.Count + 1];
        c[0] = start;
        for (var i = 0; i < through.Count; i++)
        {
            c[i + 1] = through[i];
        }
        var last = c.Length - 1;
        if (last == 0)
        {
            return new Polyline([start]);
        }
        var closed = last >= 2 && Vector3.DistanceSquared(c[0], c[last]) < 1e-8f;
        var before = closed ? c[last - 1] : (2 * c[0]) - c[1];
        var after = closed ? c[1] : (2 * c[last]) - c[last - 1];
        var points = new Vector3[(last * subdivisions) + 1];
        points[0] = start;
        for (var seg = 0; seg < last; seg++)
        {
            var p0 = seg == 0 ? before : c[seg - 1];
            var p1 = c[seg];
            var p2 = c[seg + 1];
            var p3 = seg + 2 <= last ? c[seg + 2] : after;
            for (var k = 1; k <= subdivisions; k++)
            {
                points[(seg * subdivisions) + k] = Point(p0, p1, p2, p3, (float)k / subdivisions);
            }
        }
        return new Polyline(points);
    }

    /// <summary>The point <paramref name="distance"/> along the path (clamped to its ends).</summary>
    public Vector3 At(float distance)
    {
        if (distance <= 0 || _points.Length == 1)
        {
            return _points[0];
        }
        if (distance >= Length)
        {
            return _points[^1];
        }
        var i = Array.BinarySearch(_along, distance);
        if (i >= 0)
        {
            return _points[i];
        }
        var hi = ~i;
        var lo = hi - 1;
        var piece = _along[hi] - _along[lo];
        return piece <= 0 ? _points[hi] : Vector3.Lerp(_points[lo], _points[hi], (distance - _along[lo]) / piece);
    }

    private static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2 * p1) + ((p2 - p0) * t) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * t2) + (((3 * p1) - p0 - (3 * p2) + p3) * t3));
    }
}
