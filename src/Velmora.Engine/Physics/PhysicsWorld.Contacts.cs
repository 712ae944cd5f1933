/*
 * Hands the contacts and trigger entries of a step to the components, and answers overlap and cast
 * queries over the collider list. Records wait in two lists until Step calls Deliver as its last
 * act, after poses are shown and SimulatedTime has advanced, so handlers run outside the solver's
 * loops. Deliver tells both sides of each record, contacts before triggers, through the Tell
 * methods. Overlap and Cast stand apart from that path: they filter by trigger flag and layer,
 * refresh the collider, then test it with Geometry.
 */
using System.Numerics;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ----- telling the components -----

    readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, Vector3 NormalTowardsA, Vector3 RelVel,
        double Time, Vector3 PosA, Vector3 VelA, Vector3 PosB, Vector3 VelB);
    readonly record struct PendingTrigger(Collider Body, Collider Trigger);

    void Deliver()
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            TellContact(c.A, new Contact(c.A, c.B, c.Point, c.NormalTowardsA, c.RelVel, c.Time, c.PosA, c.VelA, c.PosB, c.VelB));
            // B gets the mirrored record: normal and relative velocity change sign and the poses
            // swap, so each side sees the normal pointing towards itself.
            TellContact(c.B, new Contact(c.B, c.A, c.Point, -c.NormalTowardsA, -c.RelVel, c.Time, c.PosB, c.VelB, c.PosA, c.VelA));
        }
        contacts.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            TellTrigger(e.Body, e.Trigger);
            TellTrigger(e.Trigger, e.Body);
        }
        entries.Clear();
    }

    static void TellContact(Collider self, Contact contact)
    {
        var o = self.SceneObject;
        TellContactTo(o, contact);
        var owner = self.body?.SceneObject;
        // The body may sit on another object than its collider; the comparison keeps a shared
        // object from being told twice.
        if (owner != null && owner != o) TellContactTo(owner, contact);
    }

    static void TellContactTo(SceneObject o, Contact contact)
    {
        var list = o.components;
        // Indexed, with Count read again each turn, because a handler may change the component
        // list, which would make a foreach throw.
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            // Caught per component, so one failing handler neither silences the rest nor stops
            // Deliver before it clears its lists.
            try { comp.OnContact(contact); }
            catch (Exception ex) { Log.Exception(ex, $"{comp} contact"); }
        }
    }

    static void TellTrigger(Collider self, Collider other)
    {
        var o = self.SceneObject;
        TellTriggerTo(o, other);
        var owner = self.body?.SceneObject;
        if (owner != null && owner != o) TellTriggerTo(owner, other);
    }

    static void TellTriggerTo(SceneObject o, Collider other)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            try { comp.OnTriggerEnter(other); }
            catch (Exception ex) { Log.Exception(ex, $"{comp} trigger"); }
        }
    }

    // ----- queries -----

    internal List<Collider> Overlap(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        var found = new List<Collider>();
        // One NaN or infinite coordinate spoils the sum, and the negated test rejects a NaN radius
        // as well as a negative one.
        if (!float.IsFinite(position.X + position.Y + position.Z) || !(radius >= 0))
        {
            Log.Warning($"Physics overlap at {position} (radius {radius}) is not valid");
            return found;
        }
        var p = new D3(position);
        foreach (var c in colliders)
        {
            if (c.IsTrigger && triggers == QueryTriggerInteraction.Ignore) continue;
            // Layer 3 tests bit 8, so a mask of 9 lets it through; & 31 keeps the shift within the
            // mask's 32 bits.
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            c.Refresh();
            bool inside = c is BoxCollider box
                ? Geometry.SphereOverlapsBox(p, radius, box.worldCenter, box.worldRotation, box.half)
                : Geometry.SphereOverlapsSphere(p, radius, ((SphereCollider)c).worldCenter, ((SphereCollider)c).worldRadius);
            if (inside) found.Add(c);
        }
        return found;
    }

    /// <summary>
    /// Sweeps a sphere (radius 0: a ray) from <paramref name="origin"/> along a unit
    /// <paramref name="direction"/>; the nearest collider on a layer of <paramref name="layerMask"/> wins.
    /// Colliders that already overlap the sphere at the origin are not seen.
    /// </summary>
    internal bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z + direction.X + direction.Y + direction.Z) || !(radius >= 0))
        {
            Log.Warning($"Physics cast from {origin} along {direction} (radius {radius}) is not valid");
            return false;
        }
        var dl = direction.Length();
        if (dl < 1e-12f) return false;
        // Dividing by the length makes t a distance in units, whatever length the caller's
        // direction has.
        var d = new D3(direction) / dl;
        var p = new D3(origin);
        // A negative limit becomes 0; an infinite or NaN one means no limit.
        double tMax = float.IsFinite(maxDistance) ? Math.Max(0, maxDistance) : double.MaxValue;
        double r = radius;
        bool found = false;
        double best = tMax;
        D3 bestN = default;
        Collider? bestC = null;
        foreach (var c in colliders)
        {
            if (c.IsTrigger && triggers == QueryTriggerInteraction.Ignore) continue;
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            c.Refresh();
            bool got; double t; D3 n;
            if (c is BoxCollider box)
                got = Geometry.SweepBox(p, d, r, box.worldCenter, box.worldRotation, box.half, best, false, out t, out n);
            else
            {
                var sp = (SphereCollider)c;
                got = Geometry.SweepSpheres(p, d, r, sp.worldCenter, D3.Zero, sp.worldRadius, best, false, out t);
                // The sphere sweep yields only a time, so the normal is taken from the collider's
                // centre to the swept centre at impact.
                n = got ? (p + d * t - sp.worldCenter).Normalized : default;
            }
            // A hit exactly at the limit counts only while nothing is found; later ties keep the
            // earlier collider.
            if (got && (t < best || (!found && t <= best)))
            {
                found = true; best = t; bestN = n; bestC = c;
            }
        }
        if (!found) return false;
        var centre = p + d * best;
        // Steps back from the centre to the surface: radius 0.5 dropped from y = 3 onto a top at y
        // = 0 travels 2.5, and 0.5 - 0.5 puts the point at 0.
        hit = new RaycastHit { Point = (centre - bestN * r).F, Normal = bestN.F, Distance = (float)best, Collider = bestC! };
        return true;
    }
}
