namespace Velmora.Engine.Physics;

/// <summary>How the values of two touching materials are combined.</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>
/// Surface properties of a collider: how much a contact bounces and how much it grips. Shared by
/// reference between the colliders that use it.
/// </summary>
public sealed class PhysicsMaterial
{
    float bounciness, dynamicFriction, staticFriction;

    public PhysicsMaterial(string name = "Material") { Name = name; }

    public string Name { get; set; }

    /// <summary>Coefficient of restitution, 0 (dead) to 1 (perfectly elastic).</summary>
    public float Bounciness { get => bounciness; set => bounciness = Clamp(value, 1, nameof(Bounciness)); }

    /// <summary>Coulomb friction coefficient while sliding.</summary>
    public float DynamicFriction { get => dynamicFriction; set => dynamicFriction = Clamp(value, 10, nameof(DynamicFriction)); }

    /// <summary>Kept for completeness; impacts are short, so the solver uses <see cref="DynamicFriction"/>.</summary>
    public float StaticFriction { get => staticFriction; set => staticFriction = Clamp(value, 10, nameof(StaticFriction)); }

    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    static float Clamp(float v, float max, string what)
    {
        if (float.IsFinite(v) && v >= 0 && v <= max) return v;
        Log.Warning($"PhysicsMaterial.{what}: {v} is out of range [0, {max}]; clamped");
        return float.IsFinite(v) ? Math.Clamp(v, 0, max) : 0;
    }

    /// <summary>Combines two values; the mode of the higher-ranked combine wins (Maximum > Multiply > Minimum > Average).</summary>
    internal static double Combine(double a, double b, PhysicsMaterialCombine ma, PhysicsMaterialCombine mb)
    {
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => Math.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => Math.Max(a, b),
            _ => (a + b) * 0.5,
        };
    }

    public override string ToString() => $"PhysicsMaterial({Name}, e={Bounciness}, mu={DynamicFriction})";
}
