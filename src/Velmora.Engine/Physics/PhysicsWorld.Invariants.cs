namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ----- invariants -----

    /// <summary>
    /// Checks after every step that each moving body is finite and that no solid ball sinks into another
    /// solid body or a solid collider it meets; a breach is logged as an error once per body and kind.
    /// On in debug builds; tests and tools turn it on. It costs a pass over every pair.
    /// </summary>
    public bool CheckInvariants { get; set; }
#if DEBUG
        = true;
#endif

    /// <summary>How deep a ball may sink into what it meets before the check calls it a fault, units.</summary>
    public const double InvariantSlack = 1e-3;

    readonly HashSet<(int, char)> breaches = new();

    void CheckState()
    {
        int n = sim.Count;
        for (int i = 0; i < n; i++)
        {
            ref var ea = ref simBodies[i];
            var a = ea.Body;
            if (a.sleeping || a.IsKinematic) continue;
            if (!(double.IsFinite(a.pos.X + a.pos.Y + a.pos.Z) && double.IsFinite(a.vel.X + a.vel.Y + a.vel.Z) && double.IsFinite(a.ang.X + a.ang.Y + a.ang.Z)))
            {
                Breach(a, 'n', $"{a.Name} is not finite: position {a.pos.F}, velocity {a.vel.F}, spin {a.ang.F}");
                continue;
            }
            if (!ea.Solid) continue;
            for (int j = 0; j < n; j++)
            {
                ref var eb = ref simBodies[j];
                if (j == i || !eb.Solid || !LayersCollide(ea.Layer, eb.Layer)) continue;
                var b = eb.Body;
                if (j < i && !b.sleeping) continue;   // an awake pair is looked at once
                var depth = a.radius + b.radius - (b.pos - a.pos).Length;
                if (depth > InvariantSlack) Breach(a, 'b', $"{a.Name} is {depth:G4} deep in {b.Name} at {a.pos.F}");
            }
            for (int k = 0; k < solids.Count; k++)
            {
                ref var s = ref solidShapes[k];
                if (!LayersCollide(ea.Layer, s.Layer)) continue;
                double depth;
                if (s.IsBox)
                {
                    var q = Geometry.ClosestOnBox(a.pos, s.Center, s.Rotation, s.Half);
                    var off = a.pos - q;
                    // a centre inside the box is deeper than any gap outside it
                    depth = off.LengthSq < 1e-24 ? a.radius + Math.Min(s.Half.X, Math.Min(s.Half.Y, s.Half.Z)) : a.radius - off.Length;
                }
                else depth = a.radius + s.Radius - (a.pos - s.Center).Length;
                if (depth > InvariantSlack) Breach(a, 's', $"{a.Name} is {depth:G4} deep in {s.Collider.Name} at {a.pos.F}");
            }
        }
    }

    void Breach(Rigidbody b, char kind, string message)
    {
        if (breaches.Add((b.id, kind))) Log.Error("Physics: " + message);
    }
}
