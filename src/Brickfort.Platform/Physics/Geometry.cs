using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brickfort.Platform;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's world-space shape. Boxes are oriented (three unit axes and half extents); spheres are
/// capsules whose inner segment has zero length, so the round shapes share one set of tests.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // box axes; AxisY is a capsule's axis
    public Vector3 Half;                // box half extents
    public float Radius;                // sphere and capsule
    public float HalfSegment;           // capsule: half length of the segment between the cap centres

    public readonly Vector3 P0 => Center - AxisY * HalfSegment;
    public readonly Vector3 P1 => Center + AxisY * HalfSegment;

    public readonly Bounds ComputeBounds()
    {
        var b = new Bounds();
        WriteBounds(ref b);
        return b;
    }

    /// <summary>
    /// Field by field (every field), so each read matches a store just made by the shape's computation:
    /// a block copy reads wider pieces, which must wait until all earlier stores have reached the cache.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void CopyTo(ref Shape to)
    {
        to.Kind = Kind;
        to.Center = Center;
        to.AxisX = AxisX;
        to.AxisY = AxisY;
        to.AxisZ = AxisZ;
        to.Half = Half;
        to.Radius = Radius;
        to.HalfSegment = HalfSegment;
    }

    /// <summary><see cref="ComputeBounds"/> written straight into <paramref name="b"/>, corner by corner (see <see cref="CopyTo"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void WriteBounds(ref Bounds b)
    {
        Vector3 e;
        if (Kind == ShapeKind.Box)
        {
            e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        }
        else
        {
            e = Vector3.Abs(AxisY) * HalfSegment + new Vector3(Radius);
        }
        b.Min = Center - e;
        b.Max = Center + e;
    }

    /// <summary>The smallest full extent of the shape; fast bodies take sub-steps shorter than half of it.</summary>
    public readonly float MinExtent => Kind == ShapeKind.Box ? 2f * MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : 2f * Radius;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ToLocal(Vector3 world)
    {
        Vector3 d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 DirToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public static Shape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere, Center = center, Radius = radius,
        AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
    };
}

[InlineArray(8)]
internal struct Vec8 { Vector3 _e; }

[InlineArray(8)]
internal struct Float8 { float _e; }

/// <summary>One touching pair as the body solver sees it: the normal points from the other shape towards the body.</summary>
internal struct Manifold
{
    public Vector3 Normal;
    public float Depth;
    public int Count;
    public Vec8 Points;
    public Float8 AccN;
    public Vec8 AccT;
    public Float8 Target;
    // solver scratch: lever arms from each body's centre and the effective mass along the normal
    public Vec8 Ra;
    public Vec8 Rb;
    public Float8 Kn;
}

/// <summary>Overlap, penetration and ray tests between oriented boxes, spheres and capsules.</summary>
internal static class Geometry
{
    const float Eps = 1e-9f;
    public const int MaxPoints = 8;

    // ---- closest points ---------------------------------------------------------------------------
    /// <summary>Closest points of segments p1q1 and p2q2; parallel overlapping segments meet in the middle of their overlap.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { s = 0; t = 0; }
        else if (a <= Eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                if (denom > 1e-6f * a * e)
                {
                    s = Math.Clamp((b * f - c * e) / denom, 0f, 1f);
                }
                else
                {
                    // parallel: take the middle of the part of segment 1 that faces segment 2, so two
                    // upright capsules side by side push each other sideways, not up or down
                    float s0 = -c / a, s1 = (b - c) / a;
                    float lo = MathF.Max(0f, MathF.Min(s0, s1)), hi = MathF.Min(1f, MathF.Max(s0, s1));
                    s = lo <= hi ? (lo + hi) * 0.5f : Math.Clamp(s0, 0f, 1f);
                }
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float l = Vector3.Dot(ab, ab);
        if (l <= Eps) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float BoxDistSq(Vector3 p, Vector3 h)
    {
        Vector3 q = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>Parameter on local segment a + ab*t closest to the box [-h, h]. The distance is convex in t.</summary>
    static float SegmentBoxParam(Vector3 a, Vector3 ab, Vector3 h)
    {
        if (ab.LengthSquared() <= Eps) return 0f;
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g, x2 = lo + g;
        float f1 = BoxDistSq(a + ab * x1, h), f2 = BoxDistSq(a + ab * x2, h);
        for (int i = 0; i < 18; i++)
        {
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = BoxDistSq(a + ab * x1, h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = BoxDistSq(a + ab * x2, h);
            }
        }
        float t = (lo + hi) * 0.5f;
        float ft = BoxDistSq(a + ab * t, h);
        float f0 = BoxDistSq(a, h), fe = BoxDistSq(a + ab, h);
        if (f0 < ft) { t = 0f; ft = f0; }
        if (fe < ft) t = 1f;
        return t;
    }

    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            Vector3 l = Vector3.Clamp(s.ToLocal(p), -s.Half, s.Half);
            return s.Center + s.DirToWorld(l);
        }
        Vector3 c = ClosestOnSegment(p, s.P0, s.P1);
        Vector3 d = p - c;
        float len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    // ---- overlap (triggers, queries) -------------------------------------------------------------
    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(c1, c2) < r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out _, out _);
        ref readonly Shape box = ref (a.Kind == ShapeKind.Box ? ref a : ref b);
        ref readonly Shape round = ref (a.Kind == ShapeKind.Box ? ref b : ref a);
        return BoxRoundOverlap(box, round);
    }

    static bool BoxRoundOverlap(in Shape box, in Shape round)
    {
        Vector3 h = box.Half;
        Vector3 la = box.ToLocal(round.P0), lb = box.ToLocal(round.P1);
        float r = round.Radius, r2 = r * r;
        // quick reject on the box's own axes
        Vector3 mn = Vector3.Min(la, lb) - new Vector3(r), mx = Vector3.Max(la, lb) + new Vector3(r);
        if (mn.X >= h.X || mn.Y >= h.Y || mn.Z >= h.Z || mx.X <= -h.X || mx.Y <= -h.Y || mx.Z <= -h.Z) return false;
        // quick accept: an end or the middle is close enough (a round shape deep inside a zone)
        if (BoxDistSq(la, h) < r2 || BoxDistSq(lb, h) < r2 || BoxDistSq((la + lb) * 0.5f, h) < r2) return true;
        float t = SegmentBoxParam(la, lb - la, h);
        return BoxDistSq(la + (lb - la) * t, h) < r2;
    }

    // ---- penetration (bodies, character controller) -------------------------------------------------
    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> overlap; <paramref name="normal"/> is the unit
    /// direction to move <paramref name="a"/> by <paramref name="depth"/> to separate them, and
    /// <paramref name="point"/> a point of the contact.
    /// </summary>
    public static bool Penetration(in Shape a, in Shape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
            float r = a.Radius + b.Radius;
            Vector3 d = c1 - c2;
            float d2 = d.LengthSquared();
            if (d2 >= r * r) { normal = default; depth = 0; point = default; return false; }
            float len = MathF.Sqrt(d2);
            if (len > 1e-6f) normal = d / len;
            else
            {
                // centres coincide: push sideways from a's axis (up for spheres)
                Vector3 ax = a.HalfSegment > 0 ? a.AxisY : (b.HalfSegment > 0 ? b.AxisY : Vector3.Zero);
                normal = ax == Vector3.Zero ? Vector3.UnitY : AnyPerpendicular(ax);
            }
            depth = r - len;
            point = c2 + normal * (b.Radius - depth * 0.5f);
            return true;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            if (!BoxBox(a, b, out normal, out depth)) { point = default; return false; }
            point = Support(a, -normal);
            return true;
        }
        if (b.Kind == ShapeKind.Box)
        {
            // round a against box b: the normal from the box towards the round shape is what a needs
            if (!BoxRound(b, a.P0, a.P1, a.Radius, out normal, out depth, out var onBox, out _)) { point = default; return false; }
            point = onBox;
            return true;
        }
        else
        {
            if (!BoxRound(a, b.P0, b.P1, b.Radius, out var n, out depth, out var onBox, out _)) { normal = default; point = default; return false; }
            normal = -n;
            point = onBox;
            return true;
        }
    }

    /// <summary>
    /// Contact of body shape <paramref name="a"/> against <paramref name="b"/> with up to eight points on
    /// the contact (box bodies get their corners that touch, so a landing brick can tumble and settle flat).
    /// </summary>
    public static bool Contact(in Shape a, in Shape b, ref Manifold m)
    {
        if (!Penetration(a, b, out var n, out var depth, out var point)) return false;
        m.Normal = n;
        m.Depth = depth;
        m.Count = 0;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            const float slop = 0.02f;
            AddCornersInside(a, b, slop, ref m);
            AddCornersInside(b, a, slop, ref m);
        }
        if (m.Count == 0) m.Points[m.Count++] = point;
        return true;
    }

    static void AddCornersInside(in Shape from, in Shape into, float slop, ref Manifold m)
    {
        Vector3 lim = into.Half + new Vector3(slop);
        for (int i = 0; i < 8 && m.Count < MaxPoints; i++)
        {
            Vector3 v = from.Center
                + from.AxisX * ((i & 1) != 0 ? from.Half.X : -from.Half.X)
                + from.AxisY * ((i & 2) != 0 ? from.Half.Y : -from.Half.Y)
                + from.AxisZ * ((i & 4) != 0 ? from.Half.Z : -from.Half.Z);
            Vector3 l = into.ToLocal(v);
            if (MathF.Abs(l.X) <= lim.X && MathF.Abs(l.Y) <= lim.Y && MathF.Abs(l.Z) <= lim.Z)
                m.Points[m.Count++] = v;
        }
    }

    static Vector3 Support(in Shape box, Vector3 dir) =>
        box.Center
        + box.AxisX * (Vector3.Dot(box.AxisX, dir) >= 0 ? box.Half.X : -box.Half.X)
        + box.AxisY * (Vector3.Dot(box.AxisY, dir) >= 0 ? box.Half.Y : -box.Half.Y)
        + box.AxisZ * (Vector3.Dot(box.AxisZ, dir) >= 0 ? box.Half.Z : -box.Half.Z);

    static Vector3 AnyPerpendicular(Vector3 v)
    {
        Vector3 c = MathF.Abs(v.X) < 0.9f ? Vector3.Cross(v, Vector3.UnitX) : Vector3.Cross(v, Vector3.UnitZ);
        return Vector3.Normalize(c);
    }

    /// <summary>Box against a swept sphere (segment p0p1, radius r). The normal points from the box towards the round shape.</summary>
    static bool BoxRound(in Shape box, Vector3 p0, Vector3 p1, float r, out Vector3 normal, out float depth, out Vector3 onBox, out Vector3 onSegment)
    {
        Vector3 h = box.Half;
        Vector3 la = box.ToLocal(p0), lb = box.ToLocal(p1);
        Vector3 mn = Vector3.Min(la, lb) - new Vector3(r), mx = Vector3.Max(la, lb) + new Vector3(r);
        if (mn.X >= h.X || mn.Y >= h.Y || mn.Z >= h.Z || mx.X <= -h.X || mx.Y <= -h.Y || mx.Z <= -h.Z)
        {
            normal = default; depth = 0; onBox = default; onSegment = default;
            return false;
        }
        Vector3 ab = lb - la;
        float t = SegmentBoxParam(la, ab, h);
        Vector3 p = la + ab * t;
        Vector3 q = Vector3.Clamp(p, -h, h);
        float d2 = Vector3.DistanceSquared(p, q);
        if (d2 > 1e-10f)
        {
            if (d2 >= r * r) { normal = default; depth = 0; onBox = default; onSegment = default; return false; }
            float d = MathF.Sqrt(d2);
            Vector3 nl = (p - q) / d;
            normal = box.DirToWorld(nl);
            depth = r - d;
            onBox = box.Center + box.DirToWorld(q);
            onSegment = box.Center + box.DirToWorld(p);
            return true;
        }

        // the segment itself cuts the box: separate along the axis of least overlap (box faces, and the
        // segment's direction crossed with them)
        float best = float.MaxValue;
        Vector3 bestN = Vector3.UnitY;
        Vector3 dir = ab.LengthSquared() > Eps ? Vector3.Normalize(ab) : Vector3.Zero;
        for (int i = 0; i < 6; i++)
        {
            Vector3 L;
            if (i < 3) L = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            else
            {
                if (dir == Vector3.Zero) break;
                Vector3 e = i == 3 ? Vector3.UnitX : i == 4 ? Vector3.UnitY : Vector3.UnitZ;
                L = Vector3.Cross(dir, e);
                float ll = L.LengthSquared();
                if (ll < 1e-6f) continue;
                L /= MathF.Sqrt(ll);
            }
            float pa = Vector3.Dot(la, L), pb = Vector3.Dot(lb, L);
            float sMin = MathF.Min(pa, pb) - r, sMax = MathF.Max(pa, pb) + r;
            float br = h.X * MathF.Abs(L.X) + h.Y * MathF.Abs(L.Y) + h.Z * MathF.Abs(L.Z);
            float up = br - sMin;   // move the round shape along +L
            float down = sMax + br; // along -L
            // faces win ties so flat contacts stay flat
            float bias = i < 3 ? 0f : 1e-4f;
            if (up + bias < best) { best = up + bias; bestN = L; }
            if (down + bias < best) { best = down + bias; bestN = -L; }
        }
        normal = box.DirToWorld(bestN);
        depth = best;
        onSegment = box.Center + box.DirToWorld(p);
        onBox = onSegment - normal * r; // the round shape's deepest point, inside the box
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; the normal is the axis of least overlap, pointing from b towards a.</summary>
    static bool BoxBox(in Shape a, in Shape b, out Vector3 normal, out float depth)
    {
        Vector3 T = b.Center - a.Center;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        normal = default;
        depth = 0;
        for (int i = 0; i < 15; i++)
        {
            Vector3 L;
            bool edge = false;
            if (i < 3) L = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            else if (i < 6) L = i == 3 ? b.AxisX : i == 4 ? b.AxisY : b.AxisZ;
            else
            {
                int k = i - 6;
                Vector3 ea = (k / 3) == 0 ? a.AxisX : (k / 3) == 1 ? a.AxisY : a.AxisZ;
                Vector3 eb = (k % 3) == 0 ? b.AxisX : (k % 3) == 1 ? b.AxisY : b.AxisZ;
                L = Vector3.Cross(ea, eb);
                float ll = L.LengthSquared();
                if (ll < 1e-6f) continue; // parallel edges: the face axes already cover it
                L /= MathF.Sqrt(ll);
                edge = true;
            }
            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, L)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, L)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, L));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, L)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, L)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, L));
            float d = Vector3.Dot(T, L);
            float overlap = ra + rb - MathF.Abs(d);
            if (overlap <= 0f) return false;
            // prefer faces over edges unless the edge is clearly shallower: keeps resting contacts flat
            float score = edge ? overlap * 1.05f + 1e-3f : overlap;
            if (score < best)
            {
                best = score;
                depth = overlap;
                bestAxis = d > 0 ? -L : L;
            }
        }
        normal = bestAxis;
        return true;
    }

    // ---- rays ---------------------------------------------------------------------------------------
    /// <summary>Ray (unit <paramref name="dir"/>) against a shape. A ray that starts inside the shape does not hit it.</summary>
    public static bool Ray(in Shape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box) return RayBox(s, origin, dir, maxT, out t, out normal);
        return RayCapsule(origin, dir, s.P0, s.P1, s.Radius, maxT, out t, out normal);
    }

    static bool RayBox(in Shape s, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        Vector3 o = s.ToLocal(origin), d = s.DirToLocal(dir), h = s.Half;
        t = 0; normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tmin = 0f, tmax = maxT;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float sg = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = sg; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        t = tmin;
        Vector3 nl = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = s.DirToWorld(nl);
        return true;
    }

    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        Vector3 closest = ClosestOnSegment(o, p0, p1);
        if (Vector3.DistanceSquared(o, closest) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        Vector3 ba = p1 - p0;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Eps)
        {
            Vector3 oa = o - p0;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            if (qa > 1e-9f * baba)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba)
                    {
                        best = tc;
                        bestN = (oa + d * tc - ba * (y / baba)) / r;
                    }
                }
            }
        }
        if (RaySphere(o, d, p0, r, out float ts) && ts < best) { best = ts; bestN = (o + d * ts - p0) / r; }
        if (baba > Eps && RaySphere(o, d, p1, r, out ts) && ts < best) { best = ts; bestN = (o + d * ts - p1) / r; }
        if (float.IsPositiveInfinity(best) || best > maxT) return false; // a miss stays a miss on an unlimited ray
        t = best;
        normal = Vector3.Normalize(bestN);
        return true;
    }

    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        Vector3 oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - cc;
        t = 0;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }
}
