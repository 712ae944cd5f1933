namespace Velmora.Engine.Physics;

/// <summary>
/// Exact sweeps of a moving sphere against spheres and oriented boxes, and overlap tests. A sweep
/// returns the first time in [0, tMax] at which the moving sphere touches the target, by solving
/// the quadratic of the distance (no sampling), so nothing fast slips through.
/// </summary>
internal static class Geometry
{
    /// <summary>Smallest approach speed that counts as moving into a touching surface.</summary>
    const double ApproachEpsilon = 1e-9;

    /// <summary>
    /// Sphere of radius <paramref name="r"/> at <paramref name="p"/> moving by <paramref name="d"/> per
    /// unit time against a sphere at <paramref name="c"/> of radius <paramref name="rc"/> moving by
    /// <paramref name="dc"/>. When the two already touch, it is a hit at 0 if
    /// <paramref name="hitOverlap"/> and they are closing, otherwise none.
    /// </summary>
    public static bool SweepSpheres(D3 p, D3 d, double r, D3 c, D3 dc, double rc, double tMax, bool hitOverlap, out double t)
    {
        t = 0;
        var rel = c - p;          // from the mover to the target
        var w = dc - d;           // target's motion relative to the mover
        var s = r + rc;
        var cc = rel.LengthSq - s * s;
        var b = rel.Dot(w);
        if (cc <= 0)
        {
            if (!hitOverlap) return false;
            var dist = Math.Sqrt(rel.LengthSq);
            return dist > 0 && -b / dist > ApproachEpsilon;
        }
        if (b >= 0) return false;
        var a = w.LengthSq;
        var disc = b * b - a * cc;
        if (disc < 0) return false;
        t = cc / (-b + Math.Sqrt(disc));
        return t <= tMax;
    }

    /// <summary>Sphere sweep against an oriented box; <paramref name="n"/> is the box's outward normal at the hit.</summary>
    public static bool SweepBox(D3 p, D3 d, double r, D3 center, DQ rotation, D3 e, double tMax, bool hitOverlap, out double t, out D3 n)
    {
        t = 0; n = default;
        var lp = rotation.InverseRotate(p - center);
        var ld = rotation.InverseRotate(d);

        var q = Clamp(lp, e);
        var diff = lp - q;
        var dist2 = diff.LengthSq;
        if (dist2 <= r * r)
        {
            if (!hitOverlap) return false;
            D3 nl = dist2 > 1e-24 ? diff / Math.Sqrt(dist2) : InsideNormal(lp, e);
            if (ld.Dot(nl) >= -ApproachEpsilon) return false;
            n = rotation.Rotate(nl);
            return true;
        }

        // the box grown by r on every side bounds the rounded box
        var big = new D3(e.X + r, e.Y + r, e.Z + r);
        if (!RayBox(lp, ld, big, tMax, out var tEnter)) return false;
        var hit = lp + ld * tEnter;
        int outside = (Math.Abs(hit.X) > e.X ? 1 : 0) + (Math.Abs(hit.Y) > e.Y ? 1 : 0) + (Math.Abs(hit.Z) > e.Z ? 1 : 0);
        double best;
        if (outside <= 1 || r <= 0) best = tEnter;
        else
        {
            // near an edge or a corner: the rounded parts
            best = double.PositiveInfinity;
            for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var corner = new D3(sx * e.X, sy * e.Y, sz * e.Z);
                if (RaySphere(lp - corner, ld, r, out var tc) && tc < best) best = tc;
            }
            for (int axis = 0; axis < 3; axis++)
            for (int s1 = -1; s1 <= 1; s1 += 2)
            for (int s2 = -1; s2 <= 1; s2 += 2)
                if (RayEdge(lp, ld, e, r, axis, s1, s2, out var te) && te < best) best = te;
            if (!(best <= tMax)) return false;
        }
        t = Math.Max(0, best);
        var at = lp + ld * t;
        var off = at - Clamp(at, e);
        var len = off.Length;
        n = rotation.Rotate(len > 1e-12 ? off / len : InsideNormal(at, e));
        return true;
    }

    /// <summary>Closest point of an oriented box to a point.</summary>
    public static D3 ClosestOnBox(D3 p, D3 center, DQ rotation, D3 e)
        => center + rotation.Rotate(Clamp(rotation.InverseRotate(p - center), e));

    public static bool SphereOverlapsBox(D3 p, double r, D3 center, DQ rotation, D3 e)
    {
        var lp = rotation.InverseRotate(p - center);
        return (lp - Clamp(lp, e)).LengthSq < r * r;
    }

    public static bool SphereOverlapsSphere(D3 a, double ra, D3 b, double rb)
    {
        var s = ra + rb;
        return (b - a).LengthSq < s * s;
    }

    static D3 Clamp(D3 p, D3 e) => new(Math.Clamp(p.X, -e.X, e.X), Math.Clamp(p.Y, -e.Y, e.Y), Math.Clamp(p.Z, -e.Z, e.Z));

    /// <summary>Outward normal of the face nearest to a point inside the box.</summary>
    static D3 InsideNormal(D3 p, D3 e)
    {
        double dx = e.X - Math.Abs(p.X), dy = e.Y - Math.Abs(p.Y), dz = e.Z - Math.Abs(p.Z);
        if (dx <= dy && dx <= dz) return new D3(p.X >= 0 ? 1 : -1, 0, 0);
        if (dy <= dz) return new D3(0, p.Y >= 0 ? 1 : -1, 0);
        return new D3(0, 0, p.Z >= 0 ? 1 : -1);
    }

    /// <summary>Entry time of a ray starting outside an axis-aligned box of half size e.</summary>
    static bool RayBox(D3 o, D3 d, D3 e, double tMax, out double tEnter)
    {
        double t0 = 0, t1 = tMax;
        tEnter = 0;
        if (!Slab(o.X, d.X, e.X, ref t0, ref t1)) return false;
        if (!Slab(o.Y, d.Y, e.Y, ref t0, ref t1)) return false;
        if (!Slab(o.Z, d.Z, e.Z, ref t0, ref t1)) return false;
        tEnter = t0;
        return true;
    }

    static bool Slab(double o, double d, double e, ref double t0, ref double t1)
    {
        if (Math.Abs(d) < 1e-300) return o >= -e && o <= e;
        var inv = 1.0 / d;
        var a = (-e - o) * inv;
        var b = (e - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Entry time of a ray starting outside a sphere at the origin.</summary>
    static bool RaySphere(D3 o, D3 d, double r, out double t)
    {
        t = 0;
        var c = o.LengthSq - r * r;
        if (c <= 0) return false;
        var b = o.Dot(d);
        if (b >= 0) return false;
        var a = d.LengthSq;
        var disc = b * b - a * c;
        if (disc < 0) return false;
        t = c / (-b + Math.Sqrt(disc));
        return true;
    }

    /// <summary>Entry time of a ray into the side of the cylinder of radius r around one box edge.</summary>
    static bool RayEdge(D3 o, D3 d, D3 e, double r, int axis, int s1, int s2, out double t)
    {
        t = 0;
        double oa, da, ea, ob, db, oc, dc;
        switch (axis)
        {
            case 0: oa = o.X; da = d.X; ea = e.X; ob = o.Y - s1 * e.Y; db = d.Y; oc = o.Z - s2 * e.Z; dc = d.Z; break;
            case 1: oa = o.Y; da = d.Y; ea = e.Y; ob = o.X - s1 * e.X; db = d.X; oc = o.Z - s2 * e.Z; dc = d.Z; break;
            default: oa = o.Z; da = d.Z; ea = e.Z; ob = o.X - s1 * e.X; db = d.X; oc = o.Y - s2 * e.Y; dc = d.Y; break;
        }
        var c = ob * ob + oc * oc - r * r;
        if (c <= 0) return false;
        var b = ob * db + oc * dc;
        if (b >= 0) return false;
        var a = db * db + dc * dc;
        var disc = b * b - a * c;
        if (disc < 0) return false;
        t = c / (-b + Math.Sqrt(disc));
        var along = oa + da * t;
        return along >= -ea && along <= ea;
    }
}
